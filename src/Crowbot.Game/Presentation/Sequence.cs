using Crowbot.Platform.Audio;

namespace Crowbot.Game.Presentation;

/// <summary>One entry of an audio sequence: a source and how long after activation it starts.</summary>
public sealed class Sequence
{
    public AudioSource source = null!;

    /// <summary>Delay in seconds of real time.</summary>
    public float time = 1.0f;
}
