/*
 * Builds the settings window in code and wires its controls before hiding it. Build puts
 * SettingMenu and DisplaySettingMenu on the veil's object, makes nine rows from top to bottom, and
 * hands both components the texts and highlights that show their state. Sliders and toggles are
 * created with their current values and get their listeners afterwards, so building the panel does
 * not run the setters. The rows are also gathered in a list, from which LinkRows sets the keyboard
 * and pad moves once the footer is in. The constants and the small helpers at the end keep the
 * columns aligned.
 */
using System.Numerics;
using Crowbot.Game.Art;
using Crowbot.Platform.Audio;
using Crowbot.Platform.Core;
using Crowbot.Platform.Input;
using Crowbot.Platform.Rendering;
using Crowbot.Platform.Storage;
using Crowbot.Platform.UI;

namespace Crowbot.Game.Frontend;

/// <summary>
/// The settings panel the main menu and the pause screen share, one row per choice: master volume, graphics quality
/// (with its highlight), the window mode, vsync and the frame cap, interface size, mouse-look speed and inversion,
/// pausing when the window loses focus, and a button to the controls screen, which is built beside it. The sound,
/// quality, interface and mouse rows go through <see cref="SettingMenu"/>, the window rows through
/// <see cref="DisplaySettingMenu"/>, so every choice applies and is saved the one way. The window is sized to fit the
/// 1280x720 layout with room to spare, so it fits every window the interface scales into.
/// </summary>
public static class SettingsPanelBuilder
{
    /// <summary>The volume slider runs in decibels, from silence to the mix as made.</summary>
    public const float MinimumVolume = AudioMixer.MinimumDecibels, MaximumVolume = 0f;

    /// <summary>
    /// Two columns: captions span x 40 to 320 and controls 340 to 780, which leaves a margin of 40
    /// on the right of the window as on the left.
    /// </summary>
    private const float LabelX = 40f, LabelWidth = 280f, ControlX = 340f, ControlWidth = 440f;
    /// <summary>
    /// A pitch of 54 with a height of 42 leaves 12 between rows. ChoiceGap is the horizontal space
    /// between the buttons of one row.
    /// </summary>
    private const float FirstRow = 80f, RowPitch = 54f, RowHeight = 42f, ChoiceGap = 10f;
    /// <summary>
    /// Only the window height depends on this count. It must match the Row(0) to Row(8) calls in
    /// Build, or the last row would run into the footer.
    /// </summary>
    private const int Rows = 9;
    private const float FooterHeight = 56f, Margin = 24f;

    /// <summary>
    /// Comes to 820 by 656: the width is 340 + 440 + 40, the height 80 + 8 * 54 + 42 + 22 + 56 +
    /// 24.
    /// </summary>
    public static readonly Vector2 WindowSize = new(ControlX + ControlWidth + LabelX,
        FirstRow + (Rows - 1) * RowPitch + RowHeight + 22f + FooterHeight + Margin);

    /// <summary>
    /// The position in the array is the quality level passed to SettingMenu.SetQuality, so the
    /// order matters. That method moves the highlight for levels 0 to 2 only, so a fourth name
    /// would need a change there too.
    /// </summary>
    private static readonly string[] Qualities = { "LOW", "MEDIUM", "HIGH" };
    /// <summary>
    /// The position in the array is the mode number passed to DisplaySettingMenu.SetWindowMode, so
    /// reordering the names changes what the buttons do.
    /// </summary>
    private static readonly string[] WindowModes = { "WINDOWED", "BORDERLESS", "FULLSCREEN" };
    private static readonly Vector2 TopLeft = new(0f, 0f);

    /// <summary>The parts a caller wires: what to show and hide, the components, the Done button and the slider to start on.</summary>
    public readonly record struct Parts(GameObject root, SettingMenu menu, Button close, KeyBinding closeKey, Slider volume,
        Button controlsButton, ControlsScreen controls, DisplaySettingMenu display);

    /// <summary>
    /// Top edge of a row, counted from 0 and measured down from the window's top: row 0 is at 80
    /// and row 8 at 80 + 8 * 54 = 512.
    /// </summary>
    private static float Row(int row) => FirstRow + row * RowPitch;

