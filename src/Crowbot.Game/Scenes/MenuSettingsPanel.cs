using System.Numerics;
using Crowbot.Game.Art;
using Crowbot.Game.Frontend;
using Crowbot.Platform.Audio;
using Crowbot.Platform.Core;
using Crowbot.Platform.Input;
using Crowbot.Platform.Rendering;
using Crowbot.Platform.UI;
using static Crowbot.Game.Scenes.MenuWidgets;

namespace Crowbot.Game.Scenes;

/// <summary>The settings panel over the main menu: a volume slider and three quality buttons with a highlight on the chosen one.</summary>
internal static class MenuSettingsPanel
{
    /// <summary>The slider runs in decibels, from silence to the mix as made.</summary>
    public const float MinimumVolume = AudioMixer.MinimumDecibels, MaximumVolume = 0f;

    private static readonly string[] Qualities = { "LOW", "MEDIUM", "HIGH" };

    public static (GameObject panel, SettingMenu settings) Build(MenuShared shared, Button opener)
    {
        var (root, window) = Modal(shared.panels, "Settings Panel", "SETTINGS", "", new Vector2(640f, 420f));
        SettingMenu settings = root.AddComponent<SettingMenu>();
        settings.audioMixer = AudioMixer.Master;

        Label(window, "Volume Caption", "VOLUME", TopLeft, new Vector2(50f, 100f), new Vector2(200f, 40f), UiTheme.BodySize,
            TextAnchor.MiddleLeft, UiTheme.TextMuted);
        float current = AudioMixer.Master.GetFloat(AudioMixer.VolumeParameter, out float db) ? db : 0f;
        Slider volume = UIBuilder.Slider(window, "Volume Slider", TopLeft, new Vector2(50f, 150f), new Vector2(540f, 22f), MinimumVolume,
            MaximumVolume, Math.Clamp(current, MinimumVolume, MaximumVolume));
        volume.onValueChanged.AddPersistentListener(settings.SetVolume);

        Label(window, "Quality Caption", "GRAPHICS", TopLeft, new Vector2(50f, 200f), new Vector2(200f, 40f), UiTheme.BodySize,
            TextAnchor.MiddleLeft, UiTheme.TextMuted);
        var lit = new GameObject[Qualities.Length];
        for (int q = 0; q < Qualities.Length; q++)
        {
            Button b = Button(window, Qualities[q] + " Button", Qualities[q], TopLeft, new Vector2(50f + q * 185f, 248f),
                new Vector2(170f, 60f));
            int level = q;
            b.onClick.AddPersistentListener(() => settings.SetQuality(level));
            b.onClick.AddPersistentListener(ClickSound);
            lit[q] = Highlight(b.transform);
        }
        settings.highLighter = lit;
        int now = QualitySettings.GetQualityLevel();
        for (int q = 0; q < lit.Length; q++) lit[q].SetActive(q == now);

        Button close = Button(window, "Close Button", "DONE", Bottom, new Vector2(0f, -26f), new Vector2(220f, 60f), Weight.Primary,
            UiIcons.Tick);
        Bind(close, Key.Escape, showKey: true, GamepadButton.East);
        close.onClick.AddPersistentListener(() => root.SetActive(false));
        close.onClick.AddPersistentListener(ClickSound);
        opener.onClick.AddPersistentListener(() => root.SetActive(true));
        opener.onClick.AddPersistentListener(ClickSound);

        ModalPanel modal = root.AddComponent<ModalPanel>();
        modal.defaultSelection = volume;
        modal.suspended = new Behaviour[] { shared.backKey };
        return (root, settings);
    }

    private static void ClickSound()
    {
        Crowbot.Game.Presentation.AudioHandler? audio = Crowbot.Game.Presentation.AudioHandler.instance;
        if (EngineObject.Alive(audio)) audio!.NormalClick();
    }
}
