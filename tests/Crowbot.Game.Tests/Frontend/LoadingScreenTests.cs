/*
 * Checks the loading routines, which raise bars and percentage labels by one step per frame and
 * then either change the scene or swap two screens. Tests start a routine on a RoutineProbe and
 * move it on by running frames on Host, while a FrameRecorder samples the labels in each
 * LateUpdate. A scene load switches at step 99, whereas a screen switch shows 100 % and holds it
 * for a second. Tests that stop the time scale set it back to 1 at the end.
 */
using System.Globalization;
using Crowbot.Game.Frontend;
using Crowbot.Game.Level;
using Crowbot.Platform.Core;
using Crowbot.Platform.UI;
using Xunit;

namespace Crowbot.Game.Tests.Frontend;

public class LoadingScreenTests : GameTestBase
{
    private const string Target = "Loading Fixture Target";

    public LoadingScreenTests()
    {
        // The "Arrived" object exists only once this scene has been built, so finding it proves
        // that the load got there.
        SceneManager.RegisterScene(Target, scene => _ = new GameObject("Arrived"));
    }

    /// <summary>
    /// Repeats the round trip through a 32-bit bar value, with the fraction cut off. Most steps
    /// show their own number, but 53 / 100f * 100f comes to just under 53, so step 53 shows "52 %".
    /// Writing the step straight into the text would make the comparisons fail.
    /// </summary>
    private static string Expected(int step) => ((int)(step / 100f * 100f)).ToString(CultureInfo.InvariantCulture) + " %";

    private (RoutineProbe probe, GameObject screen, Image[] bars, Text[] labels, FrameRecorder rec) Owner()
    {
        return Host.Build(() =>
        {
            var probe = new GameObject("Owner").AddComponent<RoutineProbe>();
            var (screen, bars, labels) = MenuRig.Loading();
            var rec = new GameObject("Recorder").AddComponent<FrameRecorder>();
            // Joins both labels into one string, so a single comparison also catches the two
            // drifting apart.
            rec.sample = () => labels[0].text + "|" + labels[1].text;
            return (probe, screen, bars, labels, rec);
        });
    }

    [Theory]
    [InlineData(LoadingClock.GameTime, LoadingGate.AllBars)]
    [InlineData(LoadingClock.RealTime, LoadingGate.FirstBar)]
    public void A_scene_load_counts_to_99_never_shows_100_and_switches_in_the_step_that_reaches_99(LoadingClock clock, LoadingGate gate)
    {
        var (probe, screen, bars, labels, rec) = Owner();
        Host.RunFrames(1);
        AsyncOperation? handle = null;
        // The routine runs up to its first wait inside this call. The assertions below therefore
        // see the screen, the 0 % and the handle before any frame has passed.
        probe.StartCoroutine(LoadingScreen.SceneLoad(Target, screen, bars, labels, gate, clock, clearBarsFirst: true, op => handle = op));

        Assert.True(screen.activeSelf);
        Assert.Equal("0 %", labels[0].text);
        Assert.NotNull(handle);
        // The load is held back at first, so the scene cannot change before the count has
        // finished.
        Assert.False(handle!.allowSceneActivation);
        int started = Time.frameCount;

        Assert.True(Host.RunUntil(() => SceneManager.activeScene.name == Target, 5f));

        // One step per frame: frames 1 to 99 after the start show 1 % to 99 %, and the scene changes at the end of the 99th.
        var shown = rec.samples.Where(s => s.frame > started).ToList();
        Assert.Equal(99, shown.Count);
        for (int k = 1; k <= 99; k++) Assert.Equal(Expected(k) + "|" + Expected(k), shown[k - 1].value);
        Assert.DoesNotContain(rec.samples, s => s.value.Contains("100 %"));
        // Frame numbers tie the switch to the step that shows 99 %: one frame later would mean an
        // extra step.
        Assert.Equal(started + 99, Time.frameCount);
        Assert.True(handle.isDone);
        Assert.NotNull(GameObject.Find("Arrived"));
    }