    /// <summary>Builds the panel (hidden) and its controls screen (hidden) on <paramref name="layer"/>.</summary>
    public static Parts Build(Transform layer, string name)
    {
        Image veil = UIBuilder.Panel(layer, name, UiTheme.Veil);
        GameObject root = veil.gameObject;
        Image windowImage = UIBuilder.Window(veil.transform, "Window", new Vector2(0.5f, 0.5f), Vector2.Zero, WindowSize);
        windowImage.color = Color.Hex("#16223A");
        windowImage.outlineColor = UiTheme.PanelEdge;
        Transform window = windowImage.transform;
        Text heading = UIBuilder.Label(window, "Heading", "SETTINGS", new Vector2(0.5f, 0f), new Vector2(0f, 18f),
            new Vector2(WindowSize.X - 60f, 52f), UiTheme.HeadingSize * 0.8f, TextAnchor.MiddleCenter, UiTheme.Text);
        heading.fontStyle = FontStyle.Bold;

        // Both components sit on the object that is shown and hidden, so closing the panel runs
        // SettingMenu.OnDisable, which applies a waiting interface size and saves the volume and
        // mouse speed.
        SettingMenu settings = root.AddComponent<SettingMenu>();
        // Without a mixer SetVolume only logs a warning and returns, so this is set before the
        // slider can call it.
        settings.audioMixer = AudioMixer.Master;
        DisplaySettingMenu display = root.AddComponent<DisplaySettingMenu>();
        // May be null. The mouse rows then start from the input system's live values.
        Settings? saved = Settings.Current;
        InputSystem input = World.Current.GetSystem<InputSystem>();

        float y = Row(0);
        Caption(window, "Volume Caption", "VOLUME", y);
        // Falls back to 0 dB, the top of the slider, when the mixer does not report the parameter.
        // The clamp below keeps a value outside the range from reaching the slider.
        float current = AudioMixer.Master.GetFloat(AudioMixer.VolumeParameter, out float db) ? db : 0f;
        Slider volume = SliderRow(window, "Volume Slider", y, ControlWidth, MinimumVolume, MaximumVolume,
            Math.Clamp(current, MinimumVolume, MaximumVolume));
        volume.onValueChanged.AddPersistentListener(settings.SetVolume);
        // One entry per row, in the order seen on screen. LinkRows takes neighbours in this list
        // as the rows above and below, so a new row must be added at its place.
        var rows = new List<Selectable[]> { new Selectable[] { volume } };

        y = Row(1);
        Caption(window, "Quality Caption", "GRAPHICS", y);
        var lit = new GameObject[Qualities.Length];
        var row = new Selectable[Qualities.Length];
        for (int q = 0; q < Qualities.Length; q++)
        {
            Button b = Choice(window, Qualities[q] + " Button", Qualities[q], q, Qualities.Length, y);
            row[q] = b;
            // A for loop has one variable for all its passes, so a listener capturing q would see
            // 3, its value after the loop. The copy gives each button its own level; mode and fps
            // below do the same.
            int level = q;
            b.onClick.AddPersistentListener(() => settings.SetQuality(level));
            b.onClick.AddPersistentListener(Click);
            lit[q] = Highlight(b.transform);
        }
        settings.highLighter = lit;
        rows.Add(row);
        // Lights the current level directly rather than through SetQuality, which would set the
        // level again and write the settings file. A level outside 0 to 2 leaves all three dark.
        int now = QualitySettings.GetQualityLevel();
        for (int q = 0; q < lit.Length; q++) lit[q].SetActive(q == now);

        y = Row(2);
        Caption(window, "Window Caption", "WINDOW", y);
        var modes = new GameObject[WindowModes.Length];
        row = new Selectable[WindowModes.Length];
        for (int m = 0; m < WindowModes.Length; m++)
        {
            Button b = Choice(window, WindowModes[m] + " Button", WindowModes[m], m, WindowModes.Length, y);
            row[m] = b;
            int mode = m;
            b.onClick.AddPersistentListener(() => display.SetWindowMode(mode));
            b.onClick.AddPersistentListener(Click);
            modes[m] = Highlight(b.transform);
        }
        display.windowHighlights = modes;
        rows.Add(row);

        y = Row(3);
        Caption(window, "VSync Caption", "VSYNC", y);
        Button vsync = Toggle(window, "VSync Button", DisplaySettingMenu.CurrentVSync(), y);
        // The toggle's caption is the child named "Text". The component keeps it so that the ON or
        // OFF can follow later changes.
        display.vsyncText = vsync.transform.Find("Text")!.GetComponent<Text>();
        vsync.onClick.AddPersistentListener(display.ToggleVSync);
        vsync.onClick.AddPersistentListener(Click);
        rows.Add(new Selectable[] { vsync });

        y = Row(4);
        Caption(window, "Frame Cap Caption", "FRAME CAP (FPS)", y);
        int[] caps = Settings.FrameCaps;
        var capLit = new GameObject[caps.Length];
        row = new Selectable[caps.Length];
        // The numbers share one width; "UNCAPPED" takes what is left of the row.
        const float numberWidth = 72f, gap = 8f;
        // Running left edge, since the buttons differ in width and Choice cannot place them.
        float x = ControlX;
        for (int c = 0; c < caps.Length; c++)
        {
            // A cap of 0 or less takes the rest of the row, so it has to be the last entry. After
            // four numbers x is 340 + 4 * (72 + 8) = 660, which leaves 780 - 660 = 120.
            float w = caps[c] > 0 ? numberWidth : ControlX + ControlWidth - x;
            string caption = DisplaySettingMenu.FrameCapCaption(caps[c]);
            Button b = Button(window, "Frame Cap " + caption + " Button", caption, new Vector2(x, y), new Vector2(w, RowHeight));
            row[c] = b;
            x += w + gap;
            int fps = caps[c];
            b.onClick.AddPersistentListener(() => display.SetFrameCap(fps));
            b.onClick.AddPersistentListener(Click);
            capLit[c] = Highlight(b.transform);
        }
        display.frameCapHighlights = capLit;
        rows.Add(row);

        y = Row(5);
        Caption(window, "Interface Caption", "INTERFACE SIZE", y);
        // Read from the running interface system, so slider and text show the size in use now.
        float scale = World.Current.GetSystem<UISystem>().interfaceScale;
        Slider ui = SliderRow(window, "Interface Slider", y, ValuedSliderWidth, Settings.MinUiScale, Settings.MaxUiScale, scale);
        settings.uiScaleText = Value(window, "Interface Value", SettingMenu.Percent(scale), y);
        // SetUiScale only stores the size while the mouse button is down; SettingMenu.Update
        // applies it after the release.
        ui.onValueChanged.AddPersistentListener(settings.SetUiScale);
        rows.Add(new Selectable[] { ui });

        y = Row(6);
        Caption(window, "Mouse Caption", "MOUSE SPEED", y);
        float sensitivity = saved?.MouseSensitivity ?? input.lookSensitivity;
        Slider mouse = SliderRow(window, "Mouse Slider", y, ValuedSliderWidth, Settings.MinMouseSensitivity,
            Settings.MaxMouseSensitivity, sensitivity);
        settings.sensitivityText = Value(window, "Mouse Value", SettingMenu.Times(sensitivity), y);
        mouse.onValueChanged.AddPersistentListener(settings.SetMouseSensitivity);
        rows.Add(new Selectable[] { mouse });

        y = Row(7);
        Caption(window, "Invert Caption", "INVERT MOUSE", y);
        Button invert = Toggle(window, "Invert Button", saved?.InvertMouse ?? input.invertLook, y);
        settings.invertText = invert.transform.Find("Text")!.GetComponent<Text>();
        invert.onClick.AddPersistentListener(settings.ToggleInvertMouse);
        invert.onClick.AddPersistentListener(Click);
        rows.Add(new Selectable[] { invert });

        y = Row(8);
        Caption(window, "Focus Pause Caption", "PAUSE WHEN UNFOCUSED", y);
        Button focus = Toggle(window, "Focus Pause Button", display.CurrentPauseOnFocusLoss(), y);
        display.focusPauseText = focus.transform.Find("Text")!.GetComponent<Text>();
        focus.onClick.AddPersistentListener(display.TogglePauseOnFocusLoss);
        focus.onClick.AddPersistentListener(Click);
        rows.Add(new Selectable[] { focus });

        // Y grows downwards and both footer buttons are anchored to the bottom corners, so the
        // negative offset lifts them off the edge. LabelX moves each one inwards from its side.
        Vector2 footer = new(0f, -Margin);
        Button controlsButton = UIBuilder.Button(window, "Controls Button", "CONTROLS", new Vector2(0f, 1f),
            footer + new Vector2(LabelX, 0f), new Vector2(240f, FooterHeight), UiTheme.ButtonSize * 0.8f);
        ((Image)controlsButton.targetGraphic!).color = UiTheme.Button;
        controlsButton.transform.Find("Text")!.GetComponent<Text>()!.fontStyle = FontStyle.Bold;
        Button close = UIBuilder.Button(window, "Close Button", "DONE", new Vector2(1f, 1f), footer - new Vector2(LabelX, 0f),
            new Vector2(220f, FooterHeight), UiTheme.ButtonSize);
        ((Image)close.targetGraphic!).color = UiTheme.Accent;
        close.transform.Find("Text")!.GetComponent<Text>()!.fontStyle = FontStyle.Bold;
        KeyBinding closeKey = UIBuilder.Bind(close, Key.Escape, GamepadButton.East);
        // Closing only deactivates the panel, so the same instance can be shown again with its
        // listeners in place.
        close.onClick.AddPersistentListener(() => root.SetActive(false));
        close.onClick.AddPersistentListener(Click);

        // Built after the close binding because it takes that binding as an argument.
        ControlsScreen controls = ControlsScreen.Build(layer, new Behaviour[] { closeKey });
        controlsButton.onClick.AddPersistentListener(() => controls.gameObject.SetActive(true));
        controlsButton.onClick.AddPersistentListener(Click);
        rows.Add(new Selectable[] { controlsButton, close });
        // Must follow the last rows.Add: a row missing from the list gets no links and is skipped
        // by its neighbours.
        LinkRows(rows);

        // Runs after the highlight arrays and texts have been assigned to the display component.
        display.Refresh();
        root.SetActive(false);
        return new Parts(root, settings, close, closeKey, volume, controlsButton, controls, display);
    }

