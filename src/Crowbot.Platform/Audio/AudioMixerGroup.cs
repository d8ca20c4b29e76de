namespace Crowbot.Platform.Audio;

/// <summary>
/// A bus of an <see cref="AudioMixer"/> that sources route to (<see cref="AudioSource.outputAudioMixerGroup"/>).
/// Its volume in decibels applies to everything routed to it and to its child groups.
/// </summary>
public sealed class AudioMixerGroup
{
    private float _volumeDb;

    internal AudioMixerGroup(AudioMixer mixer, string name, AudioMixerGroup? parent)
    {
        audioMixer = mixer;
        this.name = name;
        this.parent = parent;
        path = parent is null ? name : parent.path + "/" + name;
        Gain = 1f;
    }

    public string name { get; }

    /// <summary>Where the group sits in its mixer, for example "Master/Music".</summary>
    public string path { get; }

    public AudioMixer audioMixer { get; }

    /// <summary>The group this one feeds; null for the mixer's master group.</summary>
    public AudioMixerGroup? parent { get; }

    /// <summary>Volume in decibels, from -80 (silent) to +20; 0 leaves the sound as it is.</summary>
    public float volumeDb
    {
        get => _volumeDb;
        internal set
        {
            _volumeDb = Math.Clamp(value, AudioMixer.MinimumDecibels, AudioMixer.MaximumDecibels);
            Gain = AudioMixer.DecibelsToGain(_volumeDb);
        }
    }

    /// <summary>The group's own linear gain (not including its parents).</summary>
    internal float Gain { get; private set; }

    public override string ToString() => path;
}
