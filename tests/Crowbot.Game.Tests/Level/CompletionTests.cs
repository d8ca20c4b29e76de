/*
 * Tests how a level ends and what follows: the capped score, the complete and failed screens, the
 * reward, the saved progress and the loading of the next scene. Each test builds a small
 * level-mode or free-mode fixture, calls the level controller (Scene.Gm) as the game would, steps
 * the host's clock, and then reads panels, labels and PlayerPrefs. Preferences that a level
 * depends on are set before the fixture is built, and scenes are registered before anything loads
 * them.
 */
using Crowbot.Game.Frontend;
using Crowbot.Game.Level;
using Crowbot.Game.Scenes.Gameplay;
using Crowbot.Platform.Core;
using Crowbot.Platform.Storage;
using Xunit;

namespace Crowbot.Game.Tests.Level;

/// <summary>
/// Two waits recur here: the end screen opens 2 seconds after the level ends, and its reward labels
/// scramble for 5 more. A wait of 2 + 5.5 seconds therefore reads settled labels with half a second
/// to spare. Each pair given to Records is a goal in points and a kill target.
/// </summary>
public class CompletionTests : LevelTestBase
{
    /// <summary>
    /// The rows give the points of two kills, the goal and the score expected. 90 + 40 makes 130
    /// and is cut to 100, 50 + 49 stays at 99, and a goal of 0 holds the score at 0.
    /// </summary>
    [Theory]
    [InlineData(90, 40, 100, 100)]
    [InlineData(0, 0, 100, 0)]
    [InlineData(50, 49, 100, 99)]
    [InlineData(0, 150, 100, 100)]
    [InlineData(0, 5, 0, 0)]
    public void The_score_is_capped_at_the_goal(int before, int added, int goal, int expected)
    {
        BuildFreeMode(LevelScene.Records((goal, 5)));
        Host.RunFrames(1);
        Scene.Gm.AddPoints(before, 1);
        Scene.Gm.AddPoints(added, 1);

        Assert.Equal(expected, Scene.Gm.currentPoints);
        Assert.Equal($"SCORE: {expected} / {goal}", Scene.Ui.pointsText.text);
        // Both calls count as kills even when the cap swallows their points; the 5 is the record's
        // kill target.
        Assert.Equal("YOU KILLED 2 ENEMIES IN 5", Scene.Ui.enemykilled.text);
    }

