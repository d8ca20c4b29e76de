namespace Crowbot.Platform.Audio.Synthesis;

/// <summary>
/// Loudness envelopes from 0 to 1, meant to multiply a tone: <c>Osc.Saw(220) * Env.Adsr(0.01f, 0.1f, 0.6f, 0.2f)</c>.
/// Times are in seconds from the start of the sound.
/// </summary>
public static class Env
{
    /// <summary>
    /// Attack-decay-sustain-release with straight segments. The note is released at <paramref name="gate"/>
    /// seconds; by default that is the sound's length minus the release, so the release ends with the sound.
    /// </summary>
    public static Signal Adsr(float attack, float decay, float sustain, float release, float gate = -1f) =>
        new AdsrSignal(attack, decay, sustain, release, gate);

    /// <summary>Starts at 1 and falls exponentially, reaching -60 dB (0.001) after <paramref name="seconds"/>: hits, plucks, zaps.</summary>
    public static Signal Decay(float seconds) => new DecaySignal(0f, seconds);

    /// <summary>A straight rise over <paramref name="attack"/> seconds, then <see cref="Decay"/> over <paramref name="decay"/> seconds: a pluck without a click.</summary>
    public static Signal AttackDecay(float attack, float decay) => new DecaySignal(attack, decay);

    /// <summary>1 from <paramref name="start"/> to <paramref name="end"/> seconds, 0 elsewhere (hard edges: use under a filter or for control).</summary>
    public static Signal Gate(float start, float end) => new GateSignal(start, end);
}
