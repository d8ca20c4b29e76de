/*
 * Presses the window rows of the settings panel by mouse, keyboard and pad, then checks where the
 * choice landed. A test that needs a window attaches a RecordingDisplay before it opens the panel,
 * presses a button through the helpers of the base class, and compares three places: the calls the
 * window received, Settings.Current, and a fresh Settings.Load from ConfigFolder. Highlights and
 * captions show whether the panel itself agrees. The layout test measures screen rectangles at
 * several window sizes instead, and the last test follows the focus toggle into a running level.
 */
using Crowbot.Game.Frontend;
using Crowbot.Game.Level;
using Crowbot.Game.Scenes;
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
public class WindowSettingsRowsTests : DesktopTestBase
{
    /// <summary>
    /// Display, Application and Screen hold static state, so a recording window, a lost focus or an
    /// odd size from one test would reach the next. They are put back before the base teardown
    /// runs.
    /// </summary>
    public override void Dispose()
    {
        // The test without a window asserts at its start that none is attached, so a window left
        // behind here would break it.
        Display.Attach(null);
        Application.isFocused = true;
        Screen.width = 1280;
        Screen.height = 720;
        base.Dispose();
    }

    /// <summary>A window that does what it is told and remembers it, standing in for the desktop host.</summary>
    private sealed class RecordingDisplay : IDisplayBackend
    {
        /// <summary>
        /// The state has public setters beside the Set methods, so a test can change the window
        /// without a recorded call, as the host-switch test does.
        /// </summary>
        public WindowMode WindowMode { get; set; }
        public bool VSync { get; set; } = true;
        public int FrameCap { get; set; }
        /// <summary>
        /// Keeps the calls in order as text, such as "mode Borderless" or "cap 30". Comparing the
        /// whole list therefore also fails on an extra call or a call to the wrong setter.
        /// </summary>
        public List<string> Calls { get; } = new();

        public void SetWindowMode(WindowMode mode)
        {
            Calls.Add("mode " + mode);
            WindowMode = mode;
        }

        public void SetVSync(bool enabled)
        {
            // A bool prints as "True" or "False" with a capital, which is the spelling the toggle
            // test expects.
            Calls.Add("vsync " + enabled);
            VSync = enabled;
        }

        public void SetFrameCap(int framesPerSecond)
        {
            Calls.Add("cap " + framesPerSecond);
            FrameCap = framesPerSecond;
        }
    }

    /// <summary>
    /// A button without a "Text" child or a Text component throws here and fails the test; the
    /// exclamation marks only quiet the compiler.
    /// </summary>
    private static string Caption(string button) => Named(button).transform.Find("Text")!.GetComponent<Text>()!.text;

    /// <summary>
    /// Reads the highlight's own flag, so the answer does not depend on whether the page around it
    /// is showing.
    /// </summary>
    private static bool Lit(string button) => Named(button).transform.Find("Highlight")!.gameObject.activeSelf;

    /// <summary>
    /// Taps until the named control is selected, at most 12 times, and not at all if it is selected
    /// already. If the selection sticks elsewhere, the assertion names the control it stuck on.
    /// </summary>
    private void KeyTo(string name, Key direction)
    {
        for (int i = 0; i < 12 && Selected != name; i++) Tap(direction);
        Assert.Equal(name, Selected);
    }

    /// <summary>
    /// Fills the window through its properties rather than its Set methods, so Calls is still empty
    /// when the test begins.
    /// </summary>
    private RecordingDisplay AttachWindow(WindowMode mode = WindowMode.Windowed, bool vsync = true, int cap = 0)
    {
        var window = new RecordingDisplay { WindowMode = mode, VSync = vsync, FrameCap = cap };
        Display.Attach(window);
        return window;
    }