    [Fact]
    public void Kills_score_log_and_relabel_without_allocating_once_the_first_has_been_made()
    {
        BuildFreeMode(LevelScene.Records((10_000, 5)));
        Host.RunFrames(1);
        // Only this counter hears the log while the bytes are counted: the usual capture keeps every line in a growing list.
        var log = new CountingSink();
        // The echo setting and the sinks are static, so the finally block puts them back even when
        // an assertion throws; otherwise later tests would run without their log.
        bool echo = Debug.EchoToConsole;
        Debug.RemoveSink(Log);
        Debug.EchoToConsole = false;
        Debug.AddSink(log);
        try
        {
            // One kill is made before counting starts, so that one-time set-up is not charged to
            // the 50 that are measured.
            Scene.Gm.AddPoints(7, 1);
            // The counter covers this thread only, so work on other threads cannot disturb the
            // result.
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 50; i++) Scene.Gm.AddPoints(7, 1);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.Equal(0, bytes);
            // Every kill still writes the goal and its kill target to the log, and the labels still say the right thing.
            Assert.Equal(51, log.lines);
            Assert.Equal("Score updated; the goal is 10000 points, and 5 enemies to kill.", log.last);
        }
        finally
        {
            Debug.RemoveSink(log);
            Debug.EchoToConsole = echo;
            Debug.AddSink(Log);
        }
        // One warm-up kill and 50 measured ones, at 7 points each: 51 × 7 = 357.
        Assert.Equal("SCORE: 357 / 10000", Scene.Ui.pointsText.text);
        Assert.Equal("YOU KILLED 51 ENEMIES IN 5", Scene.Ui.enemykilled.text);
        // A label written by hand in between is still replaced by the next kill.
        Scene.Ui.pointsText.text = "by hand";
        // One point and no kill: the score goes from 357 to 358.
        Scene.Gm.AddPoints(1, 0);
        Assert.Equal("SCORE: 358 / 10000", Scene.Ui.pointsText.text);
    }

    /// <summary>
    /// Keeps a count and a reference to the last line only, so listening adds no allocation of its
    /// own to the measurement.
    /// </summary>
    private sealed class CountingSink : ILogSink
    {
        public int lines;
        public string? last;

        public void Write(LogLevel level, string line)
        {
            lines++;
            last = line;
        }
    }

    [Fact]
    public void In_level_mode_the_labels_read_the_saved_free_mode_record()
    {
        // Index 1 selects the pair (300, 12), so labels showing 100 and 5 would mean the saved
        // index was ignored.
        PlayerPrefs.SetInt("FreeModeLevel", 1);
        BuildLevelMode(() => LevelScene.SimpleLevels(1), LevelScene.Records((100, 5), (300, 12)));
        Host.RunFrames(1);
        Scene.Gm.AddPoints(20, 1);

        Assert.Equal("SCORE: 20 / 300", Scene.Ui.pointsText.text);
        Assert.Equal("YOU KILLED 1 ENEMIES IN 12", Scene.Ui.enemykilled.text);
    }

    [Fact]
    public void A_goal_of_zero_completes_at_the_first_check_not_at_level_start()
    {
        // A second record is needed so that completing the first has a definite next index, 1, to
        // save.
        BuildFreeMode(LevelScene.Records((0, 5), (50, 5)));
        Host.RunFrames(1);
        Scene.Gm.OnObjectiveOK();
        // A score of 0 already meets the goal, yet five seconds of play must not end the level:
        // only CheckGameOver compares the two.
        Host.RunSeconds(5f);
        Assert.False(Scene.Gm.gameOver);
        Assert.False(Scene.Ui.completePanel.activeSelf);

        Scene.Gm.CheckGameOver();
        Assert.True(Scene.Gm.gameOver);
        Host.RunSeconds(2f);
        Assert.True(Scene.Ui.completePanel.activeSelf);
        Assert.Equal(1, PlayerPrefs.GetInt("FreeModeLevel"));
    }

    [Fact]
    public void Below_the_goal_the_check_does_nothing()
    {
        BuildFreeMode(LevelScene.Records((100, 5)));
        Host.RunFrames(1);
        Scene.Gm.AddPoints(99, 1);
        Scene.Gm.CheckGameOver();
        Host.RunSeconds(3f);
        Assert.False(Scene.Gm.gameOver);
        Assert.False(Scene.Ui.completePanel.activeSelf);
    }

    /// <summary>
    /// LevelsDone rises only when the level played equals it, and never past levels - 1. Level 1
    /// with 1 saved gives 2, level 1 with 2 saved leaves 2, and a single level leaves 0.
    /// </summary>
    [Theory]
    // level, saved LevelsDone, levels, LevelsDone after
    [InlineData(0, 0, 3, 1)]
    [InlineData(1, 1, 3, 2)]
    [InlineData(0, 2, 3, 2)] // a replay saves nothing
    [InlineData(1, 2, 3, 2)]
    [InlineData(2, 2, 3, 2)] // the last level stays at levels - 1
    [InlineData(0, 0, 1, 0)]
    public void Completing_a_level_unlocks_the_next_only_from_the_highest_unlocked_and_always_pays(int level, int done, int levels, int after)
    {
        PlayerPrefs.SetInt("LevelsDone", done);
        PlayerPrefs.SetInt("LevelPoints", 1000);
        PlayerPrefs.SetInt("CurrentLevel", level);
        BuildLevelMode(() => LevelScene.SimpleLevels(levels));
        Host.RunFrames(1);
        StartCoroutineOnManager(Scene.Gm.LevelComplete());
        // The labels are parsed only after the scramble has ended, since before that they need not
        // show the real amounts.
        Host.RunSeconds(2f + 5.5f);

        int total = int.Parse(Scene.Ui.totalScoreText.text);
        int reward = int.Parse(Scene.Ui.winRewardText.text);
        int bonus = int.Parse(Scene.Ui.bonusText.text);
        // Reward and bonus each lie between 100 and 499, which is where the total range of 200 to
        // 998 in other tests comes from.
        Assert.InRange(reward, 100, 499);
        Assert.InRange(bonus, 100, 499);
        Assert.Equal(reward + bonus, total);
        Assert.Equal(after, PlayerPrefs.GetInt("LevelsDone"));
        Assert.Equal(1000 + total, PlayerPrefs.GetInt("LevelPoints"));
        Assert.Equal(0, PlayerPrefs.GetInt("FreeModeLevel"));
    }

    [Theory]
    [InlineData(0, 5, 1)]
    [InlineData(3, 5, 4)]
    [InlineData(0, 2, 1)]
    public void Completing_a_free_mode_record_moves_on_to_the_next(int record, int records, int after)
    {
        PlayerPrefs.SetInt("FreeModeLevel", record);
        PlayerPrefs.SetInt("LevelsDone", 1);
        BuildFreeMode(ManyRecords(records));
        Host.RunFrames(1);
        // Far above any goal ManyRecords makes here (at most 50), so the check that follows is
        // sure to complete the record.
        Scene.Gm.AddPoints(1000, 1);
        Scene.Gm.CheckGameOver();

        Assert.Equal(after, PlayerPrefs.GetInt("FreeModeLevel"));
        // Free mode must leave the level progress at the 1 set above.
        Assert.Equal(1, PlayerPrefs.GetInt("LevelsDone"));
    }

    [Fact]
    public void After_the_last_free_mode_record_a_random_valid_record_is_saved()
    {
        var saved = new HashSet<int>();
        for (int seed = 1; seed <= 12; seed++)
        {
            // Each seed gets a whole fixture of its own, disposed before the next one starts.
            using var run = new FreeModeRun(seed);
            int value = run.CompleteLastOf(4);
            Assert.InRange(value, 0, 3);
            saved.Add(value);
        }
        // Drawn at random: a dozen runs do not all land on the same record.
        Assert.True(saved.Count > 1);
    }

    /// <summary>
    /// The base class takes its seed in the constructor, so a test that needs several seeds has to
    /// create one fixture for each.
    /// </summary>
    private sealed class FreeModeRun : LevelTestBase
    {
        public FreeModeRun(int seed) : base(seed: seed)
        {
        }

        public int CompleteLastOf(int records)
        {
            // With 4 records this starts on index 3, whose goal is 40, so there is no following
            // index to move on to.
            PlayerPrefs.SetInt("FreeModeLevel", records - 1);
            BuildFreeMode(ManyRecords(records));
            Host.RunFrames(1);
            Scene.Gm.AddPoints(10000, 1);
            Scene.Gm.CheckGameOver();
            // Read without running another frame, so the new index must have been saved inside
            // CheckGameOver.
            return PlayerPrefs.GetInt("FreeModeLevel");
        }
    }

    /// <summary>
    /// The smallest reward is 200, so each of these balances would pass int.MaxValue: MaxValue -
    /// 100 + 200 is already 100 too much.
    /// </summary>
    [Theory]
    // mode, balance before
    [InlineData(0, int.MaxValue - 100)]
    [InlineData(0, int.MaxValue)]
    [InlineData(1, int.MaxValue - 1)]
    public void A_reward_on_a_balance_near_the_limit_stops_at_the_limit_instead_of_wrapping(int mode, int before)
    {
        PlayerPrefs.SetInt("LevelPoints", before);
        if (mode == 0) BuildLevelMode(() => LevelScene.SimpleLevels(3));
        else BuildFreeMode(LevelScene.Records((100, 5), (200, 5)));
        Host.RunFrames(1);
        StartCoroutineOnManager(Scene.Gm.LevelComplete());
        Host.RunSeconds(2f + 5.5f);

        Assert.Equal(int.MaxValue, PlayerPrefs.GetInt("LevelPoints"));
        // A new store on the same folder has to read what was written to disk, not what
        // PlayerPrefs holds in memory.
        Assert.Equal(int.MaxValue, new PreferenceStore(PrefsFolder).GetInt("LevelPoints"));
        // The label still shows the full reward; only the balance is cut off at the limit.
        Assert.InRange(int.Parse(Scene.Ui.totalScoreText.text), 200, 998);
        Assert.Equal(1, PlayerPrefs.GetInt(mode == 0 ? "LevelsDone" : "FreeModeLevel"));
    }

    [Fact]
    public void The_saved_progress_reads_back_from_a_new_store_on_the_same_folder()
    {
        PlayerPrefs.SetInt("LevelPoints", 40);
        BuildLevelMode(() => LevelScene.SimpleLevels(3));
        Host.RunFrames(1);
        StartCoroutineOnManager(Scene.Gm.LevelComplete());
        // Just after the screen opens and well before the labels settle, so the progress must
        // already be on disk by then.
        Host.RunSeconds(2.1f);

        var reopened = new PreferenceStore(PrefsFolder);
        Assert.Equal(1, reopened.GetInt("LevelsDone"));
        Assert.InRange(reopened.GetInt("LevelPoints"), 40 + 200, 40 + 998);
        Assert.Equal(PlayerPrefs.GetInt("LevelPoints"), reopened.GetInt("LevelPoints"));
        // Completing a level unlocks the next but does not select it; only NextLevel below moves
        // CurrentLevel to 1.
        Assert.Equal(0, reopened.GetInt("CurrentLevel"));

        Scene.Gm.NextLevel();
        var again = new PreferenceStore(PrefsFolder);
        Assert.Equal(1, again.GetInt("CurrentLevel"));
    }

    [Fact]
    public void The_balance_is_saved_when_the_reward_animation_begins_and_the_labels_scramble_for_five_seconds()
    {
        BuildFreeMode(LevelScene.Records((10, 5)));
        Host.RunFrames(1);
        Scene.Gm.AddPoints(10, 1);
        Scene.Gm.CheckGameOver();
        // Paid in the same write as the saved progress, at once, so no kill can separate the two.
        int balance = PlayerPrefs.GetInt("LevelPoints");
        // Nothing was saved before, so the balance is the reward itself. No frame has run since
        // CheckGameOver, which shows it was paid inside that call.
        Assert.InRange(balance, 200, 998);
        Assert.True(Host.RunUntil(() => Scene.Ui.completePanel.activeSelf, 2.5f));
        Assert.Equal(balance, PlayerPrefs.GetInt("LevelPoints"));

        // Halfway through the scramble the label must still differ from the balance; 2.6 seconds
        // more make 5.1, just past its end.
        Host.RunSeconds(2.5f);
        Assert.NotEqual(balance.ToString(), Scene.Ui.totalScoreText.text);
        Host.RunSeconds(2.6f);
        Assert.Equal(balance.ToString(), Scene.Ui.totalScoreText.text);
        Assert.Equal(1, Plays("win"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Completion_keeps_the_camera_behind_the_screen_and_failure_hides_form_and_camera(bool fail)
    {
        BuildFreeMode(LevelScene.Records((10, 5), (20, 5)));
        Host.RunFrames(1);
        Scene.Gm.OnObjectiveOK();
        if (fail) StartCoroutineOnManager(Scene.Gm.LevelFail());
        else StartCoroutineOnManager(Scene.Gm.LevelComplete());

        // No frame has run yet: a coroutine runs up to its first yield as it is started, so the
        // level is already over and the controls are gone.
        Assert.True(Scene.Gm.gameOver);
        Assert.False(Scene.Forms.playercontrols[0].activeSelf);
        // One frame short of the 2 seconds neither screen may show; the single frame after it must
        // open the right one.
        Host.RunSeconds(2f - Host.FrameTime);
        Assert.False(Scene.Ui.completePanel.activeSelf || Scene.Ui.failedPanel.activeSelf);
        Host.RunFrames(1);

        Assert.Equal(!fail, Scene.Ui.completePanel.activeSelf);
        Assert.Equal(fail, Scene.Ui.failedPanel.activeSelf);
        // The robot is hidden either way; only the camera tells the two endings apart.
        Assert.False(Scene.Robot.activeSelf);
        Assert.Equal(!fail, Scene.RobotCamera.activeSelf);
        Assert.Equal(fail ? 0 : 1, Plays("win"));
        Assert.Equal(fail ? 1 : 0, Plays("fail"));
        Assert.False(Scene.RobotLauncher.ShowHUD && Scene.Robot.activeInHierarchy);
        Assert.Equal(fail ? 0 : 1, PlayerPrefs.GetInt("FreeModeLevel"));
    }

    public enum End { Complete, Fail }

    [Theory]
    [InlineData(End.Complete, End.Complete)]
    [InlineData(End.Complete, End.Fail)]
    [InlineData(End.Fail, End.Complete)]
    [InlineData(End.Fail, End.Fail)]
    public void Once_the_level_has_ended_further_completion_and_failure_starts_are_ignored(End first, End second)
    {
        // Three records, so that a second completion would save index 2 and fail the check for 1.
        BuildFreeMode(LevelScene.Records((10, 5), (20, 5), (30, 5)));
        Host.RunFrames(1);
        Scene.Gm.OnObjectiveOK();
        // Reaches the goal of 10 in all four rows, because Trigger completes through the score
        // check and would otherwise do nothing.
        Scene.Gm.AddPoints(10, 1);

        Trigger(first);
        // The second trigger falls inside the 2-second wait, before any screen is up. The 8
        // seconds after it are enough for a wrongly started second ending to open its screen and
        // pay.
        Host.RunSeconds(1f);
        Trigger(second);
        Host.RunSeconds(8f);

        Assert.Equal(first == End.Complete, Scene.Ui.completePanel.activeSelf);
        Assert.Equal(first == End.Fail, Scene.Ui.failedPanel.activeSelf);
        Assert.Equal(first == End.Complete ? 1 : 0, PlayerPrefs.GetInt("FreeModeLevel"));
        Assert.Equal(first == End.Complete ? 1 : 0, Plays("win"));
        Assert.Equal(first == End.Fail ? 1 : 0, Plays("fail"));
        // The balance equals the total shown, so the reward was paid exactly once; a failed level
        // pays nothing.
        if (first == End.Complete) Assert.Equal(int.Parse(Scene.Ui.totalScoreText.text), PlayerPrefs.GetInt("LevelPoints"));
        else Assert.Equal(0, PlayerPrefs.GetInt("LevelPoints"));
    }

    /// <summary>
    /// Ends the level by the routes play takes: the score check, which needs the goal reached
    /// beforehand, or damage large enough to kill the player.
    /// </summary>
    private void Trigger(End end)
    {
        if (end == End.Complete) Scene.Gm.CheckGameOver();
        else Scene.Health.UpdateHealth(500f, Crowbot.Game.Enemies.HealthMode.subtract);
    }

    [Fact]
    public void A_paused_level_still_completes_and_fails_on_real_time()
    {
        BuildFreeMode(LevelScene.Records((10, 5)));
        Host.RunFrames(1);
        Scene.Gm.OnObjectiveOK();
        Scene.Gm.Pause();
        Assert.Equal(0f, Time.timeScale);

        Scene.Gm.AddPoints(10, 1);
        Scene.Gm.CheckGameOver();
        // With the time scale at 0 a wait on game time would never finish, so the screen can only
        // appear if the delay runs on real time.
        Host.RunSeconds(2f);
        Assert.True(Scene.Ui.completePanel.activeSelf);
        // Completing the level does not lift the pause.
        Assert.Equal(0f, Time.timeScale);
        // The fade towards the complete screen ran on the wall clock too.
        Assert.True(Scene.Ui.fadeImg.color.a > 0.9f);
    }

    [Fact]
    public void The_player_death_in_a_paused_level_still_shows_the_failed_screen()
    {
        BuildFreeMode(LevelScene.Records((10, 5)));
        Host.RunFrames(1);
        Scene.Gm.OnObjectiveOK();
        Scene.Gm.Pause();
        // Damage of 150 is enough to kill the player here, so the failure starts from the health
        // code and not from a direct call.
        Scene.Health.UpdateHealth(150f, Crowbot.Game.Enemies.HealthMode.subtract);
        Host.RunSeconds(2f);
        Assert.True(Scene.Ui.failedPanel.activeSelf);
        Assert.False(Scene.RobotCamera.activeSelf);
    }

    [Theory]
    // level, levels, saved CurrentLevel after, scene reached
    [InlineData(0, 3, 1, LevelScene.GameplayScene)]
    [InlineData(1, 3, 2, LevelScene.GameplayScene)]
    [InlineData(2, 3, 2, LevelScene.MenuScene)]
    [InlineData(0, 1, 0, LevelScene.MenuScene)]
    public void The_next_level_button_saves_the_next_level_or_goes_to_the_menu_after_the_last(int level, int levels, int saved, string scene)
    {
        // Scenes must be registered before the button loads them, and with the same number of
        // levels as the fixture.
        RegisterScenes(levels);
        PlayerPrefs.SetInt("CurrentLevel", level);
        BuildLevelMode(() => LevelScene.SimpleLevels(levels));
        Host.RunFrames(1);
        StartCoroutineOnManager(Scene.Gm.LevelComplete());
        // The screen has opened but the reward is still counting, so the button is pressed while
        // that routine runs.
        Host.RunSeconds(2.5f);

        Scene.Gm.NextLevel();
        // With 3 levels, level 1 saves 2, while level 2 has no successor and stays at 2 on the way
        // to the menu.
        Assert.Equal(saved, PlayerPrefs.GetInt("CurrentLevel"));
        Assert.True(Scene.Ui.loadingPanel.activeSelf);
        Assert.True(Host.RunUntil(() => SceneManager.activeScene.name == scene, 5f));
        Assert.Equal(1, Plays("click"));
    }

    [Fact]
    public void The_next_level_button_advances_the_saved_level_in_free_mode_too()
    {
        RegisterScenes(3);
        PlayerPrefs.SetInt("CurrentLevel", 1);
        BuildFreeMode(LevelScene.Records((10, 5)));
        Host.RunFrames(1);
        // Pressed without completing anything: the button itself moves the saved level from 1 to
        // 2, whatever the mode.
        Scene.Gm.NextLevel();
        Assert.Equal(2, PlayerPrefs.GetInt("CurrentLevel"));
        Assert.True(Host.RunUntil(() => SceneManager.activeScene.name == LevelScene.GameplayScene, 5f));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Restart_and_home_load_their_scenes_even_from_a_paused_level_and_keep_the_selections(bool restart)
    {
        RegisterScenes(3);
        // Three different values, so a selection that was reset or mixed up with another shows in
        // the comparison below.
        ModeSelection.modeNumber = 1;
        EnvSelection.envNo = 2;
        CharacterSelection.characerNo = 3;
        BuildFreeMode(LevelScene.Records((10, 5)));
        Host.RunFrames(1);
        Scene.Gm.OnObjectiveOK();
        Scene.Gm.Pause();

        if (restart) Scene.Gm.Restart();
        else Scene.Gm.Home();
        string target = restart ? LevelScene.GameplayScene : LevelScene.MenuScene;
        Assert.True(Host.RunUntil(() => SceneManager.activeScene.name == target, 5f));
        Assert.Equal((1, 2, 3), (ModeSelection.modeNumber, EnvSelection.envNo, CharacterSelection.characerNo));
        if (restart)
        {
            // The reloaded level controller takes the slot and sets the time scale back.
            Host.RunFrames(1);
            Assert.Equal(1f, Time.timeScale);
            // Scene.Gm still refers to the controller of the scene that was left, so the static
            // instance must now be a different, living one.
            Assert.NotSame(Scene.Gm, GameManager.instance);
            Assert.True(GameManager.instance!.IsAlive);
        }
    }

    [Fact]
    public void The_loading_screen_clears_its_bars_counts_to_99_on_the_wall_clock_and_never_shows_100()
    {
        RegisterScenes(3);
        BuildFreeMode(LevelScene.Records((10, 5)));
        Host.RunFrames(1);
        Scene.Ui.loadingFiller[0].fillAmount = 0.7f;
        Scene.Ui.loadingFiller[1].fillAmount = 0.7f;
        Scene.Gm.Pause();

        // The recorder sits on the panel's parent, because a behaviour on the panel itself would
        // not run while the panel is inactive.
        var labels = Host.Build(() => Scene.Ui.loadingPanel.transform.parent!.gameObject.AddComponent<LabelRecorder>());
        labels.Ui = Scene.Ui;
        Scene.Gm.Restart();
        // The first step runs at once, inside Restart.
        labels.Record();
        int frames = 0;
        // "Untitled" is the scene the fixture was built in, so the loop ends at the first scene
        // change; the limit of 400 frames keeps a stuck load from hanging the test.
        while (SceneManager.activeScene.name == "Untitled" && frames < 400)
        {
            Host.RunFrames(1);
            frames++;
        }
        List<string> first = labels.First, second = labels.Second;

        Assert.Equal(LevelScene.GameplayScene, SceneManager.activeScene.name);
        Assert.Equal("0 %", first[0]);
        Assert.Equal("99 %", first[^1]);
        Assert.DoesNotContain("100 %", first);
        Assert.Equal(first, second);
        // One step per frame at most: 100 steps shown, the first in the frame of the button press.
        Assert.Equal(100, first.Count);
        // One label recorded by hand and one in each of 99 frames make the 100 labels from "0 %"
        // to "99 %".
        Assert.Equal(99, frames);
        Assert.NotNull(Scene.Gm.asyncLevelLoad);
        Assert.True(Scene.Gm.asyncLevelLoad!.isDone);
    }

    [Fact]
    public void A_load_of_a_missing_scene_hides_the_loading_screen_and_keeps_the_level()
    {
        BuildFreeMode(LevelScene.Records((10, 5)));
        Host.RunFrames(1);
        // The name is not registered, so the load fails; the level must live on, with the failure
        // logged once.
        Scene.Gm.StartCoroutine(Scene.Gm.Loading("No Such Scene"));
        Host.RunFrames(5);
        Assert.False(Scene.Ui.loadingPanel.activeSelf);
        Assert.True(Scene.Gm.IsAlive);
        Assert.Equal(1, Log.Count("No Such Scene"));
    }

    /// <summary>Reads both loading labels at the end of every frame, after the loading routine has stepped.</summary>
    private sealed class LabelRecorder : Behaviour
    {
        public UIManager Ui = null!;
        public readonly List<string> First = new(), Second = new();

        public void Record()
        {
            // Frames without the loading screen add nothing, so the first entry is the first label
            // the player sees.
            if (!Ui.loadingPanel.activeSelf) return;
            First.Add(Ui.percentText[0].text);
            Second.Add(Ui.percentText[1].text);
        }

        protected override void LateUpdate() => Record();
    }

    /// <summary>
    /// Goals rise by 10 and kill targets by 1: n = 3 gives (10, 1), (20, 2) and (30, 3).
    /// </summary>
    private static LevelDataSO ManyRecords(int n)
    {
        var goals = new (int, int)[n];
        for (int i = 0; i < n; i++) goals[i] = (10 * (i + 1), i + 1);
        return LevelScene.Records(goals);
    }

    private void StartCoroutineOnManager(System.Collections.IEnumerator routine) => Scene.Gm.StartCoroutine(routine);

    /// <summary>A Gameplay scene that builds this fixture again, and a menu reached as "Menu" and "Main Menu".</summary>
    private static void RegisterScenes(int levels)
    {
        // The fixture is created anew at every load, which is why a restart ends up with a fresh
        // level controller.
        SceneManager.RegisterScene(LevelScene.GameplayScene, _ =>
            LevelScene.Create(LevelScene.Records((10, 5)), () => LevelScene.SimpleLevels(levels), withAudio: true, configure: null));
        SceneManager.RegisterScene(LevelScene.MenuScene, scene => _ = new GameObject("Menu Root"));
        // Whichever of the two names is loaded, the active scene reports MenuScene, the name the
        // tests wait for.
        SceneManager.AddAlias("Main Menu", LevelScene.MenuScene);
    }
}
