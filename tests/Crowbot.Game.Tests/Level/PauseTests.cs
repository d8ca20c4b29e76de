/*
 * Exercises pausing and resuming in a running level: game time, player controls, sound, launcher
 * markers, the hurt overlay and the mission dialog. Most tests enter free play through
 * StartFreePlay, set the player's form or a piece of the interface, call Pause and Resume on the
 * game controller and compare what is visible. ShownControls turns the six control slots into a
 * short text for that comparison. Tests about waiting run the host for real stretches, because
 * game time stands still in a pause while the host goes on.
 */
using Crowbot.Game.Player;
using Crowbot.Platform.Audio;
using Crowbot.Platform.Core;
using Xunit;

namespace Crowbot.Game.Tests.Level;

public class PauseTests : LevelTestBase
{
    /// <summary>
    /// The objective is accepted only after one frame has run, which leaves free play started for
    /// the test.
    /// </summary>
    private void StartFreePlay()
    {
        BuildFreeMode(LevelScene.Records((100, 5)));
        Host.RunFrames(1);
        Scene.Gm.OnObjectiveOK();
    }

    /// <summary>
    /// Lists the active slots in ascending order, so "2" means that one set is visible and an empty
    /// text means none.
    /// </summary>
    private string ShownControls()
    {
        var shown = new List<int>();
        for (int i = 0; i < 6; i++)
        {
            if (Scene.Forms.playercontrols[i].activeSelf) shown.Add(i);
        }
        return string.Join(",", shown);
    }

    [Theory]
    [InlineData(MyPlayerState.Walk, "0")]
    [InlineData(MyPlayerState.Car, "2")]
    [InlineData(MyPlayerState.Bike, "1")]
    [InlineData(MyPlayerState.Cart, "3")]
    [InlineData(MyPlayerState.Tank, "4")]
    [InlineData(MyPlayerState.Helicopter, "5")]
    public void Resuming_shows_the_control_set_of_the_current_form_and_no_other(MyPlayerState state, string slots)
    {
        StartFreePlay();
        Scene.Forms.playerState = state;
        Scene.Gm.Pause();
        // Nothing may be visible here, which proves that the slot seen afterwards was switched on
        // by Resume.
        Assert.Equal("", ShownControls());
        Scene.Gm.Resume();
        Assert.Equal(slots, ShownControls());
    }

    [Theory]
    [InlineData(MyPlayerState.Walk, "0,5")]
    [InlineData(MyPlayerState.Car, "2,5")]
    [InlineData(MyPlayerState.Tank, "4,5")]
    [InlineData(MyPlayerState.Helicopter, "5")]
    [InlineData((MyPlayerState)9, "1,3,5")]
    public void Showing_the_controls_leaves_the_helicopter_slot_alone_for_the_other_forms(MyPlayerState state, string slots)
    {
        StartFreePlay();
        // Slots 1, 3 and 5 start on. For Walk, slot 0 comes on, 1 and 3 go off and 5 stays, giving
        // "0,5"; state 9 matches no form and leaves "1,3,5".
        for (int i = 0; i < 6; i++) Scene.Forms.playercontrols[i].SetActive(i % 2 == 1);
        Scene.Forms.playerState = state;
        Scene.Gm.EnableControls();
        Assert.Equal(slots, ShownControls());
    }

    [Fact]
    public void Pausing_stops_game_time_hides_controls_mutes_every_source_and_turns_markers_off()
    {
        StartFreePlay();
        AudioSource own = Scene.Gm.GetComponent<AudioSource>()!;
        Scene.Forms.playerState = MyPlayerState.Car;
        // Brings the car out, because a pause finds only active launchers and the marker checks
        // below include the car's.
        Scene.Forms.Player[2].SetActive(true);
        Scene.Forms.FireBtn[0].SetActive(true);

        Scene.Gm.Pause();

        Assert.Equal(0f, Time.timeScale);
        Assert.Equal("", ShownControls());
        Assert.True(Scene.Ui.pauseScreen.activeSelf);
        Assert.Equal(0f, own.volume);
        Assert.False(Scene.RobotLauncher.ShowHUD);
        Assert.False(Scene.CarLauncher.ShowHUD);
        foreach (AudioSource s in GameObject.FindObjectsOfType<AudioSource>()) Assert.True(s.mute, s.name + " is not muted");
        // The fire buttons keep their state through a pause.
        Assert.True(Scene.Forms.FireBtn[0].activeSelf);

        float before = Time.time;
        // The host runs a full second, yet Time.time must not move while the time scale is 0.
        Host.RunSeconds(1f);
        Assert.Equal(before, Time.time);

        Scene.Gm.Resume();
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal("2", ShownControls());
        Assert.False(Scene.Ui.pauseScreen.activeSelf);
        Assert.Equal(1f, own.volume);
        Assert.True(Scene.RobotLauncher.ShowHUD);
        Assert.True(Scene.CarLauncher.ShowHUD);
        Assert.False(Scene.Audio!.bgmSource.mute);
        Assert.Equal(1, Plays("click"));
    }