    [Theory]
    [InlineData("WINDOWED Button", WindowMode.Windowed, WindowMode.Fullscreen)]
    [InlineData("BORDERLESS Button", WindowMode.Borderless, WindowMode.Windowed)]
    [InlineData("FULLSCREEN Button", WindowMode.Fullscreen, WindowMode.Windowed)]
    public void A_window_mode_button_switches_the_window_and_is_saved(string button, WindowMode chosen, WindowMode before)
    {
        // The setting and the window start in the same mode, and in one other than the mode
        // pressed, so the press has something to change.
        Settings.Current!.WindowMode = before;
        RecordingDisplay window = AttachWindow(before);
        OpenSettingsPanel(SettingsPanelBuilder.Video);
        // Button names are the mode names in capitals: Borderless gives "BORDERLESS Button". This
        // proves the highlight began on the old mode.
        Assert.True(Lit(before.ToString().ToUpperInvariant() + " Button"));

        Click(button);

        // A single entry means that opening the panel sent nothing to the window and that the
        // press touched neither vsync nor the cap.
        Assert.Equal(new[] { "mode " + chosen }, window.Calls);
        Assert.Equal(chosen, Settings.Current.WindowMode);
        Assert.Equal(chosen, Settings.Load(ConfigFolder).WindowMode);
        // Checks all three buttons, so a highlight left on the old mode fails as well as one
        // missing from the new mode.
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
        // The 60 case starts from 144 and the others from 60. The start is never 0, so the button
        // name built from it below has a number in it and not UNCAPPED.
        Settings.Current!.FrameCap = start;
        RecordingDisplay window = AttachWindow(cap: start);
        OpenSettingsPanel(SettingsPanelBuilder.Video);
        Assert.True(Lit("Frame Cap " + start + " Button"));

        Click(button);

        // Uncapped travels as the number 0, so the last case expects "cap 0" here and 0 in the
        // file.
        Assert.Equal(new[] { "cap " + cap }, window.Calls);
        Assert.Equal(cap, Settings.Current.FrameCap);
        Assert.Equal(cap, Settings.Load(ConfigFolder).FrameCap);
        Assert.True(Lit(button));
        Assert.False(Lit("Frame Cap " + start + " Button"));
    }

    [Theory]
    [InlineData("VSync Button")]
    [InlineData("Focus Pause Button")]
    public void A_toggle_row_turns_off_and_on_again_and_each_press_is_saved(string button)
    {
        // Attached for the focus row too, where the empty call list at the end proves that the
        // press did not reach the window.
        RecordingDisplay window = AttachWindow();
        OpenSettingsPanel(button == "VSync Button" ? SettingsPanelBuilder.Video : SettingsPanelBuilder.Game);
        Assert.Equal("ON", Caption(button));

        Click(button);
        Assert.Equal("OFF", Caption(button));
        Assert.False(Read(Settings.Current!, button));
        // Loaded while the panel is still open, so the press itself must have written the file,
        // not the closing of the panel.
        Assert.False(Read(Settings.Load(ConfigFolder), button));

        Click(button);
        Assert.Equal("ON", Caption(button));
        Assert.True(Read(Settings.Current!, button));
        Assert.True(Read(Settings.Load(ConfigFolder), button));

        // Only vsync is the window's business; pausing on focus loss is the level's.
        Assert.Equal(button == "VSync Button" ? new[] { "vsync False", "vsync True" } : Array.Empty<string>(), window.Calls);
    }

    /// <summary>
    /// Picks the setting behind a toggle; a name other than "VSync Button" reads the focus pause.
    /// </summary>
    private static bool Read(Settings s, string button) => button == "VSync Button" ? s.VSync : s.PauseOnFocusLoss;

    [Fact]
    public void Without_a_window_the_rows_still_save_and_the_window_change_is_only_logged_once()
    {
        Assert.False(Display.HasWindow);
        OpenSettingsPanel(SettingsPanelBuilder.Video);

        Click("FULLSCREEN Button");
        Click("VSync Button");
        Click("Frame Cap 30 Button");

        Assert.Equal(WindowMode.Fullscreen, Settings.Load(ConfigFolder).WindowMode);
        Assert.False(Settings.Load(ConfigFolder).VSync);
        Assert.Equal(30, Settings.Load(ConfigFolder).FrameCap);
        Assert.True(Lit("FULLSCREEN Button"));
        Assert.Equal("OFF", Caption("VSync Button"));
        Assert.True(Lit("Frame Cap 30 Button"));
        // Three presses each have a change for the missing window, yet exactly one line may match:
        // none fails, and so do two.
        Assert.Single(Log.Lines, l => l.Contains("Display: no window", StringComparison.Ordinal));
        Assert.DoesNotContain(Log.Lines, l => l.StartsWith("[error]", StringComparison.Ordinal));
    }

