using System.Numerics;
using Crowbot.Game.City.Plan;
using Crowbot.Game.Enemies;
using Crowbot.Game.Frontend;
using Crowbot.Game.Player;
using Crowbot.Game.Scenes.Gameplay;
using Crowbot.Platform.Core;
using Crowbot.Platform.Input;
using Xunit;

namespace Crowbot.Game.Tests.Gameplay;

/// <summary>
/// Where forms and enemies end up round the vehicles, in the city: enemies that mob a vehicle (and are driven into)
/// stay on the street, never on its roof; getting out of the helicopter on a roof leaves the robot on that roof.
/// </summary>
public class VehicleRulesTests : GameTestBase
{
    private ScriptedInputBackend Keys => Host.World.GetSystem<InputSystem>().Scripted;
    private static PlayerTransformation Forms => PlayerTransformation.instance!;

    private void FreeMode()
    {
        ModeSelection.modeNumber = 1;
        Host.LoadScene(GameplayScene.Name);
        Host.RunFrames(3);
        Keys.Tap(Key.Enter);
        Host.RunFrames(3);
        HealthManager.instance!.hp = HealthManager.instance.maxHealth = 1e9f;
    }

    [Theory]
    [InlineData("Car")]
    [InlineData("Cart")]
    [InlineData("Tank")]
    public void Enemies_mobbing_a_vehicle_and_driven_into_stay_on_the_street(string kind)
    {
        FreeMode();
        Vector3 spot = GameplayCast.Spots.First(s => s.kind == kind).position;
        Forms.Player[0].transform.position = spot + new Vector3(0f, 0.3f, 0f);
        Assert.True(Host.RunUntil(() => Forms.playerState != MyPlayerState.Walk, 2f));
        GameObject template = GameObject.FindObjectsOfType<EnemyHandler>().First(e => e.type == AIType.Rooster).gameObject;
        var roosters = new List<GameObject>();
        for (int i = 0; i < 4; i++)
        {
            GameObject r = EngineObject.Instantiate(template, spot + new Vector3(i - 1.5f, 0.2f, 9f + i), Quaternion.Identity);
            r.SetActive(true);
            roosters.Add(r);
        }
        float highest = 0f;
        for (int f = 0; f < 64 * 12; f++)
        {
            // Stand while they come, then drive into them, back off and into them again.
            if (f == 64 * 3) Keys.Press(Key.W);
            if (f == 64 * 5) { Keys.Release(Key.W); Keys.Press(Key.S); }
            if (f == 64 * 7) { Keys.Release(Key.S); Keys.Press(Key.W); }
            if (f == 64 * 9) Keys.Release(Key.W);
            Host.RunFrames(1);
            // Those run down are gone a moment later.
            foreach (GameObject r in roosters)
                if (EngineObject.Alive(r) && r.GetComponent<AIDamage>() is { isDead: false }) highest = MathF.Max(highest, r.transform.position.Y);
        }
        Assert.InRange(highest, -0.1f, 0.5f);
    }

    [Fact]
    public void Getting_out_of_the_helicopter_on_a_roof_leaves_the_robot_on_the_roof()
    {
        FreeMode();
        Forms.PlayerToHelicopter();
        Host.RunFrames(5);
        CityBuilding building = CityGenerator.Generate().Buildings.OrderBy(b => b.Height).First(b => b.Footprint.Width > 12f && b.Footprint.Depth > 12f);
        Vector3 roof = building.Footprint.Center(building.Height);
        GameObject heli = Forms.Player[PlayerTransformation.HelicopterSlot];
        heli.transform.position = roof + new Vector3(0f, 0.5f, 0f);
        Host.RunSeconds(2f);
        Forms.SwitchToPLayer();
        Host.RunSeconds(3f);
        Vector3 robot = Forms.Player[0].transform.position;
        Assert.Equal(MyPlayerState.Walk, Forms.playerState);
        Assert.InRange(robot.Y, building.Height - 0.2f, building.Height + 1f);
        Assert.True(building.Footprint.Contains(robot.X, robot.Z), $"the robot stands at {robot}, on the roof of {building.Footprint}");
    }
}
