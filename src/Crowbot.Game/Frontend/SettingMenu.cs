using Crowbot.Platform.Audio;
using Crowbot.Platform.Core;
using Crowbot.Platform.Rendering;

namespace Crowbot.Game.Frontend;

/// <summary>The settings panel: master volume through the mixer's "Volume", and the graphics quality with a highlight on the choice.</summary>
public class SettingMenu : Behaviour
{
    public AudioMixer? audioMixer;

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
    }

    /// <summary>Sets the quality level at once; only levels 0, 1 and 2 move the highlight.</summary>
    public void SetQuality(int qualityIndex)
    {
        QualitySettings.SetQualityLevel(qualityIndex, true);
        if (qualityIndex < 0 || qualityIndex > 2) return;
        for (int i = 0; i < 3; i++)
        {
            if (i < highLighter.Length && Alive(highLighter[i])) highLighter[i].SetActive(i == qualityIndex);
        }
    }
}
