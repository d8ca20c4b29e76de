/*
 * Shapes an input signal sample by sample with filters, soft clipping and echo. OnBegin starts the
 * inputs and clears the filter and echo memory, so a new render does not inherit the tail of the
 * last one. The filters and the echo advance their memory by one step on each Compute call,
 * whatever the index, so samples must be computed once each and in order.
 */
namespace Crowbot.Platform.Audio.Synthesis;

// Filters and effects. Cutoffs may be curves; a constant cutoff computes its coefficients once.

internal static class FilterMath
{
    /// <summary>
    /// The ceiling, 21609 Hz at a rate of 44100, stays below half the sample rate, where the
    /// tangent in SetCutoff would blow up. NaN and infinity end at the 1 Hz floor.
    /// </summary>
    public static float ClampCutoff(float hz, int sampleRate) =>
        Math.Clamp(float.IsFinite(hz) ? hz : 0f, 1f, sampleRate * 0.49f);
}

internal sealed class OnePoleSignal : Signal
{
    private readonly Signal _input;
    private readonly Signal _cutoff;
    private readonly bool _highPass;
    private float _y;
    /// <summary>
    /// A negative value means the cutoff is a curve and the coefficient is worked out per sample;
    /// real coefficients are never negative.
    /// </summary>
    private float _fixedCoefficient = -1f;

    public OnePoleSignal(Signal input, Signal cutoff, bool highPass)
    {
        _input = input;
        _cutoff = cutoff ?? new ConstantSignal(1000f);
        _highPass = highPass;
    }

    private protected override void OnBegin(RenderContext context)
    {
        _input.Begin(context);
        _cutoff.Begin(context);
        _y = 0f;
        _fixedCoefficient = _cutoff is ConstantSignal c ? Coefficient(c.Value, context.SampleRate) : -1f;
    }

    /// <summary>
    /// The share of the gap to the input closed per sample: 1000 Hz at a rate of 44100 gives about
    /// 0.133.
    /// </summary>
    private static float Coefficient(float hz, int sampleRate) =>
        1f - MathF.Exp(-2f * MathF.PI * FilterMath.ClampCutoff(hz, sampleRate) / sampleRate);

    private protected override float Compute(long index)
    {
        float x = _input.At(index);
        float a = _fixedCoefficient >= 0f ? _fixedCoefficient : Coefficient(_cutoff.At(index), Context.SampleRate);
        // The low-pass state moves first and the high-pass is what remains, so the two outputs add
        // up to the input. With a coefficient of 0.133, a jump from 0 to 1 gives 0.133 low and
        // 0.867 high.
        _y += a * (x - _y);
        return _highPass ? x - _y : _y;
    }
}

/// <summary>Andrew Simper's trapezoidal state-variable filter: stable under fast cutoff sweeps and high resonance.</summary>
internal sealed class StateVariableSignal : Signal
{
    private readonly Signal _input;
    private readonly FilterMode _mode;
    private readonly Signal _cutoff;
    private readonly float _k;
    private float _ic1;
    private float _ic2;
    private bool _fixed;
    private float _a1, _a2, _a3;

    public StateVariableSignal(Signal input, FilterMode mode, Signal cutoff, float q)
    {
        _input = input;
        _mode = mode;
        _cutoff = cutoff ?? new ConstantSignal(1000f);
        float safeQ = float.IsFinite(q) ? Math.Clamp(q, 0.1f, 50f) : 0.707f;
        // Damping is the inverse of resonance: q of 50 gives 0.02, and the lower limit of 0.1
        // gives 10 and keeps the division finite.
        _k = 1f / safeQ;
    }

    private protected override void OnBegin(RenderContext context)
    {
        _input.Begin(context);
        _cutoff.Begin(context);
        _ic1 = _ic2 = 0f;
        _fixed = _cutoff is ConstantSignal;
        if (_cutoff is ConstantSignal c)
        {
            SetCutoff(c.Value, context.SampleRate);
        }
    }

    private void SetCutoff(float hz, int sampleRate)
    {
        // The tangent makes up for the frequency warping of the trapezoidal method, so the filter
        // acts at the requested cutoff.
        float g = MathF.Tan(MathF.PI * FilterMath.ClampCutoff(hz, sampleRate) / sampleRate);
        _a1 = 1f / (1f + g * (g + _k));
        _a2 = g * _a1;
        _a3 = g * _a2;
    }

    private protected override float Compute(long index)
    {
        float v0 = _input.At(index);
        if (!_fixed)
        {
            // Only the coefficients change here; the two state values carry on, which keeps a
            // sweep continuous.
            SetCutoff(_cutoff.At(index), Context.SampleRate);
        }
        float v3 = v0 - _ic2;
        float v1 = _a1 * _ic1 + _a2 * v3;
        float v2 = _ic2 + _a2 * _ic1 + _a3 * v3;
        // Both outputs must be computed before this point, because v1 and v2 each read the old
        // state values.
        _ic1 = 2f * v1 - _ic1;
        _ic2 = 2f * v2 - _ic2;
        // The fallback mode equals low-pass plus high-pass, which leaves a notch at the cutoff.
        return _mode switch
        {
            FilterMode.LowPass => v2,
            // Scaled by k so the centre of the band passes at unity whatever the resonance.
            FilterMode.BandPass => _k * v1,
            FilterMode.HighPass => v0 - _k * v1 - v2,
            _ => v0 - _k * v1,
        };
    }
}

internal sealed class SoftClipSignal : Signal
{
    private readonly Signal _input;
    private readonly float _drive;

    public SoftClipSignal(Signal input, float drive)
    {
        _input = input;
        _drive = float.IsFinite(drive) && drive > 0f ? drive : 1f;
    }

    private protected override void OnBegin(RenderContext context) => _input.Begin(context);

    /// <summary>
    /// Output stays within -1 to 1, while quiet input is raised by roughly the drive: 0.1 at drive
    /// 2 gives about 0.197.
    /// </summary>
    private protected override float Compute(long index) => MathF.Tanh(_input.At(index) * _drive);
}

internal sealed class EchoSignal : Signal
{
    private readonly Signal _input;
    private readonly float _delay;
    private readonly float _feedback;
    private readonly float _mix;
    private float[] _line = Array.Empty<float>();
    private int _cursor;

    public EchoSignal(Signal input, float delay, float feedback, float mix)
    {
        _input = input;
        _delay = EnvelopeMath.Seconds(delay);
        // Feedback at or above 1 would grow without end.
        _feedback = float.IsFinite(feedback) ? Math.Clamp(feedback, 0f, 0.95f) : 0f;
        _mix = float.IsFinite(mix) ? Math.Clamp(mix, 0f, 1f) : 0f;
    }

    private protected override void OnBegin(RenderContext context)
    {
        _input.Begin(context);
        // At least one slot keeps the cursor valid, so even a zero delay echoes one sample later.
        int length = Math.Max(1, (int)Math.Round(_delay * context.SampleRate));
        _line = new float[length];
        _cursor = 0;
    }

    private protected override float Compute(long index)
    {
        float x = _input.At(index);
        // The slot under the cursor holds the oldest entry, written one full delay ago, and must
        // be read before it is overwritten.
        float delayed = _line[_cursor];
        // Feedback goes into the line and mix only into the output: a single 1 with feedback 0.5
        // and mix 0.4 returns as 0.4, 0.2, then 0.1, one delay apart.
        _line[_cursor] = x + delayed * _feedback;
        _cursor = _cursor + 1 == _line.Length ? 0 : _cursor + 1;
        return x + delayed * _mix;
    }
}