    /// <summary>
    /// Up and down step to the nearest control of the next row, left and right stay in the row: the rows hold
    /// controls of different widths, and the nearest widget by distance alone would skip a narrow toggle.
    /// </summary>
    private static void LinkRows(List<Selectable[]> rows)
    {
        // From the volume slider, centred at 340 + 220 = 560 in the window, down goes to MEDIUM:
        // the three quality buttons are centred at 410, 560 and 710. From MEDIUM it goes on to
        // BORDERLESS, then to the lone vsync toggle.
        for (int r = 0; r < rows.Count; r++)
        {
            Selectable[] row = rows[r];
            for (int i = 0; i < row.Length; i++)
            {
                Selectable s = row[i];
                float x = s.screenRect.center.X;
                // The first row has nothing above and the last nothing below, so those links are
                // null. At the ends of a row, left and right point back to the control itself.
                s.selectOnUp = r > 0 ? Nearest(rows[r - 1], x) : null;
                s.selectOnDown = r + 1 < rows.Count ? Nearest(rows[r + 1], x) : null;
                s.selectOnLeft = i > 0 ? row[i - 1] : s;
                s.selectOnRight = i + 1 < row.Length ? row[i + 1] : s;
            }
        }
    }

    /// <summary>
    /// Compares horizontal centres only. The row must hold at least one control, and on a tie the
    /// one further left in the array wins because the comparison is strict.
    /// </summary>
    private static Selectable Nearest(Selectable[] row, float x)
    {
        Selectable best = row[0];
        for (int i = 1; i < row.Length; i++)
            if (MathF.Abs(row[i].screenRect.center.X - x) < MathF.Abs(best.screenRect.center.X - x)) best = row[i];
        return best;
    }

