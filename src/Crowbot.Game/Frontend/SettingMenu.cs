using Crowbot.Platform.Audio;
using Crowbot.Platform.Core;
using Crowbot.Platform.Input;
using Crowbot.Platform.Rendering;
using Crowbot.Platform.Storage;
using Crowbot.Platform.UI;

namespace Crowbot.Game.Frontend;

/// <summary>
/// The settings panel: master volume through the mixer's "Volume", and the graphics quality with a highlight on the
/// choice. Both are remembered in the player's settings file: the quality at once, the volume when the slider is let
/// go or the panel closes (a slider drag changes it every frame and the disk need not hear each step). The desktop's
/// own choices sit beside them and are kept the same way: the music, effects and voice volumes (the four sliders run
/// 0-100 % on the mixer's even-sounding curve), the interface size, the mouse-look speed and its inversion.
/// </summary>
public class SettingMenu : Behaviour
{
    public AudioMixer? audioMixer;

    [NonSerialized] private bool _unsaved;

    /// <summary>One highlight per quality level; entries 0, 1 and 2 are used.</summary>
    public GameObject[] highLighter = Array.Empty<GameObject>();

    /// <summary>Passes the slider's value to the mixer unchanged (decibels; the slider's range is set in the scene).</summary>
    public void SetVolume(float volume)
    {
        if (audioMixer is null)
        {
            Debug.LogWarning($"'{name}': no audio mixer to set the volume on.");
            return;
        }
        audioMixer.SetFloat(AudioMixer.VolumeParameter, volume);
        if (Settings.Current is { } s && s.MasterVolume != volume && float.IsFinite(volume))
        {
            s.MasterVolume = Math.Clamp(volume, AudioMixer.MinimumDecibels, AudioMixer.MaximumDecibels);
            _unsaved = true;
        }
    }

    /// <summary>The master volume from a 0-100 % slider: the mixer's "Volume" on the even-sounding curve.</summary>
    public void SetMasterVolume(float percent)
    {
        if (float.IsFinite(percent)) SetVolume(AudioMixer.PercentToDecibels(percent));
    }

    public void SetMusicVolume(float percent) => SetChannel(AudioMixer.MusicVolumeParameter, percent);

    public void SetEffectsVolume(float percent) => SetChannel(AudioMixer.EffectsVolumeParameter, percent);

    public void SetVoiceVolume(float percent) => SetChannel(AudioMixer.VoiceVolumeParameter, percent);

    /// <summary>What a volume slider shows for the mixer's <paramref name="parameter"/> now, 0 to 100.</summary>
    public static float PercentOf(AudioMixer mixer, string parameter) =>
        mixer.GetFloat(parameter, out float db) ? MathF.Round(AudioMixer.DecibelsToPercent(db)) : 100f;

    /// <summary>"80 %" for a volume slider.</summary>
    public static string VolumeText(float percent) =>
        MathF.Round(percent).ToString(System.Globalization.CultureInfo.InvariantCulture) + " %";

    private void SetChannel(string parameter, float percent)
    {
        if (!float.IsFinite(percent)) return;
        if (audioMixer is null)
        {
            Debug.LogWarning($"'{name}': no audio mixer to set the {parameter} on.");
            return;
        }
        float db = AudioMixer.PercentToDecibels(percent);
        audioMixer.SetFloat(parameter, db);
        if (Settings.Current is not { } s) return;
        float before = parameter switch
        {
            AudioMixer.MusicVolumeParameter => s.MusicVolume,
            AudioMixer.EffectsVolumeParameter => s.EffectsVolume,
            _ => s.VoiceVolume,
        };
        if (before == db) return;
        switch (parameter)
        {
            case AudioMixer.MusicVolumeParameter: s.MusicVolume = db; break;
            case AudioMixer.EffectsVolumeParameter: s.EffectsVolume = db; break;
            default: s.VoiceVolume = db; break;
        }
        _unsaved = true;
    }

    /// <summary>Sets the quality level at once; only levels 0, 1 and 2 move the highlight.</summary>
    public void SetQuality(int qualityIndex)
    {
        QualitySettings.SetQualityLevel(qualityIndex, true);
        if (Settings.Current is { } s)
        {
            s.QualityLevel = QualitySettings.GetQualityLevel();
            s.Save();
        }
        if (qualityIndex < 0 || qualityIndex > 2) return;
        for (int i = 0; i < 3; i++)
        {
            if (i < highLighter.Length && Alive(highLighter[i])) highLighter[i].SetActive(i == qualityIndex);
        }
    }

    [NonSerialized] private float _pendingScale = float.NaN;

    /// <summary>Shows the value of the interface-size slider; the panel sets it.</summary>
    public Text? uiScaleText;

    /// <summary>Shows the mouse-look speed; the panel sets it.</summary>
    public Text? sensitivityText;

    /// <summary>Shows whether the mouse look is inverted; the panel sets it.</summary>
    public Text? invertText;