    [Fact]
    public void Markers_of_launchers_not_found_by_the_last_pause_are_not_turned_on()
    {
        StartFreePlay();
        // The car is not out, so its launcher is not among the active ones the pause finds.
        Scene.CarLauncher.ShowHUD = false;
        Scene.Gm.Pause();
        Scene.Gm.Resume();
        Assert.True(Scene.RobotLauncher.ShowHUD);
        Assert.False(Scene.CarLauncher.ShowHUD);
    }

    [Fact]
    public void A_destroyed_launcher_is_skipped_on_resume()
    {
        StartFreePlay();
        Scene.Gm.Pause();
        EngineObject.Destroy(Scene.RobotLauncher);
        // Lets the destruction take effect between pause and resume, so Resume meets a launcher
        // that the pause had found and that is now gone.
        Host.RunFrames(1);
        Scene.Gm.Resume();
        Assert.False(Scene.RobotLauncher.IsAlive);
    }

    [Fact]
    public void Resume_without_a_pause_still_sets_time_shows_controls_and_hides_the_pause_screen()
    {
        StartFreePlay();
        Scene.Ui.pauseScreen.SetActive(true);
        Scene.Forms.playercontrols[0].SetActive(false);
        Scene.Gm.Resume();
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal("0", ShownControls());
        Assert.False(Scene.Ui.pauseScreen.activeSelf);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Pausing_after_the_level_ended_does_nothing(bool failed)
    {
        StartFreePlay();
        if (failed) Scene.Gm.StartCoroutine(Scene.Gm.LevelFail());
        else Scene.Gm.StartCoroutine(Scene.Gm.LevelComplete());
        // Gives the ending time to run before the pause is tried. Time scale, pause screen and
        // volume must then keep their unpaused values.
        Host.RunSeconds(2.5f);

        Scene.Gm.Pause();
        Assert.Equal(1f, Time.timeScale);
        Assert.False(Scene.Ui.pauseScreen.activeSelf);
        Assert.Equal(1f, Scene.Gm.GetComponent<AudioSource>()!.volume);
    }

    [Theory]
    // seconds after the first hurt, overlay shown
    [InlineData(0.25f, true)]
    [InlineData(0.75f, true)]
    [InlineData(0.97f, true)]
    [InlineData(1.02f, false)]
    [InlineData(1.25f, false)]
    [InlineData(1.75f, false)]
    public void Two_hurts_half_a_second_apart_hide_the_overlay_one_second_after_the_first(float at, bool shown)
    {
        StartFreePlay();
        float start = Time.time;
        Scene.Gm.ShowBloodEffect();
        Host.RunUntil(() => Time.time >= start + 0.5f, 1f);
        Scene.Gm.ShowBloodEffect();
        // Time counts from the first hurt, and the second does not extend it: at 0.97 s the
        // overlay is still on, at 1.02 s it is off, only 0.52 s after the second hurt.
        Host.RunUntil(() => Time.time >= start + at, 2f);
        Assert.Equal(shown, Scene.Ui.bloodEff.activeSelf);
    }

    [Fact]
    public void While_paused_the_overlay_stays_because_its_hiding_waits_in_game_time()
    {
        StartFreePlay();
        Scene.Gm.ShowBloodEffect();
        Host.RunSeconds(0.5f);
        Scene.Gm.Pause();
        Host.RunSeconds(3f);
        Assert.True(Scene.Ui.bloodEff.activeSelf);
        Scene.Gm.Resume();
        // Half a second passed before the pause, so 0.55 s more makes 1.05 s of game time, just
        // past the one-second delay.
        Host.RunSeconds(0.55f);
        Assert.False(Scene.Ui.bloodEff.activeSelf);
    }

    [Fact]
    public void A_pause_stops_the_fade_and_the_typing_of_a_mission_dialog()
    {
        BuildLevelMode(ThreeObjectiveLevel);
        Host.RunFrames(1);
        Host.RunSeconds(1f);
        // Taken while the fade is still running, so an alpha that kept changing during the pause
        // would show.
        float alpha = Scene.Ui.fadeImg.color.a;
        Scene.Gm.Pause();
        Host.RunSeconds(3f);
        Assert.Equal(alpha, Scene.Ui.fadeImg.color.a);
        Assert.True(Scene.Ui.fadeImg.gameObject.activeSelf);
        Assert.False(Scene.Ui.missionCanvas.activeSelf);

        Scene.Gm.Resume();
        // With the second before the pause this makes 2.6 s of game time, enough for the dialog to
        // be up.
        Host.RunSeconds(1.6f);
        Assert.True(Scene.Ui.missionCanvas.activeSelf);
        string typed = Scene.Ui.missionText.text;
        Scene.Gm.Pause();
        Host.RunSeconds(1f);
        Assert.Equal(typed, Scene.Ui.missionText.text);
    }
}