    /// <summary>A slider that has its value written at the end of the row.</summary>
    private const float ValuedSliderWidth = ControlWidth - 120f;

    /// <summary>
    /// The slider is 22 high, so it starts (42 - 22) / 2 = 10 below the row's top to sit level with
    /// the caption.
    /// </summary>
    private static Slider SliderRow(Transform window, string name, float rowY, float width, float min, float max, float value) =>
        UIBuilder.Slider(window, name, TopLeft, new Vector2(ControlX, rowY + (RowHeight - 22f) * 0.5f), new Vector2(width, 22f),
            min, max, value);

    /// <summary>Choice <paramref name="index"/> of <paramref name="count"/> equal buttons across the row.</summary>
    private static Button Choice(Transform window, string name, string caption, int index, int count, float rowY)
    {
        // Takes the gaps off first, then shares out the rest: three choices get (440 - 2 * 10) / 3
        // = 140 each, at x 340, 490 and 640, ending at 780.
        float w = (ControlWidth - (count - 1) * ChoiceGap) / count;
        return Button(window, name, caption, new Vector2(ControlX + index * (w + ChoiceGap), rowY), new Vector2(w, RowHeight));
    }

    /// <summary>
    /// The state passed in sets only the first caption. Later changes are written by the component
    /// that was given the text.
    /// </summary>
    private static Button Toggle(Transform window, string name, bool on, float rowY) =>
        Button(window, name, on ? "ON" : "OFF", new Vector2(ControlX, rowY), new Vector2(140f, RowHeight));