    [Fact]
    public void Labels_are_read_back_from_the_bars_so_two_steps_can_show_the_same_number()
    {
        var (probe, screen, bars, labels, rec) = Owner();
        probe.StartCoroutine(LoadingScreen.SceneLoad(Target, screen, bars, labels, LoadingGate.AllBars, LoadingClock.GameTime, false, null));
        Host.RunUntil(() => SceneManager.activeScene.name == Target, 5f);

        var values = rec.samples.Select(s => s.value).ToList();
        // Pairs each sample with the next and counts equal neighbours. Steps 52 and 53, for
        // example, both show "52 %".
        int repeats = values.Zip(values.Skip(1), (a, b) => a == b).Count(same => same);
        Assert.True(repeats > 0, "in 32-bit floats some step k shows k - 1, the same as the step before");
        Assert.True(values.Distinct().Count() < values.Count);
    }

    [Fact]
    public void A_screen_switch_holds_100_for_one_second_of_game_time_before_swapping_the_screens()
    {
        // Here "from" is the probe on the "From" object, not the object itself, hence
        // from.gameObject below. The routine thus runs on the very screen it is going to hide.
        var (from, to, screen, bars, labels, rec) = Host.Build(() =>
        {
            var from = new GameObject("From");
            var probe = from.AddComponent<RoutineProbe>();
            var to = MenuRig.Hidden("To");
            var (screen, bars, labels) = MenuRig.Loading();
            var rec = new GameObject("Recorder").AddComponent<FrameRecorder>();
            rec.sample = () => $"{labels[0].text}|{labels[1].text}|{from.activeSelf}|{to.activeSelf}|{screen.activeSelf}";
            return (probe, to, screen, bars, labels, rec);
        });
        Host.RunFrames(1);
        from.StartCoroutine(LoadingScreen.ScreenSwitch(from.gameObject, to, screen, bars, labels));
        int started = Time.frameCount;
        Assert.True(screen.activeSelf);

        Assert.True(Host.RunUntil(() => to.activeSelf, 5f));
        Host.RunFrames(2);

        var after = rec.samples.Where(s => s.frame > started).ToList();
        // Counts to 100 and not 99 as a scene load does, and the old screen must still be active
        // on that last step.
        for (int k = 1; k <= 100; k++) Assert.Equal($"{Expected(k)}|{Expected(k)}|True|False|True", after[k - 1].value);
        var full = after.Where(s => s.value.StartsWith("100 %|100 %|True", StringComparison.Ordinal)).ToList();
        var switched = after.First(s => s.value.EndsWith("|False|True|False", StringComparison.Ordinal));
        // Game time between the first sample showing 100 % and the first showing the swapped
        // screens. Sampling once per frame blurs both ends, so up to two frames above one second
        // are accepted.
        float held = switched.time - full[0].time;
        Assert.InRange(held, 1f, 1f + 2 * DefaultFrameTime);
        Assert.False(from.gameObject.activeSelf);
        Assert.False(screen.activeSelf);
        Assert.Equal("100 %", labels[1].text);
    }

    [Fact]
    public void A_screen_switch_to_the_next_screen_reads_the_target_when_it_switches()
    {
        var (from, neighbours, early, late, screen, bars, labels) = Host.Build(() =>
        {
            var from = new GameObject("Main");
            var probe = from.AddComponent<RoutineProbe>();
            Screens s = from.AddComponent<Screens>();
            var early = MenuRig.Hidden("Early");
            var late = MenuRig.Hidden("Late");
            s.nextScreen = early;
            var (screen, bars, labels) = MenuRig.Loading();
            return (probe, s, early, late, screen, bars, labels);
        });
        // Passes the Screens component and not its nextScreen, so the routine can look the target
        // up late. The target changes after 10 frames, while the count is still running, and
        // "Late" must win.
        from.StartCoroutine(LoadingScreen.ScreenSwitchToNext(from.gameObject, neighbours, screen, bars, labels));
        Host.RunFrames(10);
        neighbours.nextScreen = late;
        Assert.True(Host.RunUntil(() => !from.gameObject.activeSelf, 5f));

        Assert.True(late.activeSelf);
        Assert.False(early.activeSelf);
    }