    /// <summary>
    /// The interface size (0.5 to 1.5). A mouse drag on the slider takes effect when the button is let go, so the
    /// slider does not move away under the pointer while it is held; keys and the pad apply it at once.
    /// </summary>
    public void SetUiScale(float scale)
    {
        if (!float.IsFinite(scale)) return;
        _pendingScale = Math.Clamp(scale, Settings.MinUiScale, Settings.MaxUiScale);
        if (uiScaleText is not null && Alive(uiScaleText)) uiScaleText.text = Percent(_pendingScale);
        if (!Input.GetMouseButton(0)) ApplyPendingScale();
    }

    public void SetMouseSensitivity(float sensitivity)
    {
        if (!float.IsFinite(sensitivity)) return;
        float v = Math.Clamp(sensitivity, Settings.MinMouseSensitivity, Settings.MaxMouseSensitivity);
        World.Current.GetSystem<InputSystem>().lookSensitivity = v;
        if (sensitivityText is not null && Alive(sensitivityText)) sensitivityText.text = Times(v);
        if (Settings.Current is { } s && s.MouseSensitivity != v)
        {
            s.MouseSensitivity = v;
            _unsaved = true;
        }
    }

    public void SetInvertMouse(bool invert)
    {
        World.Current.GetSystem<InputSystem>().invertLook = invert;
        if (invertText is not null && Alive(invertText)) invertText.text = invert ? "ON" : "OFF";
        if (Settings.Current is { } s && s.InvertMouse != invert)
        {
            s.InvertMouse = invert;
            s.Save();
        }
    }

    /// <summary>
    /// The play cameras' view angle, <see cref="Settings.MinFieldOfView"/> to <see cref="Settings.MaxFieldOfView"/> degrees
    /// in whole steps: the cameras follow it from the next frame, and it is saved when the slider is let go.
    /// </summary>
    public void SetFieldOfView(float degrees)
    {
        if (!float.IsFinite(degrees) || Settings.Current is not { } s) return;
        float v = MathF.Round(Math.Clamp(degrees, Settings.MinFieldOfView, Settings.MaxFieldOfView));
        if (s.FieldOfView == v) return;
        s.FieldOfView = v;
        _unsaved = true;
    }

    /// <summary>"70°".</summary>
    public static string Degrees(float v) => MathF.Round(v).ToString(System.Globalization.CultureInfo.InvariantCulture) + "\u00B0";

    public void ToggleInvertMouse() => SetInvertMouse(!World.Current.GetSystem<InputSystem>().invertLook);

    protected override void Update()
    {
        if (Input.GetMouseButton(0)) return;
        if (!float.IsNaN(_pendingScale)) ApplyPendingScale();
        // A volume or mouse-speed slider let go (or stepped with the keys): on disk now, not only when the panel closes.
        if (_unsaved)
        {
            _unsaved = false;
            Settings.Current?.Save();
        }
    }

    private void ApplyPendingScale()
    {
        float v = _pendingScale;
        _pendingScale = float.NaN;
        if (float.IsNaN(v)) return;
        UISystem ui = World.Current.GetSystem<UISystem>();
        if (Settings.Current is { } s)
        {
            ui.FollowSettingsScale();
            if (s.UiScale != v)
            {
                s.UiScale = v;
                s.Save();
            }
        }
        else
        {
            ui.interfaceScale = v;
        }
    }

    /// <summary>The HUD's look: 0 compact key prompts, 1 touch buttons; saved at once.</summary>
    public void SetHudStyle(int style) => Save(s => s.TouchHud = style == 1);

    public static int CurrentHudStyle() => Settings.Current?.TouchHud == true ? 1 : 0;

    /// <summary>0 full (timed) menu transitions, 1 quick ones; saved at once.</summary>
    public void SetTransitions(int kind) => Save(s => s.QuickTransitions = kind == 1);

    public static int CurrentTransitions() => Settings.Current?.QuickTransitions == true ? 1 : 0;

    /// <summary>What the left mouse button does in play (see the mouse row's choices); saved at once.</summary>
    public void SetMouseLeft(int choice) => Save(s => s.MouseLeft = Math.Clamp(choice, 0, 2));

    public void SetMouseRight(int choice) => Save(s => s.MouseRight = Math.Clamp(choice, 0, 2));

    public static int CurrentMouseLeft() => Settings.Current?.MouseLeft ?? 0;

    public static int CurrentMouseRight() => Settings.Current?.MouseRight ?? 1;

    private static void Save(Action<Settings> change)
    {
        if (Settings.Current is not { } s) return;
        change(s);
        s.Save();
    }

    /// <summary>"75 %".</summary>
    public static string Percent(float scale) =>
        MathF.Round(scale * 100f).ToString(System.Globalization.CultureInfo.InvariantCulture) + " %";

    /// <summary>"1.5x".</summary>
    public static string Times(float v) => v.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture) + "x";

    protected override void OnDisable()
    {
        ApplyPendingScale();
        if (!_unsaved) return;
        _unsaved = false;
        Settings.Current?.Save();
    }
}
