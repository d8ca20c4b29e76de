using Crowbot.Platform.Audio.Synthesis;

namespace Crowbot.Game.Art;

/// <summary>
/// The band behind both music loops: a chiptune-leaning kit that stays readable on laptop speakers.
/// Every instrument is quiet enough on its own that a full arrangement sums well below full scale
/// before the final level is set.
/// </summary>
internal static class Instruments
{
    /// <summary>Saw bass with a sub-octave square under a filter that snaps shut: punchy without mud.</summary>
    public static readonly Instrument Bass = (f, held) =>
        (Osc.Saw(f) * 0.7f + Osc.Square(f * 0.5f) * 0.4f)
            .ResonantLowPass(Sweep.Exp(2200f, 380f, 0.16f), 1.3f)
        * Env.Adsr(0.004f, 0.09f, 0.65f, 0.03f);

    /// <summary>Kick: a sine falling from 160 Hz with a click on top so it cuts through the bass.</summary>
    public static readonly Instrument Kick = (f, held) =>
        Osc.Sine(Sweep.Exp(165f, 45f, 0.11f)) * Env.Decay(0.32f)
        + Noise.White(3).HighPass(3000f) * Env.Decay(0.012f) * 0.3f;

    /// <summary>Snare: a band of noise over a short tonal body.</summary>
    public static readonly Instrument Snare = (f, held) =>
        Noise.White(5).BandPass(2600f, 0.7f) * Env.Decay(0.2f) * 0.9f
        + Osc.Triangle(Sweep.Exp(240f, 170f, 0.05f)) * Env.Decay(0.09f) * 0.6f;

    /// <summary>Closed hi-hat: a tick of bright noise.</summary>
    public static readonly Instrument Hat = (f, held) =>
        Noise.White(7).HighPass(7500f) * Env.Decay(0.045f);

    /// <summary>Open hi-hat, for the off-beats of the busier sections.</summary>
    public static readonly Instrument OpenHat = (f, held) =>
        Noise.White(9).HighPass(6500f) * Env.AttackDecay(0.002f, 0.22f);

    /// <summary>Crash cymbal marking the start of a section.</summary>
    public static readonly Instrument Crash = (f, held) =>
        (Noise.White(13).HighPass(4000f) + Noise.White(17).BandPass(6200f, 2f) * 0.5f) * Env.AttackDecay(0.003f, 1.4f) * 0.7f;

    /// <summary>Off-beat chord stab: two slightly detuned waves through a bright filter, plucked.</summary>
    public static readonly Instrument Stab = (f, held) =>
        (Osc.Square(f, 0.3f) * 0.5f + Osc.Saw(f * 1.006f) * 0.5f).LowPass(2600f).HighPass(40f)
        * Env.AttackDecay(0.003f, 0.28f);

    /// <summary>Soft pad for held chords: a slow swell of detuned saws under a dark filter.</summary>
    public static readonly Instrument Pad = (f, held) =>
        (Osc.Saw(f) + Osc.Saw(f * 1.008f)).LowPass(1100f) * 0.5f
        * Env.Adsr(0.12f, 0.3f, 0.75f, 0.25f);

    /// <summary>Lead: a narrow square with a delayed vibrato, the classic arcade voice (high-passed: a narrow pulse carries DC).</summary>
    public static readonly Instrument Lead = (f, held) =>
        Osc.Square(f * (1f + Osc.Sine(5.5f) * Sweep.Linear(0f, 0.012f, 0.4f)), 0.25f).LowPass(5000f).HighPass(40f)
        * Env.Adsr(0.006f, 0.06f, 0.7f, 0.05f);

    /// <summary>Bell-like pluck for arpeggios: a triangle with a quiet octave above.</summary>
    public static readonly Instrument Pluck = (f, held) =>
        (Osc.Triangle(f) + Osc.Sine(f * 2f) * 0.35f) * Env.AttackDecay(0.002f, 0.35f);
}