    [Fact]
    public void The_window_mode_row_follows_a_switch_made_by_the_host_while_the_panel_is_open()
    {
        RecordingDisplay window = AttachWindow();
        OpenSettingsPanel(SettingsPanelBuilder.Video);
        Assert.True(Lit("WINDOWED Button"));

        // What F11 does on the desktop host.
        window.WindowMode = WindowMode.Borderless;
        // The mode was written straight to the property and raises no event, so the panel can
        // learn of it only by reading the window again while this frame runs.
        Host.RunFrames(1);

        Assert.True(Lit("BORDERLESS Button"));
        Assert.False(Lit("WINDOWED Button"));
    }

    [Fact]
    public void The_arrows_step_through_a_page_row_by_row_to_done_and_up_to_the_tabs_which_change_the_page()
    {
        OpenSettingsPanel(SettingsPanelBuilder.Video);
        // Pairs a key with the selection expected after it. The steps build on each other, so a
        // row added or moved on the page shifts what follows. Going up does not retrace the way
        // down: the slider is reached from Frame Cap 60 but leads up to Frame Cap 120. A name
        // listed twice running marks an end where the selection stays put instead of wrapping
        // round.
        var steps = new (Key key, string selected)[]
        {
            // The page clicked starts the keyboard on its own first row.
            (Key.DownArrow, "LOW Button"), (Key.RightArrow, "MEDIUM Button"), (Key.DownArrow, "BORDERLESS Button"),
            (Key.DownArrow, "VSync Button"), (Key.DownArrow, "Frame Cap 30 Button"), (Key.RightArrow, "Frame Cap 60 Button"),
            (Key.DownArrow, "Render Scale Slider"), (Key.DownArrow, "Frame Rate Button"), (Key.DownArrow, "Fullscreen Size Button"),
            // The last row leads to Done, and Done back up to the last row.
            (Key.DownArrow, "Close Button"), (Key.DownArrow, "Close Button"), (Key.UpArrow, "Fullscreen Size Button"),
            (Key.UpArrow, "Frame Rate Button"), (Key.UpArrow, "Render Scale Slider"), (Key.UpArrow, "Frame Cap 120 Button"),
            (Key.UpArrow, "VSync Button"), (Key.UpArrow, "WINDOWED Button"), (Key.UpArrow, "LOW Button"),
            (Key.UpArrow, "Video Tab"), (Key.UpArrow, "Video Tab"),
            // Along the tabs each page shows as the keyboard reaches its tab; down goes into it.
            (Key.RightArrow, "Controls Tab"), (Key.DownArrow, "Mouse Slider"), (Key.UpArrow, "Controls Tab"),
            (Key.LeftArrow, "Video Tab"), (Key.LeftArrow, "Sound Tab"), (Key.LeftArrow, "Sound Tab"), (Key.DownArrow, "Master Volume Slider"),
        };
        foreach ((Key key, string selected) in steps)
        {
            Tap(key);
            Assert.Equal(selected, Selected);
            // The page's name comes from its tab, "Video Tab" giving "Video Page", and the page
            // must be active along with its parents.
            if (selected.EndsWith(" Tab", StringComparison.Ordinal))
                Assert.True(Named(selected.Replace(" Tab", " Page")).activeInHierarchy, selected + " shows its page");
        }
        // Moving presses nothing: the choices the keyboard passed over are as they were.
        Assert.Equal(2, Settings.Current!.QualityLevel);
        Assert.Equal(WindowMode.Windowed, Settings.Current.WindowMode);
        Assert.True(Settings.Current.VSync);
    }

