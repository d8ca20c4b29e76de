/*
 * Plays the level flow in a headless world and checks what is shown, counted, logged and saved at
 * chosen moments of game time. A test builds a LevelScene, often with its own levels and a
 * configure callback, runs one frame so that the level starts, and then steps by frames or
 * seconds. The usual path is fade, mission dialog, OnMissionOk, objective in play, completion,
 * next fade; a cut-scene skips the dialog, and the last objective or the player's death leads to
 * an end panel. Saved choices (PlayerPrefs, ModeSelection.modeNumber) and the test override are
 * read when the level starts, so they have to be set before the first frame.
 */
using System.Numerics;
using Crowbot.Game.Frontend;
using Crowbot.Game.Level;
using Crowbot.Game.Player;
using Crowbot.Platform.Core;
using Crowbot.Platform.Input;
using Crowbot.Platform.Packages.Traffic;
using Crowbot.Platform.Storage;
using Xunit;

namespace Crowbot.Game.Tests.Level;

public class LevelFlowTests : LevelTestBase
{
    [Fact]
    public void A_level_of_trigger_destroy_and_cutscene_objectives_walks_the_state_table()
    {
        BuildLevelMode(ThreeObjectiveLevel);
        // The names stand in the order in which Shown() prints them, so this string can be placed
        // inside the longer expected ones only where that order holds.
        const string hud = "generalCanvas healthBar levelBadge pauseBtn";

        // Starting, then at once fading before objective 0.
        Host.RunFrames(1);
        // The whole string is compared, so an item that is wrongly visible fails the test just as
        // a missing one does.
        Assert.Equal("robot camera level0 generalCanvas fade", Shown());
        Assert.Equal(Scene.Level(0).playerSpawnPoint.position, Scene.Robot.transform.position);
        Assert.Equal(Scene.Level(0).playerSpawnPoint.rotation, Scene.Robot.transform.rotation);
        Assert.Equal(0, Scene.Ui.currentObjective);

        // The fade takes 2.5 s of game time, then the mission dialog of objective 0.
        Host.RunSeconds(FadeSeconds - Host.FrameTime);
        // Stopping one frame short of the fade's end and then running a single frame pins the
        // change to an exact frame.
        Assert.Equal("robot camera level0 generalCanvas fade", Shown());
        Host.RunFrames(1);
        Assert.Equal("robot camera level0 generalCanvas missionCanvas", Shown());

        // OK: objective 0 in play.
        Scene.Gm.OnMissionOk();
        Assert.Equal($"robot camera controls0 level0 objective0 {hud}", Shown());
        // The mission OK leaves spawning off, unlike OnObjectiveOK in free mode, which turns it
        // on.
        Assert.False(Scene.Ui.startSpawning);

        // Reaching the place completes it and fades before objective 1.
        WalkInto(Scene.Objective(0, 0));
        Assert.True(Scene.Objective(0, 0).isCompleted);
        // The index moves on at the moment of completion, before the fade: objective 1 is already
        // current while neither its dialog nor its object is shown. The controls stay up through
        // this fade and the dialog after it.
        Assert.Equal(1, Scene.Ui.currentObjective);
        Assert.Equal($"robot camera controls0 level0 {hud} fade", Shown());
        Host.RunSeconds(FadeSeconds);
        Assert.Equal($"robot camera controls0 level0 {hud} missionCanvas", Shown());

        // Objective 1: three destroyed items, not two.
        Scene.Gm.OnMissionOk();
        Assert.Equal($"robot camera controls0 level0 objective1 {hud}", Shown());
        // Each call counts as one destroyed item, so no crates have to be broken. The target is
        // three, so the display must be unchanged after the second call.
        Scene.Objective(0, 1).CheckObjectiveComplete();
        Scene.Objective(0, 1).CheckObjectiveComplete();
        Assert.Equal($"robot camera controls0 level0 objective1 {hud}", Shown());
        Scene.Objective(0, 1).CheckObjectiveComplete();
        Assert.Equal(2, Scene.Ui.currentObjective);
        Assert.Equal($"robot camera controls0 level0 {hud} fade", Shown());

        // Objective 2 is a cut-scene: no dialog, the robot, its camera, its controls and the HUD canvas go.
        Host.RunSeconds(FadeSeconds);
        Assert.Equal("level0 objective2", Shown());
        Assert.False(Scene.Ui.missionCanvas.activeSelf);

        // A 4 s cut-scene completes after 2 s; the HUD canvas returns and, after the last objective, the level completes.
        Host.RunSeconds(2f - Host.FrameTime);
        Assert.Equal("level0 objective2", Shown());
        Host.RunFrames(1);
        Assert.True(Scene.Objective(0, 2).isCompleted);
        // gameOver is set in the frame in which the last objective completes, while the complete
        // panel only replaces the fade two seconds later. The robot and its camera stay hidden
        // because no further dialog follows the cut-scene.
        Assert.True(Scene.Gm.gameOver);
        Assert.Equal($"level0 {hud} fade", Shown());
        Host.RunSeconds(2f);
        Assert.Equal($"level0 {hud} completePanel", Shown());
    }

