namespace Crowbot.Platform.Audio.Synthesis;

/// <summary>
/// Control curves for pitch (or cutoff, width, volume): <c>Osc.Sine(Sweep.Exp(1200, 80, 0.2f))</c>.
/// A sweep without its own length runs over the whole sound; after its length it holds the end value.
/// </summary>
public static class Sweep
{
    /// <summary>Straight line from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public static Signal Linear(float from, float to, float seconds = -1f) => new SweepSignal(from, to, seconds, exponential: false);

    /// <summary>
    /// Exponential glide, even in musical terms (each octave takes the same time): the natural choice for pitch
    /// drops and risers. Both ends must be above zero; otherwise it glides in a straight line.
    /// </summary>
    public static Signal Exp(float from, float to, float seconds = -1f) => new SweepSignal(from, to, seconds, exponential: true);

    /// <summary>Holds each value for <paramref name="stepSeconds"/>, then the next: arpeggios and blip-blip pickups. The last value holds.</summary>
    public static Signal Steps(float stepSeconds, params float[] values) => new StepsSignal(stepSeconds, values);
}
