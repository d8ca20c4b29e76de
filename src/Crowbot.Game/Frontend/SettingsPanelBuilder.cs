using System.Numerics;
using Crowbot.Game.Art;
using Crowbot.Game.Enemies;
using Crowbot.Game.Player;
using Crowbot.Platform.Audio;
using Crowbot.Platform.Core;
using Crowbot.Platform.Input;
using Crowbot.Platform.Rendering;
using Crowbot.Platform.Storage;
using Crowbot.Platform.UI;

namespace Crowbot.Game.Frontend;

/// <summary>
/// The settings panel the main menu and the pause screen share: a window of pages behind tabs (sound, video,
/// controls, game), each a list of rows that scrolls when it is longer than the window. Every row is one call on its
/// <see cref="SettingsPage"/> below; a new setting goes on the page it belongs to. The sound, quality, interface and
/// mouse rows go through <see cref="SettingMenu"/>, the window rows through <see cref="DisplaySettingMenu"/>, so
/// every choice applies and is saved the one way. The controls screen is built beside the panel and opened from
/// the controls page. The window fits the 1280x720 layout with room to spare.
/// </summary>
public static class SettingsPanelBuilder
{
    public const string Sound = "SOUND", Video = "VIDEO", Controls = "CONTROLS", Game = "GAME";

    private const float Pad = 30f, TabsY = 82f, TabHeight = 48f, TabGap = 10f, PageY = 146f, VisibleRows = 7f;
    private const float ScrollbarWidth = 10f, FooterHeight = 56f, Margin = 24f;
    private const float PageWidth = SettingsPage.ControlX + SettingsPage.ControlWidth + 10f;
    private const float ViewHeight = VisibleRows * SettingsPage.RowPitch;

    public static readonly Vector2 WindowSize = new(Pad + PageWidth + 12f + ScrollbarWidth + Pad,
        PageY + ViewHeight + 18f + FooterHeight + Margin);

    private static readonly string[] Qualities = { "LOW", "MEDIUM", "HIGH" };
    private static readonly string[] WindowModes = { "WINDOWED", "BORDERLESS", "FULLSCREEN" };
    private static readonly string[] HudStyles = { "COMPACT", "TOUCH" };
    private static readonly string[] TransitionKinds = { "FULL", "QUICK" };
    private static readonly Vector2 TopLeft = new(0f, 0f);

    /// <summary>
    /// The parts a caller wires: what to show and hide, the components, the Done button, the control to start on
    /// (the first row of the first page), the pages by their titles, and the controls screen.
    /// </summary>
    public readonly record struct Parts(GameObject root, SettingMenu menu, Button close, KeyBinding closeKey, Selectable first,
        Slider volume, Button controlsButton, ControlsScreen controls, DisplaySettingMenu display, SettingsTabs tabs,
        IReadOnlyDictionary<string, SettingsPage> pages);