    [Fact]
    public void The_mission_statement_is_typed_one_character_and_one_click_per_twentieth_of_a_second()
    {
        // A fine frame so that each 0.05 s wait ends within a millisecond of its time.
        using var test = new TypingTest();
        test.Run();
    }

    /// <summary>
    /// Private and without a Fact, so xUnit does not run it by itself; it derives from
    /// LevelTestBase only to pass a finer frame time. If each 0.05 s wait is rounded up to whole
    /// frames, 51.2 frames become 52, which adds about 0.8 ms per character. After the 13 waits of
    /// a 14-letter statement that is some 10 ms, well inside the 25 ms margin used in Run.
    /// </summary>
    private sealed class TypingTest : LevelTestBase
    {
        public TypingTest() : base(frameTime: 1f / 1024f)
        {
        }

        public void Run()
        {
            const string statement = "Reach the roof";
            BuildLevelMode(() =>
            {
                Levelinfo level = LevelBuilder.CreateLevel("Level 0", Vector3.Zero, Quaternion.Identity);
                LevelBuilder.AddTriggerObjective(level, statement, new Vector3(0, 0, 40), Vector3.One);
                return new[] { level };
            });
            Assert.True(Host.RunUntil(() => Scene.Ui.missionCanvas.activeSelf, 3f));
            // Time zero for the typing. The first character and its click come in the same frame
            // as the dialog, which is why one play is already counted here and character n is due
            // (n - 1) * 0.05 s later.
            float shownAt = Time.time;
            int clicksBefore = Plays("typer");
            Assert.Equal(1, clicksBefore);

            // For n = 3 the check falls at 0.125 s, between the third character at 0.10 s and the
            // fourth at 0.15 s, so a small delay in either direction does not change the expected
            // text.
            for (int n = 1; n <= statement.Length; n++)
            {
                // Halfway between the n-th and the (n+1)-th character.
                float at = shownAt + (n - 1) * 0.05f + 0.025f;
                Host.RunUntil(() => Time.time >= at, 1f);
                Assert.Equal(statement[..n], Scene.Ui.missionText.text);
                Assert.Equal(n, Plays("typer"));
            }
            // Ten more typing intervals pass after the text is complete, to show that neither
            // further characters nor further clicks follow.
            Host.RunSeconds(0.5f);
            Assert.Equal(statement, Scene.Ui.missionText.text);
            Assert.Equal(statement.Length, Plays("typer"));
        }
    }

    [Fact]
    public void Confirming_before_the_typing_ends_starts_the_objective_at_once_and_the_typing_finishes_unseen()
    {
        BuildLevelMode(ThreeObjectiveLevel);
        Host.RunFrames(1);
        Host.RunSeconds(FadeSeconds);
        Host.RunSeconds(0.1f);
        string partial = Scene.Ui.missionText.text;
        // At 0.05 s per character about three are due after 0.1 s. The range allows for frame
        // rounding, yet stays far below the 15 characters of the full statement, so the OK does
        // come in the middle of the typing.
        Assert.InRange(partial.Length, 1, 4);

        Scene.Gm.OnMissionOk();
        Assert.True(Scene.Objective(0, 0).gameObject.activeSelf);
        Assert.False(Scene.Ui.missionCanvas.activeSelf);

        // The 15 characters need 14 waits, 0.7 s in all, so one second is enough if the typing
        // runs on while its canvas is inactive.
        Host.RunSeconds(1f);
        Assert.Equal("Reach the tower", Scene.Ui.missionText.text);
    }

