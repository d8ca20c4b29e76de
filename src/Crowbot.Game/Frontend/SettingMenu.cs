using Crowbot.Platform.Audio;
using Crowbot.Platform.Core;
using Crowbot.Platform.Rendering;
using Crowbot.Platform.Storage;

namespace Crowbot.Game.Frontend;

/// <summary>
/// The settings panel: master volume through the mixer's "Volume", and the graphics quality with a highlight on the
/// choice. Both are remembered in the player's settings file: the quality at once, the volume when the panel closes
/// (a slider drag changes it every frame and the disk need not hear each step).
/// </summary>
public class SettingMenu : Behaviour
{
    public AudioMixer? audioMixer;

    [NonSerialized] private bool _volumeUnsaved;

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
            _volumeUnsaved = true;
        }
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

    protected override void OnDisable()
    {
        if (!_volumeUnsaved) return;
        _volumeUnsaved = false;
        Settings.Current?.Save();
    }
}