    /// <summary>Builds the panel (hidden) and its controls screen (hidden) on <paramref name="layer"/>.</summary>
    public static Parts Build(Transform layer, string name)
    {
        Image veil = UIBuilder.Panel(layer, name, UiTheme.Veil);
        GameObject root = veil.gameObject;
        Image windowImage = UIBuilder.Window(veil.transform, "Window", new Vector2(0.5f, 0.5f), Vector2.Zero, WindowSize);
        UIBuilder.FitInParent(UIRect.Of(windowImage.gameObject), 20f);
        windowImage.color = Color.Hex("#16223A");
        windowImage.outlineColor = UiTheme.PanelEdge;
        Transform window = windowImage.transform;
        Text heading = UIBuilder.Label(window, "Heading", "SETTINGS", new Vector2(0.5f, 0f), new Vector2(0f, 18f),
            new Vector2(WindowSize.X - 60f, 52f), UiTheme.HeadingSize * 0.8f, TextAnchor.MiddleCenter, UiTheme.Text);
        heading.fontStyle = FontStyle.Bold;

        SettingMenu settings = root.AddComponent<SettingMenu>();
        settings.audioMixer = AudioMixer.Master;
        DisplaySettingMenu display = root.AddComponent<DisplaySettingMenu>();
        SettingsTabs tabs = root.AddComponent<SettingsTabs>();
        Settings? saved = Settings.Current;
        InputSystem input = World.Current.GetSystem<InputSystem>();

        string[] titles = { Sound, Video, Controls, Game };
        var pages = new Dictionary<string, SettingsPage>(StringComparer.Ordinal);
        var list = new SettingsPage[titles.Length];
        for (int i = 0; i < titles.Length; i++) list[i] = pages[titles[i]] = Page(window, titles[i], i, titles.Length, tabs);

        // ---- sound ----
        SettingsPage sound = pages[Sound];
        AudioMixer mixer = AudioMixer.Master;
        Slider volume = VolumeRow(sound, "Master Volume", "MASTER VOLUME", mixer, AudioMixer.VolumeParameter, settings.SetMasterVolume);
        VolumeRow(sound, "Music Volume", "MUSIC", mixer, AudioMixer.MusicVolumeParameter, settings.SetMusicVolume);
        VolumeRow(sound, "Effects Volume", "SOUND EFFECTS", mixer, AudioMixer.EffectsVolumeParameter, settings.SetEffectsVolume);
        VolumeRow(sound, "Voice Volume", "VOICES", mixer, AudioMixer.VoiceVolumeParameter, settings.SetVoiceVolume);

        // ---- video ----
        SettingsPage video = pages[Video];
        GameObject[] lit = video.Choice("Quality", "GRAPHICS", Qualities, settings.SetQuality);
        settings.highLighter = lit;
        int now = QualitySettings.GetQualityLevel();
        for (int q = 0; q < lit.Length; q++) lit[q].SetActive(q == now);
        display.windowHighlights = video.Choice("Window", "WINDOW", WindowModes, display.SetWindowMode);
        display.vsyncText = video.Toggle("VSync", "VSYNC", DisplaySettingMenu.CurrentVSync(), display.ToggleVSync);
        display.frameCapHighlights = FrameCapRow(video, display);
        VideoSettingMenu picture = root.AddComponent<VideoSettingMenu>();
        video.Slider("Render Scale", "RENDER SCALE", QualitySettings.MinRenderScale, QualitySettings.MaxRenderScale,
            VideoSettingMenu.CurrentRenderScale(), picture.SetRenderScale, SettingMenu.Percent);
        video.Toggle("Frame Rate", "FRAME RATE (F3)", VideoSettingMenu.CurrentFrameRate, picture.SetFrameRate);
        Button fullscreen = video.Button("Fullscreen Size", "FULLSCREEN SIZE", VideoSettingMenu.FullscreenCaption(), picture.NextFullscreenSize);
        picture.fullscreenText = fullscreen.transform.Find("Text")!.GetComponent<Text>();

        // ---- controls ----
        SettingsPage controlsPage = pages[Controls];
        float sensitivity = saved?.MouseSensitivity ?? input.lookSensitivity;
        controlsPage.Slider("Mouse", "MOUSE SPEED", Settings.MinMouseSensitivity, Settings.MaxMouseSensitivity, sensitivity,
            settings.SetMouseSensitivity, SettingMenu.Times);
        settings.invertText = controlsPage.Toggle("Invert", "INVERT MOUSE", saved?.InvertMouse ?? input.invertLook,
            settings.ToggleInvertMouse);
        string[] mouseChoices = { "PECK / FIRE", "SLAM / ROCKETS", "NOTHING" };
        controlsPage.Choice("Mouse Left", "LEFT MOUSE BUTTON", mouseChoices, settings.SetMouseLeft, SettingMenu.CurrentMouseLeft);
        RenameChoices(controlsPage, "Mouse Left");
        controlsPage.Choice("Mouse Right", "RIGHT MOUSE BUTTON", mouseChoices, settings.SetMouseRight, SettingMenu.CurrentMouseRight);
        RenameChoices(controlsPage, "Mouse Right");
        ControlsScreen? controls = null;
        Button controlsButton = controlsPage.Button("Controls", "KEYS AND PAD BUTTONS", "CHANGE",
            () => controls!.gameObject.SetActive(true));

        // ---- game ----
        SettingsPage game = pages[Game];
        game.Choice("Crowd", "CROWD", Crowbot.Game.Enemies.CrowdDensity.Names, picture.SetCrowd, VideoSettingMenu.CurrentCrowd);
        game.Choice("Hud Style", "HUD STYLE", HudStyles, settings.SetHudStyle, SettingMenu.CurrentHudStyle);
        game.Choice("Transitions", "MENU TRANSITIONS", TransitionKinds, settings.SetTransitions, SettingMenu.CurrentTransitions);
        float scale = World.Current.GetSystem<UISystem>().interfaceScale;
        // 5 % a press of the arrows or the D-pad, from 50 % to 150 %.
        game.Slider("Interface", "INTERFACE SIZE", Settings.MinUiScale, Settings.MaxUiScale, scale, settings.SetUiScale,
            SettingMenu.Percent).keyStep = 0.05f;
        display.focusPauseText = game.Toggle("Focus Pause", "PAUSE WHEN UNFOCUSED", display.CurrentPauseOnFocusLoss(),
            display.TogglePauseOnFocusLoss);
        // A peck or slam turns to the nearest enemy in front; saved at once, read by the robot at each attack.
        game.Toggle("Aim Assist", "AIM ASSIST", () => Settings.Current?.AimAssist ?? true, on =>
        {
            if (Settings.Current is not { } s) return;
            s.AimAssist = on;
            s.Save();
        });
        // The play cameras' view angle; a vehicle's camera still widens with speed and nitro from there.
        Slider fov = game.Slider("Field Of View", "FIELD OF VIEW", Settings.MinFieldOfView, Settings.MaxFieldOfView,
            saved?.FieldOfView ?? Settings.DefaultFieldOfView, settings.SetFieldOfView, SettingMenu.Degrees);
        fov.wholeNumbers = true;
        // Explosions and heavy hits jolt the camera; some players would rather they did not.
        game.Toggle("Camera Shake", "CAMERA SHAKE", () => Settings.Current?.CameraShake ?? true, on =>
        {
            if (Settings.Current is not { } s) return;
            s.CameraShake = on;
            s.Save();
        });

        Button close = UIBuilder.Button(window, "Close Button", "DONE", new Vector2(1f, 1f), new Vector2(-Pad, -Margin),
            new Vector2(220f, FooterHeight), UiTheme.ButtonSize);
        ((Image)close.targetGraphic!).color = UiTheme.Accent;
        close.transform.Find("Text")!.GetComponent<Text>()!.fontStyle = FontStyle.Bold;
        KeyBinding closeKey = UIBuilder.Bind(close, Key.Escape, GamepadButton.East);
        close.onClick.AddPersistentListener(() => root.SetActive(false));
        close.onClick.AddPersistentListener(SettingsPage.Click);
        // The bumpers' hint, drawn with the pad's own bumpers once the pad is used.
        TabsHint.Build(window, new Vector2(Pad, -Margin), new Vector2(300f, FooterHeight));

        controls = ControlsScreen.Build(layer, new Behaviour[] { closeKey });
        tabs.footer = close;
        tabs.over = controls.gameObject;
        tabs.viewHeight = ViewHeight;

        display.Refresh();
        root.SetActive(false);
        return new Parts(root, settings, close, closeKey, list[0].first ?? close, volume, controlsButton, controls, display, tabs, pages);
    }

