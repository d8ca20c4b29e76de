using Crowbot.Platform.Core;

namespace Crowbot.Platform.Audio;

/// <summary>
/// A tree of groups with named, exposed parameters, like a studio desk. Every mixer has a master group and
/// exposes its volume as "Volume" in decibels (-80 = silent, 0 = unchanged). The world's
/// <see cref="Master"/> mixer is where every sound ends: a source with no group plays into its master group,
/// and any other mixer feeds it unless given another output. So the master "Volume" scales everything.
/// </summary>
public sealed class AudioMixer
{
    public const float MinimumDecibels = -80f;
    public const float MaximumDecibels = 20f;
    public const string VolumeParameter = "Volume";

    /// <summary>The master mixer's channel volumes (decibels), beside its "Volume".</summary>
    public const string MusicVolumeParameter = "MusicVolume", EffectsVolumeParameter = "EffectsVolume", VoiceVolumeParameter = "VoiceVolume";

    private readonly List<AudioMixerGroup> _groups = new();
    private readonly Dictionary<string, Exposed> _exposed = new(StringComparer.Ordinal);
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);

    public AudioMixer(string name = "Mixer")
    {
        this.name = name ?? "Mixer";
        master = new AudioMixerGroup(this, "Master", null);
        _groups.Add(master);
        ExposeVolume(VolumeParameter, master);
    }

    /// <summary>The running world's master mixer (see <see cref="AudioSystem.MasterMixer"/>).</summary>
    public static AudioMixer Master => World.Current.GetSystem<AudioSystem>().MasterMixer;

    public string name { get; set; }

    /// <summary>The group at the root of this mixer.</summary>
    public AudioMixerGroup master { get; }

    /// <summary>
    /// Where this mixer's master group plays into. Null means the world's master mixer (or the speakers,
    /// for the master mixer itself).
    /// </summary>
    public AudioMixerGroup? outputAudioMixerGroup { get; set; }

    public IReadOnlyList<AudioMixerGroup> groups => _groups;

    /// <summary>Adds a group under <paramref name="parent"/> (the master group when null).</summary>
    public AudioMixerGroup AddGroup(string groupName, AudioMixerGroup? parent = null)
    {
        if (parent is not null && parent.audioMixer != this)
        {
            Debug.LogError($"AudioMixer '{name}': group '{parent.path}' belongs to another mixer; adding '{groupName}' under Master.");
            parent = null;
        }
        var group = new AudioMixerGroup(this, groupName ?? "Group", parent ?? master);
        _groups.Add(group);
        return group;
    }

    /// <summary>Groups whose path contains <paramref name="subPath"/> (all of them for an empty string).</summary>
    public AudioMixerGroup[] FindMatchingGroups(string subPath)
    {
        var found = new List<AudioMixerGroup>();
        foreach (AudioMixerGroup g in _groups)
        {
            if (string.IsNullOrEmpty(subPath) || g.path.Contains(subPath, StringComparison.OrdinalIgnoreCase))
            {
                found.Add(g);
            }
        }
        return found.ToArray();
    }

    /// <summary>Exposes the volume (in decibels) of <paramref name="group"/> under <paramref name="parameter"/>.</summary>
    public void ExposeVolume(string parameter, AudioMixerGroup group)
    {
        if (string.IsNullOrEmpty(parameter) || group is null || group.audioMixer != this)
        {
            Debug.LogError($"AudioMixer '{name}': cannot expose '{parameter}' for a group of another mixer or no group.");
            return;
        }
        _exposed[parameter] = new Exposed(group, group.volumeDb);
    }

    /// <summary>Sets an exposed parameter. Unknown names and values that are not numbers are refused (logged once) and return false.</summary>
    public bool SetFloat(string parameter, float value)
    {
        if (parameter is null || !_exposed.TryGetValue(parameter, out Exposed exposed))
        {
            ReportOnce("unknown:" + parameter, $"AudioMixer '{name}' has no exposed parameter '{parameter}'.");
            return false;
        }
        if (float.IsNaN(value))
        {
            ReportOnce("nan:" + parameter, $"AudioMixer '{name}': '{parameter}' set to NaN; ignored.");
            return false;
        }
        exposed.Group.volumeDb = value;
        return true;
    }

    /// <summary>Reads an exposed parameter; false (and 0) for an unknown name.</summary>
    public bool GetFloat(string parameter, out float value)
    {
        if (parameter is not null && _exposed.TryGetValue(parameter, out Exposed exposed))
        {
            value = exposed.Group.volumeDb;
            return true;
        }
        value = 0f;
        return false;
    }

    /// <summary>Puts an exposed parameter back to the value it had when it was exposed.</summary>
    public bool ClearFloat(string parameter)
    {
        if (parameter is null || !_exposed.TryGetValue(parameter, out Exposed exposed))
        {
            return false;
        }
        exposed.Group.volumeDb = exposed.Default;
        return true;
    }

    /// <summary>Linear gain for a level in decibels; -80 dB and below is exact silence.</summary>
    public static float DecibelsToGain(float decibels)
    {
        if (float.IsNaN(decibels) || decibels <= MinimumDecibels)
        {
            return 0f;
        }
        return MathF.Pow(10f, MathF.Min(decibels, MaximumDecibels) / 20f);
    }

    /// <summary>Decibels for a linear gain (a slider from 0 to 1 to the mixer's scale); 0 gives -80 dB.</summary>
    public static float GainToDecibels(float gain)
    {
        if (!(gain > 0f))
        {
            return MinimumDecibels;
        }
        return Math.Clamp(20f * MathF.Log10(gain), MinimumDecibels, MaximumDecibels);
    }

    /// <summary>
    /// Decibels for a volume slider's 0-100 %, on a curve that sounds even: the gain is the square of the fraction,
    /// so half way is -12 dB and a quarter -24 dB (a straight decibel scale puts most of its travel near silence).
    /// 0 % is silence.
    /// </summary>
    public static float PercentToDecibels(float percent)
    {
        if (!(percent > 0f)) return MinimumDecibels;
        float f = MathF.Min(percent, 100f) / 100f;
        return GainToDecibels(f * f);
    }

    /// <summary>The slider's percentage for a level in decibels (the inverse of <see cref="PercentToDecibels"/>), 0 to 100.</summary>
    public static float DecibelsToPercent(float decibels)
    {
        if (float.IsNaN(decibels) || decibels <= MinimumDecibels) return 0f;
        return MathF.Min(100f, 100f * MathF.Sqrt(DecibelsToGain(decibels)));
    }

    public override string ToString() => name;

    private void ReportOnce(string key, string message)
    {
        if (_reported.Add(key))
        {
            Debug.LogWarning(message);
        }
    }

    private readonly record struct Exposed(AudioMixerGroup Group, float Default);
}
