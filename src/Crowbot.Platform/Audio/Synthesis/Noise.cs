namespace Crowbot.Platform.Audio.Synthesis;

/// <summary>
/// Noise sources from -1 to 1. Each takes a seed so a recipe sounds the same on every run.
/// </summary>
public static class Noise
{
    /// <summary>Flat hiss: explosions, steam, snares once filtered.</summary>
    public static Signal White(int seed = 1) => new NoiseSignal(NoiseColor.White, seed, 0f);

    /// <summary>Softer, rumbling hiss (-3 dB per octave): wind, engines, rain.</summary>
    public static Signal Pink(int seed = 1) => new NoiseSignal(NoiseColor.Pink, seed, 0f);

    /// <summary>A new random value <paramref name="rate"/> times per second, held in between: retro crunch, random arpeggios.</summary>
    public static Signal Stepped(float rate, int seed = 1) => new NoiseSignal(NoiseColor.Stepped, seed, rate);
}