    /// <summary>Page <paramref name="index"/> of <paramref name="count"/>: its tab across the top, its scrolling view below.</summary>
    private static SettingsPage Page(Transform window, string title, int index, int count, SettingsTabs tabs)
    {
        float tabWidth = (WindowSize.X - 2f * Pad - (count - 1) * TabGap) / count;
        Button tab = UIBuilder.Button(window, TitleCase(title) + " Tab", title, TopLeft,
            new Vector2(Pad + index * (tabWidth + TabGap), TabsY), new Vector2(tabWidth, TabHeight), UiTheme.ButtonSize * 0.75f);
        ((Image)tab.targetGraphic!).color = UiTheme.Button;
        tab.transform.Find("Text")!.GetComponent<Text>()!.fontStyle = FontStyle.Bold;
        int shown = index;
        tab.onClick.AddPersistentListener(() => tabs.Show(shown));
        tab.onClick.AddPersistentListener(SettingsPage.Click);

        UIRect page = UIBuilder.Node(window, TitleCase(title) + " Page", TopLeft, new Vector2(Pad, PageY),
            new Vector2(PageWidth + 12f + ScrollbarWidth, ViewHeight));
        ScrollRect scroll = ScrollingColumn.Build(page.transform, "Rows", Vector2.Zero, new Vector2(PageWidth, ViewHeight), SettingsPage.RowPitch);
        UIRect content = scroll.content!;
        Scrollbar bar = UIBuilder.Scrollbar(page.transform, "Scrollbar", SliderDirection.BottomToTop, new Vector2(1f, 0f),
            Vector2.Zero, new Vector2(ScrollbarWidth, ViewHeight));
        bar.navigable = false;
        scroll.verticalScrollbar = bar;
        bar.gameObject.SetActive(false);

        var made = new SettingsPage(title, page.gameObject, content, tab);
        Append(ref tabs.pages, made);
        Append(ref tabs.scrollbars, bar);
        return made;
    }

