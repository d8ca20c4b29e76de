namespace Crowbot.Platform.Audio;

/// <summary>
/// One sound that started, as the audio system saw it at that moment: which source and clip, whether it was a
/// one-shot, the source's volume and mute, and the gain it reached the speakers with after the mixer.
/// </summary>
public readonly record struct AudioPlayRecord(
    AudioSource? Source,
    AudioClip Clip,
    bool OneShot,
    float Volume,
    bool Muted,
    float Gain,
    AudioMixerGroup? Group,
    int Frame,
    float Time)
{
    public string ClipName => Clip.name;

    /// <summary>True when something would be heard: not muted and not turned down to nothing anywhere on the way.</summary>
    public bool Audible => Gain > 0f;
}
