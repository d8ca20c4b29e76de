/*
 * Works the window rows of the settings panel against a RecordingDisplay that notes each call made
 * to it. A typical test attaches that display, opens the panel, presses a control and then
 * compares the recorded calls, Settings.Current and a fresh load of the settings file. Further
 * tests cover the panel without a window, keyboard and pad navigation, its layout at several
 * screen sizes, and the pause on focus loss in a running level. Display, Application, Screen and
 * Settings are static, so Dispose puts them back after each test.
 */
using Crowbot.Game.Frontend;
using Crowbot.Game.Level;
using Crowbot.Game.Scenes;
using Crowbot.Game.Scenes.Gameplay;
using Crowbot.Platform.Core;
using Crowbot.Platform.Hosting;
using Crowbot.Platform.Input;
using Crowbot.Platform.Storage;
using Crowbot.Platform.UI;
using Xunit;

namespace Crowbot.Game.Tests.Desktop;

/// <summary>
/// The window rows of the settings panel (window mode, vsync, frame cap, pause when unfocused): each reaches the
/// window through the display facade, the running settings and the file, from the mouse, the keys and the pad, and
/// the panel keeps its rows apart and inside the window at the usual window sizes.
/// </summary>
public class WindowSettingsRowsTests : GameTestBase
{
    private readonly string _config = Path.Combine(Path.GetTempPath(), "crowbot-window-rows-tests", Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Set once a scene is loaded, since the scripted input belongs to that scene's world. Click,
    /// Tap and TapPad cannot be used before then.
    /// </summary>
    private ScriptedInputBackend _keys = null!;

    public WindowSettingsRowsTests() : base(1f / 32f)
    {
        Settings.Current = new Settings(_config);
    }

    public override void Dispose()
    {
        // These are process-wide, so a display, a lost focus or a screen size left behind would
        // leak into the next test. The test without a window in particular relies on none being
        // attached.
        Display.Attach(null);
        Application.isFocused = true;
        Settings.Current = null;
        Screen.width = 1280;
        Screen.height = 720;
        // If nothing was saved the folder does not exist. That failure is a kind of IOException,
        // so it does not stop the base from being disposed.
        try { Directory.Delete(_config, recursive: true); }
        catch (IOException) { }
        base.Dispose();
    }

    /// <summary>A window that does what it is told and remembers it, standing in for the desktop host.</summary>
    private sealed class RecordingDisplay : IDisplayBackend
    {
        public WindowMode WindowMode { get; set; }
        public bool VSync { get; set; } = true;
        public int FrameCap { get; set; }
        /// <summary>
        /// Only the three Set methods add to this list. Assigning a property directly leaves no
        /// trace, which lets a test set up a starting state or imitate a change made by the host.
        /// </summary>
        public List<string> Calls { get; } = new();

        public void SetWindowMode(WindowMode mode)
        {
            // The tests compare these strings exactly, enum name included, for example "mode
            // Fullscreen".
            Calls.Add("mode " + mode);
            WindowMode = mode;
        }

        public void SetVSync(bool on)
        {
            Calls.Add("vsync " + on);
            VSync = on;
        }

        public void SetFrameCap(int framesPerSecond)
        {
            Calls.Add("cap " + framesPerSecond);
            FrameCap = framesPerSecond;
        }
    }

    private static GameObject Named(string name) =>
        GameObject.Find(name) ?? throw new InvalidOperationException("nothing called " + name + " is shown");

    private string? Selected => Host.World.GetSystem<EventSystem>().selected?.gameObject.name;

    /// <summary>
    /// Reads the child called "Text", so it fails on a control that is built without one.
    /// </summary>
    private static string Caption(string button) => Named(button).transform.Find("Text")!.GetComponent<Text>()!.text;

    /// <summary>
    /// A button counts as lit when its "Highlight" child is switched on, whatever state its parents
    /// are in.
    /// </summary>
    private static bool Lit(string button) => Named(button).transform.Find("Highlight")!.gameObject.activeSelf;

    private void Click(string name)
    {
        // Clicks at the centre of the control's laid-out rectangle, so the press goes through the
        // same pointer path as a player's and would miss a control that is covered or misplaced.
        _keys.Click(Named(name).GetComponent<Selectable>()!.screenRect.center);
        Host.RunFrames(3);
    }

    private void Tap(Key key)
    {
        _keys.Tap(key);
        Host.RunFrames(3);
    }

    private void TapPad(GamepadButton b)
    {
        // The button is held for two frames before it is let go, and three more frames give the
        // screen time to react.
        _keys.PressGamepad(b);
        Host.RunFrames(2);
        _keys.ReleaseGamepad(b);
        Host.RunFrames(3);
    }

    /// <summary>
    /// Presses the direction until the named control is selected, at most 12 times, and not at all
    /// if it is selected already. The assertion turns a route that never arrives into a failure.
    /// </summary>
    private void KeyTo(string name, Key direction)
    {
        for (int i = 0; i < 12 && Selected != name; i++) Tap(direction);
        Assert.Equal(name, Selected);
    }

    private void PadTo(string name, GamepadButton direction)
    {
        for (int i = 0; i < 12 && Selected != name; i++) TapPad(direction);
        Assert.Equal(name, Selected);
    }

    /// <summary>
    /// The starting state is given through the properties, so Calls begins empty and later holds
    /// only what the panel asked for. Tests attach the window before they load the scene.
    /// </summary>
    private RecordingDisplay AttachWindow(WindowMode mode = WindowMode.Windowed, bool vsync = true, int cap = 0)
    {
        var window = new RecordingDisplay { WindowMode = mode, VSync = vsync, FrameCap = cap };
        Display.Attach(window);
        return window;
    }

    /// <summary>
    /// Loads the menu and opens its settings panel by mouse. A test that needs other settings,
    /// another window or another screen size has to set them up before this call.
    /// </summary>
    private void OpenMenuPanel()
    {
        Host.LoadScene(MenuScene.Name);
        _keys = Host.World.GetSystem<InputSystem>().Scripted;
        Host.RunFrames(3);
        Click("Settings Button");
        Assert.True(Named("Settings Panel").activeInHierarchy);
    }

    /// <summary>
    /// Each case starts from a mode other than the one pressed, so the switch, the recorded call
    /// and the highlight all have to change.
    /// </summary>
    [Theory]
    [InlineData("WINDOWED Button", WindowMode.Windowed, WindowMode.Fullscreen)]
    [InlineData("BORDERLESS Button", WindowMode.Borderless, WindowMode.Windowed)]
    [InlineData("FULLSCREEN Button", WindowMode.Fullscreen, WindowMode.Windowed)]
    public void A_window_mode_button_switches_the_window_and_is_saved(string button, WindowMode chosen, WindowMode before)
    {
        // Settings and window start in the same mode, so the panel has one clear answer to light
        // up when it opens.
        Settings.Current!.WindowMode = before;
        RecordingDisplay window = AttachWindow(before);
        OpenMenuPanel();
        // The button's name is the mode in capitals, so Windowed gives "WINDOWED Button".
        Assert.True(Lit(before.ToString().ToUpperInvariant() + " Button"));

        Click(button);

        // Comparing the whole list also rules out extra calls, such as the panel setting the mode
        // again when it opens.
        Assert.Equal(new[] { "mode " + chosen }, window.Calls);
        Assert.Equal(chosen, Settings.Current.WindowMode);
        Assert.Equal(chosen, Settings.Load(_config).WindowMode);
        // Checks the three buttons together: the pressed one is lit and the other two are dark, so
        // the row shows a single choice.
        foreach (string other in new[] { "WINDOWED Button", "BORDERLESS Button", "FULLSCREEN Button" })
            Assert.Equal(other == button, Lit(other));
    }

    [Theory]
    [InlineData("Frame Cap 30 Button", 30)]
    [InlineData("Frame Cap 60 Button", 60)]
    [InlineData("Frame Cap 120 Button", 120)]
    [InlineData("Frame Cap 144 Button", 144)]
    [InlineData("Frame Cap UNCAPPED Button", 0)]
    public void A_frame_cap_button_caps_the_window_and_is_saved(string button, int cap)
    {
        // Start from a cap other than the one pressed, so the press is seen to change something.
        int start = cap == 60 ? 144 : 60;
        Settings.Current!.FrameCap = start;
        RecordingDisplay window = AttachWindow(cap: start);
        OpenMenuPanel();
        Assert.True(Lit("Frame Cap " + start + " Button"));

        Click(button);

        // UNCAPPED is passed on as 0, so that case expects "cap 0" in the list and 0 in the
        // settings.
        Assert.Equal(new[] { "cap " + cap }, window.Calls);
        Assert.Equal(cap, Settings.Current.FrameCap);
        Assert.Equal(cap, Settings.Load(_config).FrameCap);
        Assert.True(Lit(button));
        Assert.False(Lit("Frame Cap " + start + " Button"));
    }

    [Theory]
    [InlineData("VSync Button")]
    [InlineData("Focus Pause Button")]
    public void A_toggle_row_turns_off_and_on_again_and_each_press_is_saved(string button)
    {
        RecordingDisplay window = AttachWindow();
        OpenMenuPanel();
        // Both toggles start on with fresh settings, so the first press turns them off and the
        // second turns them on again.
        Assert.Equal("ON", Caption(button));

        Click(button);
        Assert.Equal("OFF", Caption(button));
        Assert.False(Read(Settings.Current!, button));
        // The file is read after each press while the panel is still open, so saving may not wait
        // until the panel is closed.
        Assert.False(Read(Settings.Load(_config), button));

        Click(button);
        Assert.Equal("ON", Caption(button));
        Assert.True(Read(Settings.Current!, button));
        Assert.True(Read(Settings.Load(_config), button));

        // Only vsync is the window's business; pausing on focus loss is the level's.
        Assert.Equal(button == "VSync Button" ? new[] { "vsync False", "vsync True" } : Array.Empty<string>(), window.Calls);
    }

    /// <summary>
    /// Picks the setting behind a toggle by its button's name. Anything but the vsync button is
    /// read as the focus pause, so a third toggle in the theory would need its own case here.
    /// </summary>
    private static bool Read(Settings s, string button) => button == "VSync Button" ? s.VSync : s.PauseOnFocusLoss;

    [Fact]
    public void Without_a_window_the_rows_still_save_and_the_window_change_is_only_logged_once()
    {
        // Makes the precondition explicit: a window left attached by another test would take the
        // calls, and the log line below would not appear.
        Assert.False(Display.hasWindow);
        OpenMenuPanel();

        Click("FULLSCREEN Button");
        Click("VSync Button");
        Click("Frame Cap 30 Button");

        Assert.Equal(WindowMode.Fullscreen, Settings.Load(_config).WindowMode);
        Assert.False(Settings.Load(_config).VSync);
        Assert.Equal(30, Settings.Load(_config).FrameCap);
        Assert.True(Lit("FULLSCREEN Button"));
        Assert.Equal("OFF", Caption("VSync Button"));
        Assert.True(Lit("Frame Cap 30 Button"));
        // Three presses each want something from a window that is not there, yet exactly one line
        // may be logged.
        Assert.Single(Log.Lines, l => l.Contains("Display: no window", StringComparison.Ordinal));
        Assert.DoesNotContain(Log.Lines, l => l.StartsWith("[error]", StringComparison.Ordinal));
    }

    [Fact]
    public void The_window_mode_row_follows_a_switch_made_by_the_host_while_the_panel_is_open()
    {
        RecordingDisplay window = AttachWindow();
        OpenMenuPanel();
        Assert.True(Lit("WINDOWED Button"));

        // What F11 does on the desktop host.
        window.WindowMode = WindowMode.Borderless;
        // Nobody tells the panel about this change, so it has to read the window's mode again
        // while it is open. One frame must be enough.
        Host.RunFrames(1);

        Assert.True(Lit("BORDERLESS Button"));
        Assert.False(Lit("WINDOWED Button"));
    }

    [Fact]
    public void Down_steps_through_every_row_in_order_and_up_and_sideways_stay_on_the_rows()
    {
        OpenMenuPanel();
        // The first press only selects the top row. Nine more follow, which gives the ten names in
        // the list below.
        Tap(Key.DownArrow);
        Assert.Equal("Volume Slider", Selected);
        var down = new List<string?> { Selected };
        for (int i = 0; i < 9; i++)
        {
            Tap(Key.DownArrow);
            down.Add(Selected);
        }
        Assert.Equal(new string?[]
        {
            "Volume Slider", "MEDIUM Button", "BORDERLESS Button", "VSync Button", "Frame Cap 30 Button", "Interface Slider",
            "Mouse Slider", "Invert Button", "Focus Pause Button", "Controls Button",
        }, down);

        // Left and right stay in a row; the last row's right goes to Done and stops there.
        Tap(Key.RightArrow);
        // The second press proves the stop: the first has already reached Done, and this one must
        // not wrap round or leave the row.
        Tap(Key.RightArrow);
        Assert.Equal("Close Button", Selected);
        // Up goes to the control nearest above: Done, pause, invert, mouse, interface, 120, vsync, windowed, low.
        for (int i = 0; i < 5; i++) Tap(Key.UpArrow);
        Assert.Equal("Frame Cap 120 Button", Selected);
        // Three steps from the 120 cap pass vsync and windowed and end on LOW, so going up does
        // not retrace the controls that going down went through.
        for (int i = 0; i < 3; i++) Tap(Key.UpArrow);
        Assert.Equal("LOW Button", Selected);
        // Two steps to the right go from LOW over MEDIUM to HIGH, and Up from there still has to
        // find the volume slider.
        Tap(Key.RightArrow);
        Tap(Key.RightArrow);
        Assert.Equal("HIGH Button", Selected);
        Tap(Key.UpArrow);
        Assert.Equal("Volume Slider", Selected);
    }

    [Fact]
    public void Keyboard_reaches_vsync_and_the_frame_cap_from_the_first_row()
    {
        RecordingDisplay window = AttachWindow();
        OpenMenuPanel();
        Tap(Key.DownArrow);
        // Goes by name and not by a count of presses, so this test keeps working if a row is added
        // above, as long as it stays within KeyTo's 12 presses.
        KeyTo("VSync Button", Key.DownArrow);
        Tap(Key.Enter);
        // The window starts with vsync on, so Enter on the selected row has to switch it off.
        Assert.False(window.VSync);

        KeyTo("Frame Cap 30 Button", Key.DownArrow);
        // The caps share one row, so they are reached sideways after Down has entered the row at
        // 30.
        KeyTo("Frame Cap 120 Button", Key.RightArrow);
        Tap(Key.Enter);
        Assert.Equal(120, window.FrameCap);
        Assert.Equal(120, Settings.Load(_config).FrameCap);
        Assert.False(Settings.Load(_config).VSync);
    }

    [Fact]
    public void The_pad_reaches_the_window_mode_and_the_focus_pause_rows()
    {
        RecordingDisplay window = AttachWindow();
        OpenMenuPanel();
        // The pad is connected with the panel already open, and two frames run so that it is
        // noticed before the first press.
        _keys.ConnectGamepad();
        Host.RunFrames(2);
        // Gives the pad its first selection. PadTo counts on a direction press moving on from
        // there.
        TapPad(GamepadButton.DPadDown);
        PadTo("BORDERLESS Button", GamepadButton.DPadDown);
        TapPad(GamepadButton.South);
        Assert.Equal(WindowMode.Borderless, window.WindowMode);

        PadTo("Focus Pause Button", GamepadButton.DPadDown);
        TapPad(GamepadButton.South);
        Assert.False(Settings.Current!.PauseOnFocusLoss);

        // B closes the panel, and the file is read afterwards, so this covers what is left on disk
        // once the player has gone.
        TapPad(GamepadButton.East);
        Assert.Null(GameObject.Find("Settings Panel"));
        Settings saved = Settings.Load(_config);
        Assert.Equal(WindowMode.Borderless, saved.WindowMode);
        Assert.False(saved.PauseOnFocusLoss);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(800, 600)]
    [InlineData(2560, 1080)]
    public void The_panel_fits_the_window_and_no_two_parts_of_it_overlap(int width, int height)
    {
        // The size is set before the scene is loaded, so the menu is laid out for it from its
        // first frame. Dispose returns the screen to 1280 by 720.
        Screen.width = width;
        Screen.height = height;
        OpenMenuPanel();
        Transform window = Named("Settings Panel").transform.Find("Window")!;
        Rect frame = UIRect.ScreenRectOf(window);
        // The frame has to lie wholly on the screen. Touching the edge is allowed, but there is no
        // tolerance beyond it.
        Assert.True(frame.xMin >= 0f && frame.yMin >= 0f && frame.xMax <= width && frame.yMax <= height,
            "the window " + frame + " leaves the " + width + "x" + height + " screen");

        var parts = new List<(string name, Rect rect)>();
        // Only the window's direct children are compared. A button's own text and highlight lie on
        // top of it by design and would otherwise count as overlaps.
        for (int c = 0; c < window.childCount; c++)
        {
            Transform child = window.GetChild(c);
            if (!child.gameObject.activeSelf) continue;
            parts.Add((child.gameObject.name, UIRect.ScreenRectOf(child)));
        }
        // Guards the loops below: if the panel lost its rows or they were hidden, there would be
        // few pairs to compare and the test could pass without checking anything.
        Assert.True(parts.Count >= 30, "captions, controls and buttons of nine rows: " + parts.Count);
        for (int i = 0; i < parts.Count; i++)
        {
            (string name, Rect r) = parts[i];
            Assert.True(r.xMin >= frame.xMin && r.yMin >= frame.yMin && r.xMax <= frame.xMax && r.yMax <= frame.yMax,
                name + " " + r + " pokes out of the window " + frame);
            // Starting at i + 1 compares each pair once and never a part with itself. Thirty parts
            // make 435 pairs.
            for (int j = i + 1; j < parts.Count; j++)
                Assert.False(Overlap(r, parts[j].rect), name + " " + r + " overlaps " + parts[j].name + " " + parts[j].rect);
        }
    }

    /// <summary>
    /// Rectangles overlap only when they do so on both axes. The 0.01 lets neighbours touch: spans
    /// 0 to 10 and 10 to 20 fail the test 10 &lt; 9.99 and count as apart, while 0 to 10 and 9 to
    /// 19 pass it and overlap on that axis.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) =>
        a.xMin < b.xMax - 0.01f && b.xMin < a.xMax - 0.01f && a.yMin < b.yMax - 0.01f && b.yMin < a.yMax - 0.01f;

    [Fact]
    public void The_pause_screen_panel_has_the_rows_and_the_focus_pause_follows_its_toggle()
    {
        RecordingDisplay window = AttachWindow();
        ModeSelection.modeNumber = 1;
        Host.LoadScene(GameplayScene.Name);
        _keys = Host.World.GetSystem<InputSystem>().Scripted;
        Assert.True(Host.RunUntil(() => GameObject.Find("Objective Panel") is not null, 5f));
        Host.RunFrames(2);
        // The goal panel has to be dismissed first. The test goes on only once spawning may start,
        // when the level is running normally.
        _keys.Click(GameObject.Find("Objective Panel")!.GetComponentInChildren<Button>()!.screenRect.center);
        Assert.True(Host.RunUntil(() => UIManager.instance!.startSpawning, 2f));
        Host.RunFrames(2);
        UIManager ui = UIManager.instance!;

        // Off from the pause screen's panel: focus loss leaves the level running.
        Tap(Key.Escape);
        Click(LevelBuilder.SettingsButton);
        Click("Focus Pause Button");
        // The frame cap is changed in the same visit to show that the pause screen's panel reaches
        // the window too. It is checked at the end, after the pausing and resuming.
        Click("Frame Cap 144 Button");
        Assert.Equal("OFF", Caption("Focus Pause Button"));
        // Two presses are needed: the first closes the settings and returns to the pause screen,
        // the second resumes the level.
        Tap(Key.Escape);
        Tap(Key.Escape);
        Assert.False(ui.pauseScreen.activeSelf);
        Assert.Equal(1f, Time.timeScale);

        Application.isFocused = false;
        Host.RunFrames(3);
        // With the toggle off, losing focus for three frames must neither show the pause screen
        // nor stop the time.
        Assert.False(ui.pauseScreen.activeSelf);
        Assert.Equal(1f, Time.timeScale);
        // Focus is given back before the toggle is switched on, so the later loss is a new change
        // and not a leftover of this one.
        Application.isFocused = true;
        Host.RunFrames(2);

        // Back on: the next focus loss pauses through the level's own pause.
        Tap(Key.Escape);
        Click(LevelBuilder.SettingsButton);
        Click("Focus Pause Button");
        Assert.Equal("ON", Caption("Focus Pause Button"));
        Tap(Key.Escape);
        Tap(Key.Escape);
        // Confirms that the level runs again before focus is taken away, so the pause seen below
        // can only come from the focus loss.
        Assert.Equal(1f, Time.timeScale);

        Application.isFocused = false;
        Host.RunFrames(3);
        // Both signs are checked: the pause screen is up and the time stands still, as after a
        // pause by key.
        Assert.True(ui.pauseScreen.activeSelf);
        Assert.Equal(0f, Time.timeScale);

        Assert.Equal(144, window.FrameCap);
        Settings saved = Settings.Load(_config);
        // The setting went off and on again, so the file has to hold the last press and not the
        // first.
        Assert.True(saved.PauseOnFocusLoss);
        Assert.Equal(144, saved.FrameCap);
    }
}