    private static void Append<T>(ref T[] array, T item)
    {
        Array.Resize(ref array, array.Length + 1);
        array[^1] = item;
    }

    /// <summary>"SOUND" as "Sound", for object names.</summary>
    private static string TitleCase(string s) => s.Length == 0 ? s : s[..1] + s[1..].ToLowerInvariant();

    /// <summary>Two rows offer the same captions: their buttons are named after the row ("Mouse Left PECK / FIRE Button").</summary>
    private static void RenameChoices(SettingsPage page, string stem)
    {
        foreach (Selectable s in page.rows[^1]) s.gameObject.name = stem + " " + s.gameObject.name;
    }

    /// <summary>A 0-100 % volume slider in whole steps, starting where the mixer's <paramref name="parameter"/> is now.</summary>
    private static Slider VolumeRow(SettingsPage page, string stem, string caption, AudioMixer mixer, string parameter, Action<float> set)
    {
        Slider s = page.Slider(stem, caption, 0f, 100f, SettingMenu.PercentOf(mixer, parameter), set, SettingMenu.VolumeText);
        s.wholeNumbers = true;
        return s;
    }

    /// <summary>The frame caps: the numbers share one width, "UNCAPPED" takes what is left of the row.</summary>
    private static GameObject[] FrameCapRow(SettingsPage page, DisplaySettingMenu display)
    {
        float y = page.Row("Frame Cap", "FRAME CAP (FPS)");
        int[] caps = Settings.FrameCaps;
        var lit = new GameObject[caps.Length];
        var row = new Selectable[caps.Length];
        const float numberWidth = 80f, gap = 8f;
        float x = SettingsPage.ControlX;
        for (int c = 0; c < caps.Length; c++)
        {
            float w = caps[c] > 0 ? numberWidth : SettingsPage.ControlX + SettingsPage.ControlWidth - x;
            string caption = DisplaySettingMenu.FrameCapCaption(caps[c]);
            Button b = page.Plain("Frame Cap " + caption + " Button", caption, new Vector2(x, y), new Vector2(w, SettingsPage.RowHeight));
            x += w + gap;
            int fps = caps[c];
            b.onClick.AddPersistentListener(() => display.SetFrameCap(fps));
            b.onClick.AddPersistentListener(SettingsPage.Click);
            lit[c] = SettingsPage.Highlight(b.transform);
            row[c] = b;
        }
        page.EndRow(row);
        return lit;
    }
}
