namespace Crowbot.Platform.Audio.Synthesis;

/// <summary>
/// What a signal knows about the render it takes part in: the sample rate and how long the sound lasts.
/// Envelopes and sweeps that are not given their own length stretch over <see cref="Duration"/>.
/// </summary>
public sealed class RenderContext
{
    public RenderContext(int sampleRate, float duration)
    {
        SampleRate = sampleRate > 0 ? sampleRate : Synth.DefaultSampleRate;
        Duration = duration > 0f && float.IsFinite(duration) ? duration : 0f;
        SampleTime = 1.0 / SampleRate;
    }

    public int SampleRate { get; }

    /// <summary>Length of the sound in seconds.</summary>
    public float Duration { get; }

    /// <summary>Seconds per sample.</summary>
    public double SampleTime { get; }

    /// <summary>Time in seconds of sample <paramref name="index"/>.</summary>
    public float TimeOf(long index) => (float)(index * SampleTime);
}
