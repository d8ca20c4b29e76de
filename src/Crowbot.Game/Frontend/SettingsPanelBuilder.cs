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
/// The settings panel the main menu and the pause screen share: master volume, graphics quality (with its
/// highlight), interface size, mouse-look speed and inversion, and a button to the controls screen, which is built
/// beside it. Every control goes through <see cref="SettingMenu"/>, so the choices apply and are saved the one way.
/// </summary>
public static class SettingsPanelBuilder
{
    /// <summary>The volume slider runs in decibels, from silence to the mix as made.</summary>
    public const float MinimumVolume = AudioMixer.MinimumDecibels, MaximumVolume = 0f;

    public static readonly Vector2 WindowSize = new(720f, 560f);

    private static readonly string[] Qualities = { "LOW", "MEDIUM", "HIGH" };
    private static readonly Vector2 TopLeft = new(0f, 0f);
    private const float LabelX = 40f, ControlX = 280f, ControlWidth = 400f;

    /// <summary>The parts a caller wires: what to show and hide, the component, the Done button and the slider to start on.</summary>
    public readonly record struct Parts(GameObject root, SettingMenu menu, Button close, KeyBinding closeKey, Slider volume,
        Button controlsButton, ControlsScreen controls);

    /// <summary>Builds the panel (hidden) and its controls screen (hidden) on <paramref name="layer"/>.</summary>
    public static Parts Build(Transform layer, string name)
    {
        Image veil = UIBuilder.Panel(layer, name, UiTheme.Veil);
        GameObject root = veil.gameObject;
        Image windowImage = UIBuilder.Window(veil.transform, "Window", new Vector2(0.5f, 0.5f), Vector2.Zero, WindowSize);
        windowImage.color = Color.Hex("#16223A");
        windowImage.outlineColor = UiTheme.PanelEdge;
        Transform window = windowImage.transform;
        Text heading = UIBuilder.Label(window, "Heading", "SETTINGS", new Vector2(0.5f, 0f), new Vector2(0f, 24f),
            new Vector2(WindowSize.X - 60f, 52f), UiTheme.HeadingSize * 0.8f, TextAnchor.MiddleCenter, UiTheme.Text);
        heading.fontStyle = FontStyle.Bold;

        SettingMenu settings = root.AddComponent<SettingMenu>();
        settings.audioMixer = AudioMixer.Master;
        Settings? saved = Settings.Current;
        InputSystem input = World.Current.GetSystem<InputSystem>();

        Caption(window, "Volume Caption", "VOLUME", 96f);
        float current = AudioMixer.Master.GetFloat(AudioMixer.VolumeParameter, out float db) ? db : 0f;
        Slider volume = UIBuilder.Slider(window, "Volume Slider", TopLeft, new Vector2(ControlX, 107f), new Vector2(ControlWidth, 22f),
            MinimumVolume, MaximumVolume, Math.Clamp(current, MinimumVolume, MaximumVolume));
        volume.onValueChanged.AddPersistentListener(settings.SetVolume);

        Caption(window, "Quality Caption", "GRAPHICS", 160f);
        var lit = new GameObject[Qualities.Length];
        for (int q = 0; q < Qualities.Length; q++)
        {
            Button b = Button(window, Qualities[q] + " Button", Qualities[q], new Vector2(ControlX + q * 138f, 157f), new Vector2(124f, 50f));
            int level = q;
            b.onClick.AddPersistentListener(() => settings.SetQuality(level));
            b.onClick.AddPersistentListener(Click);
            lit[q] = Highlight(b.transform);
        }
        settings.highLighter = lit;
        int now = QualitySettings.GetQualityLevel();
        for (int q = 0; q < lit.Length; q++) lit[q].SetActive(q == now);

        Caption(window, "Interface Caption", "INTERFACE SIZE", 232f);
        float scale = World.Current.GetSystem<UISystem>().interfaceScale;
        Slider ui = UIBuilder.Slider(window, "Interface Slider", TopLeft, new Vector2(ControlX, 243f), new Vector2(290f, 22f),
            Settings.MinUiScale, Settings.MaxUiScale, scale);
        settings.uiScaleText = Value(window, "Interface Value", SettingMenu.Percent(scale), 232f);
        ui.onValueChanged.AddPersistentListener(settings.SetUiScale);

        Caption(window, "Mouse Caption", "MOUSE SPEED", 296f);
        float sensitivity = saved?.MouseSensitivity ?? input.lookSensitivity;
        Slider mouse = UIBuilder.Slider(window, "Mouse Slider", TopLeft, new Vector2(ControlX, 307f), new Vector2(290f, 22f),
            Settings.MinMouseSensitivity, Settings.MaxMouseSensitivity, sensitivity);
        settings.sensitivityText = Value(window, "Mouse Value", SettingMenu.Times(sensitivity), 296f);
        mouse.onValueChanged.AddPersistentListener(settings.SetMouseSensitivity);

        Caption(window, "Invert Caption", "INVERT MOUSE", 360f);
        Button invert = Button(window, "Invert Button", (saved?.InvertMouse ?? input.invertLook) ? "ON" : "OFF",
            new Vector2(ControlX, 357f), new Vector2(160f, 50f));
        settings.invertText = invert.transform.Find("Text")!.GetComponent<Text>();
        invert.onClick.AddPersistentListener(settings.ToggleInvertMouse);
        invert.onClick.AddPersistentListener(Click);

        Button controlsButton = Button(window, "Controls Button", "CONTROLS", new Vector2(LabelX, WindowSize.Y - 84f), new Vector2(260f, 60f));
        Button close = UIBuilder.Button(window, "Close Button", "DONE", new Vector2(1f, 1f), new Vector2(-40f, -24f), new Vector2(220f, 60f),
            UiTheme.ButtonSize);
        ((Image)close.targetGraphic!).color = UiTheme.Accent;
        close.transform.Find("Text")!.GetComponent<Text>()!.fontStyle = FontStyle.Bold;
        KeyBinding closeKey = UIBuilder.Bind(close, Key.Escape, GamepadButton.East);
        close.onClick.AddPersistentListener(() => root.SetActive(false));
        close.onClick.AddPersistentListener(Click);

        ControlsScreen controls = ControlsScreen.Build(layer, new Behaviour[] { closeKey });
        controlsButton.onClick.AddPersistentListener(() => controls.gameObject.SetActive(true));
        controlsButton.onClick.AddPersistentListener(Click);

        root.SetActive(false);
        return new Parts(root, settings, close, closeKey, volume, controlsButton, controls);
    }

    private static void Caption(Transform window, string name, string text, float y) =>
        UIBuilder.Label(window, name, text, TopLeft, new Vector2(LabelX, y), new Vector2(230f, 44f), UiTheme.BodySize,
            TextAnchor.MiddleLeft, UiTheme.TextMuted);

    private static Text Value(Transform window, string name, string text, float y) =>
        UIBuilder.Label(window, name, text, TopLeft, new Vector2(ControlX + 300f, y), new Vector2(100f, 44f), UiTheme.BodySize * 0.9f,
            TextAnchor.MiddleRight, UiTheme.Text);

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
        UIRect.Of(frame.gameObject).Stretch(-6f);
        frame.raycastTarget = false;
        frame.gameObject.SetActive(false);
        return frame.gameObject;
    }

    private static void Click()
    {
        Presentation.AudioHandler? audio = Presentation.AudioHandler.instance;
        if (EngineObject.Alive(audio)) audio!.NormalClick();
    }
}
