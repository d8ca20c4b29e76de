using System.Numerics;
using Crowbot.Game.Frontend;
using Crowbot.Game.Level;
using Crowbot.Game.Player;
using Crowbot.Game.Scenes.Gameplay;
using Crowbot.Platform.Core;
using Crowbot.Platform.Storage;
using Xunit;

namespace Crowbot.Game.Tests.Gameplay;

/// <summary>
/// A cut-scene and the next dialog played while the player rides: the form in play and its own camera leave the
/// picture for the cut-scene and come back where they were, and the robot left standing at the helicopter's pad (the
/// one the level flow calls the player) stays hidden; in a car, the robot's camera stays off.
/// </summary>
public class RideThroughDialogTests : GameTestBase
{
    private static PlayerTransformation Forms => PlayerTransformation.instance!;
    private static UIManager Ui => UIManager.instance!;

    /// <summary>The Crow's Nest level: its roof rescue is followed by a cut-scene, then a dialog.</summary>
    private const int Level = 7;

    private void Start()
    {
        ModeSelection.modeNumber = 0;
        PlayerPrefs.SetInt(PlayerPrefManager.CurrentLevel, Level);
        Host.LoadScene(GameplayScene.Name);
        Host.RunFrames(2);
        Assert.True(Host.RunUntil(() => Ui.missionCanvas.activeSelf, 10f));
        GameManager.instance!.OnMissionOk();
        Host.RunFrames(2);
    }

    [Theory]
    [InlineData(MyPlayerState.Helicopter, PlayerTransformation.HelicopterSlot)]
    [InlineData(MyPlayerState.Car, PlayerTransformation.CarSlot)]
    public void A_cut_scene_and_the_next_dialog_hide_and_bring_back_the_ride_not_the_robot(MyPlayerState ride, int slot)
    {
        Start();
        Transform robot = Forms.Player[PlayerTransformation.WalkSlot].transform;
        if (ride == MyPlayerState.Helicopter) Forms.PlayerToHelicopter();
        else Forms.SwitchToCar();
        Host.RunFrames(2);
        Assert.Equal(ride, Forms.playerState);
        GameObject form = Forms.Player[slot], cam = Forms.playerCam[slot];

        // Over the roof: the rescue completes, the fade runs and the cut-scene plays.
        Objective rescue = Ui.levels[Level].objectives[0];
        Vector3 roof = rescue.transform.position;
        form.transform.position = roof;
        Assert.True(Host.RunUntil(() => rescue.isCompleted, 3f), "the roof is reached");
        Objective cutscene = Ui.levels[Level].objectives[1];
        Assert.True(Host.RunUntil(() => cutscene.gameObject.activeSelf, 6f), "the cut-scene starts");
        Assert.False(form.activeSelf, "the ride leaves the picture");
        Assert.False(cam.activeSelf, "and so does its camera");
        Assert.False(robot.gameObject.activeSelf, "the robot stays hidden");

        // After it, over the next dialog and after its OK: the ride again, where it was, with its own camera.
        Assert.True(Host.RunUntil(() => Ui.missionCanvas.activeSelf, 12f), "the next dialog shows");
        Assert.True(form.activeSelf, "the ride is back behind the dialog");
        Assert.True(cam.activeSelf);
        Assert.False(robot.gameObject.activeSelf, "the robot is not brought back at the pad");
        Assert.True(Vector3.Distance(form.transform.position, roof) < 6f, $"the ride stayed at {form.transform.position}");
        GameManager.instance!.OnMissionOk();
        Host.RunFrames(3);
        Assert.Equal(ride, Forms.playerState);
        Assert.True(form.activeSelf);
        Assert.True(cam.activeSelf);
        Assert.False(robot.gameObject.activeSelf);
        Assert.False(Forms.playerCam[PlayerTransformation.WalkSlot].activeSelf, "the robot's camera stays off");
    }
}