    [Fact]
    public void Keyboard_reaches_vsync_and_the_frame_cap_from_the_first_row()
    {
        RecordingDisplay window = AttachWindow();
        OpenSettingsPanel(SettingsPanelBuilder.Video);
        // The first tap enters the page at its first row; KeyTo then carries on from there.
        Tap(Key.DownArrow);
        KeyTo("VSync Button", Key.DownArrow);
        Tap(Key.Enter);
        Assert.False(window.VSync);

        KeyTo("Frame Cap 30 Button", Key.DownArrow);
        KeyTo("Frame Cap 120 Button", Key.RightArrow);
        Tap(Key.Enter);
        Assert.Equal(120, window.FrameCap);
        Assert.Equal(120, Settings.Load(ConfigFolder).FrameCap);
        // Vsync was switched off before the cap was chosen, so this proves that the second save
        // kept the first change.
        Assert.False(Settings.Load(ConfigFolder).VSync);
    }

    [Fact]
    public void The_pad_reaches_the_window_mode_and_the_focus_pause_rows()
    {
        RecordingDisplay window = AttachWindow();
        OpenSettingsPanel(SettingsPanelBuilder.Video);
        Keys.ConnectGamepad();
        Host.RunFrames(2);
        TapPad(GamepadButton.DPadDown);
        PadTo("WINDOWED Button", GamepadButton.DPadDown);
        PadTo("BORDERLESS Button", GamepadButton.DPadRight);
        TapPad(GamepadButton.South);
        Assert.Equal(WindowMode.Borderless, window.WindowMode);

        // The right bumper turns to the next pages: controls, then game.
        TapPad(GamepadButton.RightShoulder);
        TapPad(GamepadButton.RightShoulder);
        Assert.True(Named("Game Page").activeInHierarchy);
        TapPad(GamepadButton.DPadDown);
        PadTo("Focus Pause Button", GamepadButton.DPadDown);
        TapPad(GamepadButton.South);
        Assert.False(Settings.Current!.PauseOnFocusLoss);

        TapPad(GamepadButton.East);
        Assert.Null(GameObject.Find("Settings Panel"));
        // Read back after the panel has closed. The two choices were made on different pages, and
        // both must be in the one file.
        Settings saved = Settings.Load(ConfigFolder);
        Assert.Equal(WindowMode.Borderless, saved.WindowMode);
        Assert.False(saved.PauseOnFocusLoss);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(800, 600)]
    [InlineData(2560, 1080)]
    public void The_panel_fits_the_window_and_no_two_parts_of_a_page_overlap(int width, int height)
    {
        // The size is set before the panel opens, so the panel is laid out for it.
        Screen.width = width;
        Screen.height = height;
        OpenSettingsPanel();
        Transform window = Named("Settings Panel").transform.Find("Window")!;
        // Touching the screen edge is allowed: on an 800x600 screen an xMax of exactly 800 still
        // passes.
        Rect frame = UIRect.ScreenRectOf(window);
        Assert.True(frame.xMin >= 0f && frame.yMin >= 0f && frame.xMax <= width && frame.yMax <= height,
            "the window " + frame + " leaves the " + width + "x" + height + " screen");

        foreach (string page in new[] { SettingsPanelBuilder.Sound, SettingsPanelBuilder.Video, SettingsPanelBuilder.Controls, SettingsPanelBuilder.Game })
        {
            // The page must be showing before it is measured, because AssertApart skips hidden
            // children.
            ShowSettingsPage(page);
            // The window's own parts (heading, tabs, the page, Done) and the page's rows, each set apart.
            AssertApart(window, frame);
            // Keeps the first letter and lowers the rest, so a page key in capitals turns into the
            // name of its page object.
            Transform view = window.Find(page[..1] + page[1..].ToLowerInvariant() + " Page")!.Find("Viewport")!;
            Transform rows = view.Find("Rows")!;
            // Without this an empty page would pass, since AssertApart finds nothing wrong with a
            // parent that has no children.
            Assert.True(rows.childCount >= 2, page + " has rows");
            // The rows are held to the viewport rather than the window. Only the lower edge is let
            // go; a row past the top or the sides still fails.
            AssertApart(rows, UIRect.ScreenRectOf(view), clippedBelow: true);
        }
    }

