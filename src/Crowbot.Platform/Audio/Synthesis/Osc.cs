namespace Crowbot.Platform.Audio.Synthesis;

/// <summary>
/// Oscillators from -1 to 1. The frequency (Hz) may be a constant or any signal, so sweeps, vibrato
/// (<c>Osc.Sine(440 + Osc.Sine(6) * 8)</c>) and FM come for free. Square and saw are band-limited
/// (PolyBLEP) so high notes do not whistle with aliasing.
/// </summary>
public static class Osc
{
    public static Signal Sine(Signal frequency) => new OscillatorSignal(Waveform.Sine, frequency, null);

    /// <summary>Pulse wave; <paramref name="width"/> is the fraction of each cycle spent high (0.5 = square, 0.125 = thin and nasal).</summary>
    public static Signal Square(Signal frequency, Signal? width = null) => new OscillatorSignal(Waveform.Square, frequency, width ?? 0.5f);

    /// <summary>Rising sawtooth: bright and buzzy, good under a low-pass.</summary>
    public static Signal Saw(Signal frequency) => new OscillatorSignal(Waveform.Saw, frequency, null);

    /// <summary>Triangle: soft and flute-like, the chiptune bass.</summary>
    public static Signal Triangle(Signal frequency) => new OscillatorSignal(Waveform.Triangle, frequency, null);
}