    [Theory]
    [InlineData(LoadingClock.RealTime, true)]
    [InlineData(LoadingClock.GameTime, false)]
    public void At_time_scale_0_only_a_real_time_load_advances(LoadingClock clock, bool advances)
    {
        var (probe, screen, bars, labels, _) = Owner();
        Time.timeScale = 0f;
        probe.StartCoroutine(LoadingScreen.SceneLoad(Target, screen, bars, labels, LoadingGate.AllBars, clock, true, null));
        // One step per frame puts a wall-clock load at 50 % after 50 frames. At time scale 0 a
        // game-time load gets no time at all and stays at 0 %.
        Host.RunFrames(50);

        if (advances) Assert.Equal(Expected(50), labels[0].text);
        else Assert.Equal("0 %", labels[0].text);
        Time.timeScale = 1f;
    }

    [Fact]
    public void The_level_controller_leaves_a_paused_level_because_its_load_runs_on_the_wall_clock()
    {
        var (gm, ui, probe) = Host.Build(() =>
        {
            UIManager hud = LevelBuilder.CreateHud();
            // The controller itself stays out of play: only its loading routine is under test.
            var holder = MenuRig.Hidden("Level Controller");
            GameManager controller = holder.AddComponent<GameManager>();
            return (controller, hud, new GameObject("Runner").AddComponent<RoutineProbe>());
        });
        Host.RunFrames(1);
        // Filled beforehand, so the 0 % below proves that the controller's routine clears the bars
        // before it counts.
        ui.loadingFiller[0].fillAmount = 0.7f;
        Time.timeScale = 0f;

        probe.StartCoroutine(gm.Loading(Target));
        Assert.Equal("0 %", ui.percentText[0].text);
        Assert.True(ui.loadingPanel.activeSelf);

        // With the time scale at 0, a load on game time would never leave 0 % and this wait would
        // run out.
        Assert.True(Host.RunUntil(() => SceneManager.activeScene.name == Target, 5f));
        Time.timeScale = 1f;
    }

    [Fact]
    public void A_load_of_a_scene_that_does_not_exist_logs_and_leaves_the_player_where_they_were()
    {
        var (probe, screen, bars, labels, _) = Owner();
        string before = SceneManager.activeScene.name;
        probe.StartCoroutine(LoadingScreen.SceneLoad("No Such Scene", screen, bars, labels, LoadingGate.AllBars, LoadingClock.GameTime, true, null));
        // Longer than the 99 frames of a normal load, so a late scene change would show. The
        // loading screen has to be hidden again, or the player would be stuck behind it.
        Host.RunFrames(150);

        Assert.Equal(before, SceneManager.activeScene.name);
        Assert.False(screen.activeSelf);
        Assert.True(probe.gameObject.activeSelf);
        Assert.Equal(1, Log.Count("No Such Scene"));
    }

    [Fact]
    public void A_switch_to_a_missing_screen_logs_and_stays_on_the_current_one()
    {
        var (from, gone, screen, bars, labels) = Host.Build(() =>
        {
            var from = new GameObject("From").AddComponent<RoutineProbe>();
            var gone = MenuRig.Hidden("Gone");
            var (screen, bars, labels) = MenuRig.Loading();
            return (from, gone, screen, bars, labels);
        });
        // Destroyed, and a frame run, before the switch starts, so the routine receives a
        // reference to a dead object and not null.
        EngineObject.Destroy(gone);
        Host.RunFrames(1);
        from.StartCoroutine(LoadingScreen.ScreenSwitch(from.gameObject, gone, screen, bars, labels));
        Host.RunSeconds(3f);

        Assert.True(from.gameObject.activeSelf);
        Assert.False(screen.activeSelf);
        Assert.Equal(1, Log.Count("missing"));
    }

    [Fact]
    public void A_loading_screen_without_bars_still_runs_its_full_time()
    {
        var (from, to, screen) = Host.Build(() =>
        {
            var from = new GameObject("From").AddComponent<RoutineProbe>();
            return (from, MenuRig.Hidden("To"), MenuRig.Hidden("Bare Loading"));
        });
        from.StartCoroutine(LoadingScreen.ScreenSwitch(from.gameObject, to, screen, Array.Empty<Image>(), Array.Empty<Text>()));
        // With empty arrays there is nothing to fill, but the steps still take their frames. After
        // 100 of them the one-second hold is still to come, so the target must not be showing yet.
        Host.RunFrames(100);
        Assert.False(to.activeSelf);
        Assert.True(Host.RunUntil(() => to.activeSelf, 2f));
    }
}