    private static void Caption(Transform window, string name, string text, float y)
    {
        Text t = UIBuilder.Label(window, name, text, TopLeft, new Vector2(LabelX, y), new Vector2(LabelWidth, RowHeight),
            UiTheme.BodySize, TextAnchor.MiddleLeft, UiTheme.TextMuted);
        // Shrinks the text to fit instead of wrapping it, so a long caption such as "PAUSE WHEN
        // UNFOCUSED" stays on one line.
        t.bestFit = true;
        t.wrap = false;
    }

    /// <summary>
    /// Fills the space a shortened slider leaves: from 340 + 320 + 10 = 670, 110 wide, so its right
    /// edge meets the column's end at 780.
    /// </summary>
    private static Text Value(Transform window, string name, string text, float y) =>
        UIBuilder.Label(window, name, text, TopLeft, new Vector2(ControlX + ValuedSliderWidth + 10f, y),
            new Vector2(ControlWidth - ValuedSliderWidth - 10f, RowHeight), UiTheme.BodySize * 0.9f, TextAnchor.MiddleRight, UiTheme.Text);

    private static Button Button(Transform window, string name, string caption, Vector2 position, Vector2 size)
    {
        Button b = UIBuilder.Button(window, name, caption, TopLeft, position, size, UiTheme.ButtonSize * 0.8f);
        ((Image)b.targetGraphic!).color = UiTheme.Button;
        b.transform.Find("Text")!.GetComponent<Text>()!.fontStyle = FontStyle.Bold;
        return b;
    }

    private static GameObject Highlight(Transform parent)
    {
        Image frame = UIBuilder.Panel(parent, "Highlight", UiTheme.Highlight, UiIcons.Frame);
        UIRect.Of(frame.gameObject).Stretch(-4f);
        // The frame lies over the button as its child, so it must not catch the pointer or it
        // could take the clicks.
        frame.raycastTarget = false;
        frame.gameObject.SetActive(false);
        return frame.gameObject;
    }

    private static void Click()
    {
        // Looked up at each click, so the panel can be built before the audio handler exists. With
        // none alive the click is silent.
        Presentation.AudioHandler? audio = Presentation.AudioHandler.instance;
        if (EngineObject.Alive(audio)) audio!.NormalClick();
    }
}