    [Fact]
    public void A_new_statement_stops_the_old_typing_and_is_typed_into_an_empty_label()
    {
        // 76 characters take about 3.75 s to type. The second dialog opens roughly 2.7 s after the
        // first, plus the walk, so the old typing would still be running then if nothing stopped
        // it.
        string longStatement = new string('x', 60) + " Reach the tower";
        BuildLevelMode(() =>
        {
            Levelinfo level = LevelBuilder.CreateLevel("Level 0", Vector3.Zero, Quaternion.Identity);
            LevelBuilder.AddTriggerObjective(level, longStatement, new Vector3(0f, 0f, 25f), new Vector3(4f, 4f, 4f));
            LevelBuilder.AddDestroyObjective(level, "Break the three crates", 3);
            return new[] { level };
        });
        Host.RunFrames(1);
        Host.RunSeconds(FadeSeconds + 0.2f);
        Scene.Gm.OnMissionOk();
        // Reached while the first statement still has more than two seconds to type.
        WalkInto(Scene.Objective(0, 0));
        Assert.True(Host.RunUntil(() => Scene.Ui.missionCanvas.activeSelf, FadeSeconds + 0.5f));
        // One character may already be there, because the first is typed in the frame that shows
        // the dialog. Text left over from the first statement would be dozens of characters long.
        Assert.True(Scene.Ui.missionText.text.Length <= 1, $"starts from an empty label, not \"{Scene.Ui.missionText.text}\"");
        // Three seconds cover both the 22 new characters and the time the old statement would
        // still have needed, so stray characters from the old typing would show up in the final
        // text.
        Host.RunSeconds(3f);
        Assert.Equal("Break the three crates", Scene.Ui.missionText.text);
    }

