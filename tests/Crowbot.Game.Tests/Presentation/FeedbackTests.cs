using System.Numerics;
using Crowbot.Game.Frontend;
using Crowbot.Game.Hud;
using Crowbot.Game.Player;
using Crowbot.Game.Presentation;
using Crowbot.Game.Scenes.Gameplay;
using Crowbot.Platform.Core;
using Crowbot.Platform.Input;
using Crowbot.Platform.Storage;
using Crowbot.Platform.UI;
using Xunit;

namespace Crowbot.Game.Tests.Presentation;

/// <summary>
/// What a player feels of the action besides its sounds, in the real scene: the camera's jolt from a blast (and
/// none when the setting is off, and no drift once it is over), the fire button lit while it is held in both HUD
/// looks, and footsteps that keep to the robot's pace.
/// </summary>
public class FeedbackTests : GameTestBase
{
    private ScriptedInputBackend Keys => Host.World.GetSystem<InputSystem>().Scripted;
    private static PlayerTransformation Forms => PlayerTransformation.instance!;

    public FeedbackTests()
    {
        UseScratchSettings();
    }

    private void FreeMode()
    {
        ModeSelection.modeNumber = 1;
        Host.LoadScene(GameplayScene.Name);
        Host.RunFrames(3);
        Keys.Tap(Key.Enter);
        Host.RunFrames(5);
    }

    [Theory]
    // camera shake on, how far from the robot the blast goes off, whether the camera is jolted
    [InlineData(true, 6f, true)]
    [InlineData(true, 80f, false)]
    [InlineData(false, 6f, false)]
    public void A_blast_near_by_jolts_the_camera_for_a_moment_and_leaves_it_where_it_was_steered(bool shakeOn, float distance, bool jolted)
    {
        Settings.Current!.CameraShake = shakeOn;
        FreeMode();
        GameObject cam = Forms.playerCam[0];
        CameraJolt jolt = cam.GetComponent<CameraJolt>()!;
        Host.RunSeconds(1f);
        Vector3 steady = cam.transform.position;

        GameObject blast = EngineObject.Instantiate(UIManagerExplosion(), Forms.Player[0].transform.position + new Vector3(distance, 0f, 0f), Quaternion.Identity);
        blast.SetActive(true);
        float most = 0f;
        for (int f = 0; f < 20; f++)
        {
            Host.RunFrames(1);
            most = MathF.Max(most, jolt.offset.Length());
        }
        Assert.Equal(jolted, most > 0.03f);
        // Over after a second; the camera stands where its steering puts it, not off by a last wobble.
        Host.RunSeconds(1.5f);
        Assert.False(jolt.shaking);
        Assert.Equal(Vector3.Zero, jolt.offset);
        Assert.InRange(Vector3.Distance(cam.transform.position, steady), 0f, 0.05f);
    }

    private static GameObject UIManagerExplosion() => Crowbot.Game.Level.UIManager.instance!.explosionParticle!;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_fire_button_lights_up_while_it_is_held_in_either_look(bool touch)
    {
        Settings.Current!.TouchHud = touch;
        FreeMode();
        Forms.SwitchToCar();
        Host.RunFrames(5);
        GameObject fire = Forms.FireBtn[PlayerTransformation.CarSlot];
        Graphic face = fire.GetComponent<Button>()!.targetGraphic!;
        float before = face.outlineWidth;
        Keys.Press(Key.F);
        Host.RunFrames(3);
        Assert.True(fire.GetComponent<PressLight>()!.lit);
        Assert.True(face.outlineWidth > before);
        Keys.Release(Key.F);
        Host.RunFrames(3);
        Assert.False(fire.GetComponent<PressLight>()!.lit);
        Assert.Equal(before, face.outlineWidth);
    }

    [Fact]
    public void Footsteps_keep_to_the_robots_pace_walking_and_running_and_stop_when_it_stands()
    {
        FreeMode();
        FootstepSounds steps = Forms.Player[0].GetComponent<FootstepSounds>()!;
        float Rate(bool run)
        {
            Keys.Press(Key.W);
            if (run) Keys.Press(Key.LeftShift);
            Host.RunSeconds(1f);
            int before = steps.stepsTaken;
            Host.RunSeconds(2f);
            int n = steps.stepsTaken - before;
            Keys.Release(Key.W);
            Keys.Release(Key.LeftShift);
            Host.RunSeconds(0.5f);
            return n / 2f;
        }
        float walk = Rate(run: false);
        // Turned round, so the run stays on the open pavement.
        Forms.Player[0].transform.rotation = Quaternion.Identity;
        float run = Rate(run: true);
        Assert.InRange(walk, 2.3f, 3.4f);
        Assert.InRange(run, 3.8f, 5.5f);
        int standing = steps.stepsTaken;
        Host.RunSeconds(1f);
        Assert.Equal(standing, steps.stepsTaken);
    }
}
