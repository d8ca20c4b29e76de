using System.Numerics;
using Crowbot.Game.Frontend;
using Crowbot.Game.Level;
using Crowbot.Game.Player;
using Crowbot.Game.Scenes.Gameplay;
using Crowbot.Platform.Core;
using Crowbot.Platform.Input;
using Crowbot.Platform.Packages.Vehicles;
using Crowbot.Platform.Storage;
using Xunit;

namespace Crowbot.Game.Tests.Gameplay;

/// <summary>
/// Getting out of the helicopter once it has set down in a street (its skids sit a hair into the road): the robot
/// stands on the road and stays there, rather than starting inside the ground and falling out of the world.
/// </summary>
public class HelicopterExitTests : GameTestBase
{
    private static PlayerTransformation Forms => PlayerTransformation.instance!;

    [Theory]
    [InlineData(90f, 162f)]
    [InlineData(216f, 100f)]
    public void The_robot_steps_out_of_a_landed_helicopter_onto_the_street(float x, float z)
    {
        ModeSelection.modeNumber = 0;
        PlayerPrefs.SetInt(PlayerPrefManager.CurrentLevel, 0);
        Host.LoadScene(GameplayScene.Name);
        Host.RunFrames(2);
        GameManager.instance!.OnMissionOk();
        Host.RunFrames(2);
        ScriptedInputBackend keys = Host.World.GetSystem<InputSystem>().Scripted;
        Transform heli = Forms.Player[PlayerTransformation.HelicopterSlot].transform;
        heli.position = new Vector3(x, 6f, z);
        Forms.PlayerToHelicopter();
        Host.RunFrames(2);
        HelicopterController controller = heli.GetComponent<HelicopterController>()!;
        keys.Press(Key.C);
        Assert.True(Host.RunUntil(() => controller.isLanded, 10f), "the helicopter sets down");
        keys.Release(Key.C);
        Host.RunSeconds(0.5f);
        keys.Tap(Key.E);
        Host.RunFrames(3);
        Assert.Equal(MyPlayerState.Walk, Forms.playerState);
        Host.RunSeconds(2f);
        Transform robot = Forms.Player[PlayerTransformation.WalkSlot].transform;
        Assert.InRange(robot.position.Y, -0.1f, 0.6f);
        Assert.True(Vector2.Distance(new Vector2(robot.position.X, robot.position.Z), new Vector2(x, z)) < 3f, $"the robot stands by the helicopter: {robot.position}");
    }
}