    [Fact]
    public void After_a_cut_scene_the_next_dialog_is_read_over_the_player_and_its_camera_with_the_controls_still_hidden()
    {
        BuildLevelMode(() =>
        {
            Levelinfo level = LevelBuilder.CreateLevel("Level 0", Vector3.Zero, Quaternion.Identity);
            LevelBuilder.AddTriggerObjective(level, "Go", new Vector3(0f, 0f, 25f), new Vector3(4f, 4f, 4f));
            LevelBuilder.AddCutsceneObjective(level, 4.0);
            LevelBuilder.AddTriggerObjective(level, "Cross the river", new Vector3(0f, 0f, 60f), new Vector3(4f, 4f, 4f));
            return new[] { level };
        });
        Host.RunFrames(1);
        Host.RunSeconds(FadeSeconds);
        Scene.Gm.OnMissionOk();
        WalkInto(Scene.Objective(0, 0));
        // The wait is for the objective itself and not for a dialog, because a cut-scene starts
        // without an OK.
        Assert.True(Host.RunUntil(() => Scene.Objective(0, 1).gameObject.activeSelf, FadeSeconds + 0.5f));
        Assert.False(Scene.Robot.activeSelf);
        Assert.False(Scene.RobotCamera.activeSelf);

        // The cut-scene ends 2 s early; the fade into the next dialog starts over the city, not over nothing.
        Assert.True(Host.RunUntil(() => Scene.Objective(0, 1).isCompleted, 3f));
        Assert.True(Scene.RobotCamera.activeSelf && Scene.Robot.activeSelf);
        Assert.True(Host.RunUntil(() => Scene.Ui.missionCanvas.activeSelf, FadeSeconds + 0.5f));
        Assert.True(Scene.RobotCamera.activeInHierarchy && Scene.Robot.activeInHierarchy);
        // The control sets of all six forms are checked, so bringing back the set of a form other
        // than the robot would fail as well.
        Assert.All(Scene.Forms.playercontrols, c => Assert.False(c.activeSelf));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_end_screens_show_no_fire_button_of_any_form(bool fail)
    {
        BuildLevelMode(ThreeObjectiveLevel);
        Host.RunFrames(1);
        Host.RunSeconds(FadeSeconds);
        Scene.Gm.OnMissionOk();
        // In the car, whose fire button shows while it is driven.
        Scene.Forms.SwitchToCar();
        // This precondition gives the last check its meaning: with no fire button showing
        // beforehand, finding them all hidden at the end would prove nothing.
        Assert.True(Scene.Forms.FireBtn[2].activeSelf);
        if (fail) Scene.Health.UpdateHealth(500f, Crowbot.Game.Enemies.HealthMode.subtract);
        else Scene.Gm.StartCoroutine(Scene.Gm.LevelComplete());
        // Both endings bring up their panel after about two seconds, so the three-second limit
        // below serves either case.
        GameObject panel = fail ? Scene.Ui.failedPanel : Scene.Ui.completePanel;
        Assert.True(Host.RunUntil(() => panel.activeSelf, 3f));
        Assert.All(Scene.Forms.FireBtn, f => Assert.False(f.activeSelf));
    }

    [Fact]
    public void The_fade_rises_for_one_and_a_half_seconds_falls_and_is_hidden_a_second_later_before_it_is_clear()
    {
        BuildLevelMode(ThreeObjectiveLevel);
        Host.RunFrames(1);
        // Each sample is taken before its frame is run, so the first one is at t = 0. Sampling
        // goes on 0.25 s past the moment of hiding, so that the hidden state is recorded too.
        var samples = new List<(float t, float alpha, bool shown)>();
        float start = Time.time;
        while (Time.time - start < 2.75f)
        {
            samples.Add((Time.time - start, Scene.Ui.fadeImg.color.a, Scene.Ui.fadeImg.gameObject.activeSelf));
            Host.RunFrames(1);
        }

        Assert.True(samples[0].alpha < 0.05f, $"starts at {samples[0].alpha}");
        // Rising until 1.5 s, reaching full cover there.
        for (int i = 1; i < samples.Count && samples[i].t <= 1.5f; i++)
        {
            Assert.True(samples[i].alpha >= samples[i - 1].alpha, $"alpha falls at {samples[i].t}");
        }
        var top = samples.First(s => s.t >= 1.5f);
        Assert.Equal(1f, top.alpha, 3);
        // Falling after, and hidden at 2.5 s while still partly opaque.
        var beforeHide = samples.Last(s => s.t < 2.5f);
        Assert.True(beforeHide.shown);
        // The fall takes 1.5 s like the rise, but the image is hidden after only one second of it,
        // so it must be neither opaque nor clear here.
        Assert.InRange(beforeHide.alpha, 0.05f, 0.95f);
        var hidden = samples.First(s => s.t >= 2.5f);
        Assert.False(hidden.shown);
        Assert.True(Scene.Ui.missionCanvas.activeSelf);
        // Both ends are left out: the sample at the peak may be fully opaque, and from 2.5 s on
        // the image is hidden.
        Assert.True(samples.Where(s => s.t > 1.5f && s.t < 2.5f).All(s => s.alpha < 1f));
        // Linear fades: half way up at 0.75 s, half way down at 2.25 s, a third left when it is hidden.
        Assert.Equal(0.5f, samples.First(s => s.t >= 0.75f).alpha, 1);
        Assert.Equal(0.5f, samples.First(s => s.t >= 2.25f).alpha, 1);
        // One second of a 1.5 s fall leaves 1 - 1.0 / 1.5 = 1/3. Comparing to one decimal allows
        // for the sample lying up to a frame after the exact time.
        Assert.Equal(1f / 3f, hidden.alpha, 1);
    }

    [Fact]
    public void StartGame_runs_once_at_the_first_objective_and_not_again_at_later_ones()
    {
        BuildLevelMode(ThreeObjectiveLevel);
        Host.RunFrames(1);
        // Set after the start frame, so the full bar found below cannot be left over from the
        // level's start.
        Scene.Ui.healthFill.fillAmount = 0.25f;
        Host.RunSeconds(FadeSeconds);
        Scene.Gm.OnMissionOk();
        Assert.Equal(1f, Scene.Ui.healthFill.fillAmount);
        Assert.Same(Scene.RobotCamera.transform, TrafficSystem.PlayerCamera);
        Assert.Equal(MyPlayerState.Walk, Scene.Forms.playerState);

        // Things that StartGame would reset, changed during objective 0.
        Scene.Ui.healthFill.fillAmount = 0.4f;
        var elsewhere = new GameObject("Other Camera");
        TrafficSystem.RegisterPlayerCamera(elsewhere.transform);
        WalkInto(Scene.Objective(0, 0));
        Host.RunSeconds(FadeSeconds);
        Scene.Gm.OnMissionOk();

        // Both marks survive the second OK. Another StartGame would have put the fill back to 1
        // and registered the robot's camera again, as the first OK did.
        Assert.Equal(0.4f, Scene.Ui.healthFill.fillAmount);
        Assert.Same(elsewhere.transform, TrafficSystem.PlayerCamera);
    }

    [Fact]
    public void A_cutscene_first_never_runs_StartGame_so_the_form_fill_and_traffic_camera_stay()
    {
        BuildLevelMode(() =>
        {
            Levelinfo level = LevelBuilder.CreateLevel("Level 0", Vector3.Zero, Quaternion.Identity);
            LevelBuilder.AddCutsceneObjective(level, 3.0);
            LevelBuilder.AddTriggerObjective(level, "Go", new Vector3(0, 0, 30), Vector3.One);
            return new[] { level };
        }, configure: s =>
        {
            // Neither value is one that StartGame leaves behind (a fill of 1 and the Walk state),
            // so finding them unchanged after the OK shows that it did not run.
            s.Ui.healthFill.fillAmount = 0.3f;
            s.Forms.playerState = MyPlayerState.Car;
        });

        Host.RunFrames(1);
        // The robot's camera is registered by the level's start alone, before any OK has been
        // given.
        Assert.Same(Scene.RobotCamera.transform, TrafficSystem.PlayerCamera);
        Host.RunSeconds(FadeSeconds);
        Assert.True(Scene.Objective(0, 0).gameObject.activeSelf);
        Assert.False(Scene.Ui.missionCanvas.activeSelf);
        // A cut-scene completes two seconds before its end, so this one of 3 s needs only one
        // second.
        Host.RunSeconds(1f);
        Assert.True(Scene.Objective(0, 0).isCompleted);
        Host.RunSeconds(FadeSeconds);
        Assert.True(Scene.Ui.missionCanvas.activeSelf);

        // This OK belongs to objective 1. StartGame is tied to objective 0, which had no dialog,
        // so only the controls are switched on here.
        Scene.Gm.OnMissionOk();
        Assert.Equal(0.3f, Scene.Ui.healthFill.fillAmount);
        Assert.Equal(MyPlayerState.Car, Scene.Forms.playerState);
        Assert.Same(Scene.RobotCamera.transform, TrafficSystem.PlayerCamera);
        // EnableControls follows the untouched form: the car's control set, slot 2.
        Assert.True(Scene.Forms.playercontrols[2].activeSelf);
        Assert.False(Scene.Forms.playercontrols[0].activeSelf);
    }

    [Fact]
    public void A_level_without_objectives_goes_from_starting_straight_to_completion()
    {
        BuildLevelMode(() => new[] { LevelBuilder.CreateLevel("Empty", Vector3.Zero, Quaternion.Identity) });
        Host.RunFrames(1);
        // With no objective to wait for, the first frame already ends the level, and the fade seen
        // next belongs to the completion and not to a dialog.
        Assert.True(Scene.Gm.gameOver);
        Assert.True(Scene.Ui.fadeImg.gameObject.activeSelf);
        Assert.False(Scene.Ui.missionCanvas.activeSelf);
        Host.RunSeconds(2f);
        Assert.True(Scene.Ui.completePanel.activeSelf);
        // Showing the complete panel does not by itself raise the saved progress.
        Assert.Equal(0, PlayerPrefs.GetInt("LevelsDone"));
    }

    /// <summary>
    /// Mode 0 shows the level index plus one, so index 2 reads "LEVEL : 3". Modes other than 0 and
    /// 1 leave the texts alone, and any mode but 0 opens the objective panel.
    /// </summary>
    [Theory]
    [InlineData(0, 0, "LEVEL : 1", false)]
    [InlineData(0, 2, "LEVEL : 3", false)]
    [InlineData(1, 0, "FREE MODE", true)]
    [InlineData(5, 0, "untouched", true)]
    [InlineData(-1, 0, "untouched", true)]
    public void The_level_label_follows_the_mode_and_other_modes_open_the_objective_panel(int mode, int level, string label, bool panel)
    {
        BuildLevelMode(() => LevelScene.SimpleLevels(3), configure: s =>
        {
            s.Gm.isTest = true;
            s.Gm.testCurrentMode = mode;
            s.Gm.testCurrentLevel = level;
            // The marker text tells a label that was never written from one that was written with
            // an unexpected value.
            s.Ui.levelNoText.text = "untouched";
            s.Ui.pointsText.text = "untouched";
            s.Ui.enemykilled.text = "untouched";
        });
        Host.RunFrames(1);

        Assert.Equal(label, Scene.Ui.levelNoText.text);
        Assert.Equal(panel, Scene.Ui.objectivePanel.activeSelf);
        Assert.Equal(mode is 0 or 1 ? "SCORE: 0 / 100" : "untouched", Scene.Ui.pointsText.text);
        Assert.Equal(mode is 0 or 1 ? "YOU KILLED 0 ENEMIES IN 5" : "untouched", Scene.Ui.enemykilled.text);
    }

    [Fact]
    public void The_test_override_ignores_the_saved_choices_and_writes_nothing()
    {
        // The saved level, record and mode all differ from the override below, so the result shows
        // which source was used.
        PlayerPrefs.SetInt("CurrentLevel", 2);
        PlayerPrefs.SetInt("FreeModeLevel", 1);
        ModeSelection.modeNumber = 1;
        // Counted after the set-up writes, so a key added by the level's start would change the
        // number.
        int keys = PlayerPrefs.Store.Count;
        BuildLevelMode(() => LevelScene.SimpleLevels(3), LevelScene.Records((100, 5), (200, 9), (300, 12)), s =>
        {
            s.Gm.isTest = true;
            s.Gm.testCurrentMode = 0;
            s.Gm.testCurrentLevel = 1;
            s.Gm.testfreeModeLevel = 2;
        });
        Host.RunFrames(1);

        Assert.Equal((0, 1, 2), (Scene.Gm.currentMode, Scene.Gm.currentLevel, Scene.Gm.freeModeLevel));
        Assert.Equal("LEVEL : 2", Scene.Ui.levelNoText.text);
        // The goal of 300 is that of record 2: the free-mode record supplies the score goal even
        // when a normal level is played.
        Assert.Equal("SCORE: 0 / 300", Scene.Ui.pointsText.text);
        Assert.True(Scene.Level(1).gameObject.activeSelf);
        Assert.Equal((2, 1, keys), (PlayerPrefs.GetInt("CurrentLevel"), PlayerPrefs.GetInt("FreeModeLevel"), PlayerPrefs.Store.Count));
        Assert.Equal(1, ModeSelection.modeNumber);
    }

    /// <summary>
    /// The scene has three levels and two records, so 0 to 2 and 0 to 1 are valid. Each row has one
    /// bad value, hence one log line. The third and fifth rows show that both values are checked in
    /// either mode, even the one that the mode does not select by.
    /// </summary>
    [Theory]
    [InlineData(0, 7, 0, "Level 7 does not exist")]
    [InlineData(0, -2, 0, "Level -2 does not exist")]
    [InlineData(0, 0, 9, "Free-mode record 9 does not exist")]
    [InlineData(1, 0, -1, "Free-mode record -1 does not exist")]
    [InlineData(1, 3, 0, "Level 3 does not exist")]
    public void A_saved_level_or_record_out_of_range_plays_the_first_one_with_one_log_line(int mode, int savedLevel, int savedRecord, string line)
    {
        ModeSelection.modeNumber = mode;
        PlayerPrefs.SetInt("CurrentLevel", savedLevel);
        PlayerPrefs.SetInt("FreeModeLevel", savedRecord);
        Scene = LevelScene.Build(Host, LevelScene.Records((100, 5), (200, 9)), () => LevelScene.SimpleLevels(3));
        Host.RunFrames(1);

        Assert.Equal(1, Log.Count(line));
        Assert.Equal(savedLevel is >= 0 and < 3 ? savedLevel : 0, Scene.Gm.currentLevel);
        Assert.Equal(savedRecord is >= 0 and < 2 ? savedRecord : 0, Scene.Gm.freeModeLevel);
        // What proves the choice depends on the mode: a normal level activates its own object,
        // while free mode shows the text of the chosen record.
        if (mode == 0) Assert.True(Scene.Level(Scene.Gm.currentLevel).gameObject.activeSelf);
        else Assert.Equal(Scene.Gm.levelsData!.pointLevels[Scene.Gm.freeModeLevel].objectiveText, Scene.Ui.objectiveText.text);
        // The saved values are left for the menu to correct; the level start writes nothing.
        Assert.Equal((savedLevel, savedRecord), (PlayerPrefs.GetInt("CurrentLevel"), PlayerPrefs.GetInt("FreeModeLevel")));
    }

    [Fact]
    public void Without_readable_records_the_level_starts_with_the_built_in_record_after_one_log_line()
    {
        string missing = Path.Combine(PrefsFolder, "absent", "freemode.json");
        ModeSelection.modeNumber = 1;
        // Load must return usable data for a path that cannot be read, not throw, because its
        // result goes straight into the scene.
        Scene = LevelScene.Build(Host, LevelDataSO.Load(missing), () => LevelScene.SimpleLevels(1));
        Host.RunFrames(1);

        Assert.Equal(1, Log.Count(missing));
        // Expected texts are taken from BuiltInRecord itself, so editing that record does not
        // break the test.
        Assert.Equal(LevelDataSO.BuiltInRecord().objectiveText, Scene.Ui.objectiveText.text);
        Assert.Equal($"SCORE: 0 / {LevelDataSO.BuiltInRecord().points}", Scene.Ui.pointsText.text);
    }

    [Fact]
    public void A_scene_without_records_reads_the_shipped_content_file()
    {
        ModeSelection.modeNumber = 1;
        Scene = LevelScene.Build(Host, null, () => LevelScene.SimpleLevels(1));
        Host.RunFrames(1);

        LevelData first = LevelDataSO.LoadContent().pointLevels[0];
        // The text comparison alone could pass if both reads had fallen back to the same built-in
        // record; this check rules that out for the scene's data.
        Assert.False(Scene.Gm.levelsData!.IsFallback);
        Assert.Equal(first.objectiveText, Scene.Ui.objectiveText.text);
    }

    [Fact]
    public void Free_mode_shows_the_objective_panel_and_its_OK_starts_play_with_spawning()
    {
        BuildFreeMode(LevelScene.Records((100, 5), (250, 10)), configure: s => PlayerPrefs.SetInt("FreeModeLevel", 1));
        // The robot is moved before the level starts, and free mode must leave it there, whereas a
        // normal level moves it to the spawn point.
        Vector3 placed = new(7f, 0f, 3f);
        Scene.Robot.transform.position = placed;
        Host.RunFrames(1);

        Assert.Equal("robot camera generalCanvas objectivePanel", Shown());
        Assert.Equal("Record 1: score 250", Scene.Ui.objectiveText.text);
        Assert.Equal("FREE MODE", Scene.Ui.levelNoText.text);
        Assert.Equal("SCORE: 0 / 250", Scene.Ui.pointsText.text);
        // The game counts as started while the panel is still open; only spawning waits for the
        // OK.
        Assert.True(Scene.Ui.gameStarted);
        Assert.False(Scene.Ui.startSpawning);
        Assert.Equal(placed, Scene.Robot.transform.position);

        Scene.Gm.OnObjectiveOK();
        Assert.Equal("robot camera controls0 generalCanvas healthBar scoreBadge pauseBtn powers", Shown());
        Assert.True(Scene.Ui.gun.activeSelf && Scene.Ui.gun2.activeSelf);
        Assert.True(Scene.Ui.startSpawning);
        Assert.Equal(1, Plays("progression"));
        Assert.Equal(1, Plays("bgm"));
    }

    [Fact]
    public void A_second_level_controller_removes_its_own_object_and_the_first_keeps_the_slot()
    {
        BuildLevelMode(() => LevelScene.SimpleLevels(1));
        // Built separately, after the first controller has been activated, so the shared instance
        // slot is already taken when this one wakes.
        GameManager second = Host.Build(() => LevelBuilder.CreateGameManager(null));
        Host.RunFrames(1);

        Assert.Same(Scene.Gm, GameManager.instance);
        Assert.False(second.gameObject.IsAlive);
        Assert.True(Scene.Level(0).gameObject.activeSelf);
    }

    /// <summary>
    /// Names the moment at which the player dies in the test below. It is public because a public
    /// method cannot take a parameter of a less accessible type.
    /// </summary>
    public enum State { Fading, Dialog, InPlay, Cutscene }

    [Theory]
    [InlineData(State.Fading)]
    [InlineData(State.Dialog)]
    [InlineData(State.InPlay)]
    [InlineData(State.Cutscene)]
    public void The_player_death_fails_the_level_from_any_state(State state)
    {
        BuildLevelMode(ThreeObjectiveLevel);
        Host.RunFrames(1);
        // The steps add up: Dialog stops after the fade, InPlay also confirms the dialog, and
        // Cutscene goes on through objectives 0 and 1. Fading skips them all, so the death comes
        // during the first fade.
        if (state != State.Fading) Host.RunSeconds(FadeSeconds);
        if (state is State.InPlay or State.Cutscene) Scene.Gm.OnMissionOk();
        if (state == State.Cutscene)
        {
            WalkInto(Scene.Objective(0, 0));
            Host.RunSeconds(FadeSeconds);
            Scene.Gm.OnMissionOk();
            for (int i = 0; i < 3; i++) Scene.Objective(0, 1).CheckObjectiveComplete();
            Host.RunSeconds(FadeSeconds);
            // Makes sure the cut-scene is really playing, since otherwise this case would only
            // repeat an earlier state.
            Assert.True(Scene.Objective(0, 2).gameObject.activeSelf);
        }

        Scene.Health.UpdateHealth(100f, Crowbot.Game.Enemies.HealthMode.subtract);
        Assert.True(Scene.Gm.gameOver);
        Host.RunSeconds(2f);
        Assert.True(Scene.Ui.failedPanel.activeSelf);
        // In the cut-scene case both were hidden already; failing must not bring them back.
        Assert.False(Scene.Robot.activeSelf);
        Assert.False(Scene.RobotCamera.activeSelf);
        Assert.Equal(0, Crowbot.Platform.Storage.PlayerPrefs.GetInt("LevelsDone"));
    }

    [Fact]
    public void The_HUD_buttons_answer_their_keys_and_reach_the_level_controller()
    {
        BuildLevelMode(ThreeObjectiveLevel);
        ScriptedInputBackend keys = Host.World.GetSystem<InputSystem>().Scripted;
        Host.RunFrames(1);
        Host.RunSeconds(FadeSeconds);
        Assert.True(Scene.Ui.missionCanvas.activeSelf);

        // The key goes through the scripted input to the dialog's button, so the link from key to
        // button to controller is tested and not just OnMissionOk.
        keys.Tap(Key.Enter);
        Host.RunFrames(3);
        Assert.True(Scene.Objective(0, 0).gameObject.activeSelf);
        Assert.False(Scene.Ui.missionCanvas.activeSelf);

        keys.Tap(Key.Escape);
        Host.RunFrames(3);
        Assert.True(Scene.Ui.pauseScreen.activeSelf);
        Assert.Equal(0f, Time.timeScale);

        // The same key pauses and resumes. Input must still be read at a time scale of 0, or the
        // pause could not be left this way.
        keys.Tap(Key.Escape);
        Host.RunFrames(3);
        Assert.False(Scene.Ui.pauseScreen.activeSelf);
        Assert.Equal(1f, Time.timeScale);

        // Enter belongs to the mission dialog's OK, which is hidden now: nothing happens.
        keys.Tap(Key.Enter);
        Host.RunFrames(3);
        Assert.Equal(0, Scene.Ui.currentObjective);
        Assert.True(Scene.Objective(0, 0).gameObject.activeSelf);
    }
}
