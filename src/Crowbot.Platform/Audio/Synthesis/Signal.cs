namespace Crowbot.Platform.Audio.Synthesis;

/// <summary>
/// A sound (or a control curve such as a frequency sweep) computed one sample at a time. Signals are
/// combined into recipes with operators and the fluent methods below and turned into PCM by
/// <see cref="Synth.Render(float, Signal, int)"/>:
/// <code>
/// Synth.Render(0.15f, Osc.Square(Sweep.Exp(880, 220), 0.25f) * Env.Decay(0.15f));
/// </code>
/// A float converts to a constant signal, so every frequency, width or cutoff may be a number or a curve.
/// One signal object may feed several places of the same recipe (for example one envelope shaping a
/// tone and a noise burst): it computes each sample once. It should not be shared between a delayed
/// branch (<see cref="After"/>) and an undelayed one, since the two would ask for different moments.
/// </summary>
public abstract class Signal
{
    private RenderContext? _context;
    private long _index = -1;
    private float _value;

    // Only this assembly defines signal kinds; recipes build on the factories and Synth.Fn.
    private protected Signal()
    {
    }

    private protected RenderContext Context => _context ?? throw new InvalidOperationException("Signal used outside a render.");

    /// <summary>Prepares the signal and its inputs for a render; a shared input is prepared once.</summary>
    internal void Begin(RenderContext context)
    {
        if (ReferenceEquals(_context, context))
        {
            return;
        }
        _context = context;
        _index = -1;
        _value = 0f;
        OnBegin(context);
    }

    /// <summary>The value at sample <paramref name="index"/>; indexes arrive in order 0, 1, 2...</summary>
    internal float At(long index)
    {
        if (index != _index)
        {
            _index = index;
            float v = Compute(index);
            _value = float.IsFinite(v) ? v : 0f;
        }
        return _value;
    }

    private protected abstract void OnBegin(RenderContext context);

    private protected abstract float Compute(long index);

    public static implicit operator Signal(float value) => new ConstantSignal(value);

    public static Signal operator +(Signal a, Signal b) => new BinarySignal(a, b, BinaryOp.Add);

    public static Signal operator -(Signal a, Signal b) => new BinarySignal(a, b, BinaryOp.Subtract);

    public static Signal operator *(Signal a, Signal b) => new BinarySignal(a, b, BinaryOp.Multiply);

    public static Signal operator -(Signal a) => new BinarySignal(0f, a, BinaryOp.Subtract);

    /// <summary>Scales the signal; the same as multiplying.</summary>
    public Signal Gain(Signal gain) => this * gain;

    /// <summary>Gain in decibels (-6 dB is about half the amplitude).</summary>
    public Signal GainDb(float decibels) => this * MathF.Pow(10f, decibels / 20f);

    /// <summary>Gentle one-pole low-pass (6 dB per octave above <paramref name="cutoff"/> Hz).</summary>
    public Signal LowPass(Signal cutoff) => new OnePoleSignal(this, cutoff, highPass: false);

    /// <summary>Gentle one-pole high-pass (6 dB per octave below <paramref name="cutoff"/> Hz).</summary>
    public Signal HighPass(Signal cutoff) => new OnePoleSignal(this, cutoff, highPass: true);

    /// <summary>
    /// Two-pole state-variable filter (12 dB per octave). <paramref name="q"/> sets the resonance:
    /// 0.707 is flat, higher values ring at the cutoff.
    /// </summary>
    public Signal Filter(FilterMode mode, Signal cutoff, float q = 0.707f) => new StateVariableSignal(this, mode, cutoff, q);

    /// <summary>Resonant low-pass, the classic "wah" when the cutoff sweeps.</summary>
    public Signal ResonantLowPass(Signal cutoff, float q = 2f) => Filter(FilterMode.LowPass, cutoff, q);

    /// <summary>Keeps a band around <paramref name="center"/> Hz; unity gain at the centre, narrower as q grows.</summary>
    public Signal BandPass(Signal center, float q = 1f) => Filter(FilterMode.BandPass, center, q);

    /// <summary>Tanh saturation: rounds peaks off smoothly and never leaves -1..1. Drive above 1 adds grit.</summary>
    public Signal SoftClip(float drive = 1f) => new SoftClipSignal(this, drive);

    /// <summary>
    /// Feedback echo: the dry sound plus repeats every <paramref name="delay"/> seconds, each
    /// <paramref name="feedback"/> times the last; <paramref name="mix"/> is the level of the repeats.
    /// </summary>
    public Signal Echo(float delay, float feedback = 0.35f, float mix = 0.5f) => new EchoSignal(this, delay, feedback, mix);

    /// <summary>Starts this signal <paramref name="seconds"/> later (silent before), for layering events in one sound.</summary>
    public Signal After(float seconds) => new DelayedSignal(this, seconds);
}