    /// <summary>The shown children of <paramref name="parent"/> lie inside <paramref name="frame"/> (a scrolling page may run on below it) and apart.</summary>
    private static void AssertApart(Transform parent, Rect frame, bool clippedBelow = false)
    {
        var parts = new List<(string name, Rect rect)>();
        for (int c = 0; c < parent.childCount; c++)
        {
            Transform child = parent.GetChild(c);
            // The pages are all children of the window, so the hidden ones must not count as
            // overlapping the one on show.
            if (!child.gameObject.activeSelf) continue;
            parts.Add((child.gameObject.name, UIRect.ScreenRectOf(child)));
        }
        for (int i = 0; i < parts.Count; i++)
        {
            (string name, Rect r) = parts[i];
            Assert.True(r.xMin >= frame.xMin && r.yMin >= frame.yMin && r.xMax <= frame.xMax && (clippedBelow || r.yMax <= frame.yMax),
                name + " " + r + " pokes out of " + frame);
            // Starting at i + 1 compares each pair once and never a part with itself.
            for (int j = i + 1; j < parts.Count; j++)
                Assert.False(Overlap(r, parts[j].rect), name + " " + r + " overlaps " + parts[j].name + " " + parts[j].rect);
        }
    }

    /// <summary>
    /// Two rectangles overlap when they cross on both axes by more than 0.01, which forgives shared
    /// edges and rounding. With a ending at 100, b starting at 100 or 99.995 counts as apart, while
    /// b starting at 99.9 crosses it on that axis.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) =>
        a.xMin < b.xMax - 0.01f && b.xMin < a.xMax - 0.01f && a.yMin < b.yMax - 0.01f && b.yMin < a.yMax - 0.01f;

    [Fact]
    public void The_pause_screen_panel_has_the_rows_and_the_focus_pause_follows_its_toggle()
    {
        RecordingDisplay window = AttachWindow();
        StartFreeMode();
        UIManager ui = UIManager.instance!;

        // Off from the pause screen's panel: focus loss leaves the level running.
        Tap(Key.Escape);
        Click(LevelBuilder.SettingsButton);
        ShowSettingsPage(SettingsPanelBuilder.Game);
        Click("Focus Pause Button");
        Assert.Equal("OFF", Caption("Focus Pause Button"));
        ShowSettingsPage(SettingsPanelBuilder.Video);
        Click("Frame Cap 144 Button");
        // Two levels to leave: the first Escape closes the settings panel, the second the pause
        // screen, and the level's clock runs again.
        Tap(Key.Escape);
        Tap(Key.Escape);
        Assert.False(ui.pauseScreen.activeSelf);
        Assert.Equal(1f, Time.timeScale);

        Application.isFocused = false;
        Host.RunFrames(3);
        Assert.False(ui.pauseScreen.activeSelf);
        Assert.Equal(1f, Time.timeScale);
        // Focus has to come back first, so that the second half begins with a new loss of focus.
        Application.isFocused = true;
        Host.RunFrames(2);

        // Back on: the next focus loss pauses through the level's own pause.
        Tap(Key.Escape);
        Click(LevelBuilder.SettingsButton);
        ShowSettingsPage(SettingsPanelBuilder.Game);
        Click("Focus Pause Button");
        Assert.Equal("ON", Caption("Focus Pause Button"));
        Tap(Key.Escape);
        Tap(Key.Escape);
        Assert.Equal(1f, Time.timeScale);

        Application.isFocused = false;
        Host.RunFrames(3);
        Assert.True(ui.pauseScreen.activeSelf);
        Assert.Equal(0f, Time.timeScale);

        // The cap was pressed in the panel opened from the pause screen, so that panel reaches the
        // window and the file as well.
        Assert.Equal(144, window.FrameCap);
        Settings saved = Settings.Load(ConfigFolder);
        Assert.True(saved.PauseOnFocusLoss);
        Assert.Equal(144, saved.FrameCap);
    }
}
