/*
 * Supplies the leaf and combining nodes of a sound graph. Leaves work out a sample from its index,
 * while combining nodes call At on their inputs and merge or shift what comes back. Begin has to
 * reach a node before its samples are read, since OnBegin hands the render context down to the
 * inputs and sets the delay's offset. Apart from that offset, these nodes carry nothing from one
 * sample to the next.
 */
namespace Crowbot.Platform.Audio.Synthesis;

// The plumbing signals: constants, arithmetic, mixing, custom functions, recorded samples and offsets.

internal sealed class ConstantSignal : Signal
{
    public ConstantSignal(float value)
    {
        // NaN or infinity becomes 0, so one bad constant cannot spread through later products and
        // filter state.
        Value = float.IsFinite(value) ? value : 0f;
    }

    public float Value { get; }

    private protected override void OnBegin(RenderContext context)
    {
    }

    private protected override float Compute(long index) => Value;
}

internal enum BinaryOp
{
    Add,
    Subtract,
    Multiply,
}

internal sealed class BinarySignal : Signal
{
    private readonly Signal _a;
    private readonly Signal _b;
    private readonly BinaryOp _op;

    public BinarySignal(Signal a, Signal b, BinaryOp op)
    {
        // A missing operand counts as 0, so it silences a Multiply, and a Subtract without its
        // first operand gives -b.
        _a = a ?? new ConstantSignal(0f);
        _b = b ?? new ConstantSignal(0f);
        _op = op;
    }

    private protected override void OnBegin(RenderContext context)
    {
        _a.Begin(context);
        _b.Begin(context);
    }

    private protected override float Compute(long index)
    {
        float a = _a.At(index);
        float b = _b.At(index);
        return _op switch
        {
            BinaryOp.Add => a + b,
            BinaryOp.Subtract => a - b,
            _ => a * b,
        };
    }
}

internal sealed class MixSignal : Signal
{
    private readonly Signal[] _inputs;

    public MixSignal(Signal[] inputs)
    {
        // The array is kept, not copied, so changing it later changes the mix.
        _inputs = inputs;
    }

    private protected override void OnBegin(RenderContext context)
    {
        foreach (Signal s in _inputs)
        {
            s.Begin(context);
        }
    }

    private protected override float Compute(long index)
    {
        // Levels add without scaling: three inputs at 0.5 give 1.5, and no inputs give 0.
        float sum = 0f;
        foreach (Signal s in _inputs)
        {
            sum += s.At(index);
        }
        return sum;
    }
}

internal sealed class FunctionSignal : Signal
{
    private readonly Func<float, float> _function;

    public FunctionSignal(Func<float, float> function)
    {
        _function = function;
    }

    private protected override void OnBegin(RenderContext context)
    {
    }

    private protected override float Compute(long index) => _function(Context.TimeOf(index));
}

internal sealed class SamplesSignal : Signal
{
    private readonly float[] _samples;

    public SamplesSignal(float[] samples)
    {
        _samples = samples;
    }

    private protected override void OnBegin(RenderContext context)
    {
    }

    /// <summary>
    /// Reads one stored sample per index without resampling, and is silent past the end.
    /// </summary>
    private protected override float Compute(long index) => index < _samples.Length ? _samples[index] : 0f;
}

internal sealed class DelayedSignal : Signal
{
    private readonly Signal _input;
    private readonly float _seconds;
    private long _offset;

    public DelayedSignal(Signal input, float seconds)
    {
        _input = input;
        _seconds = float.IsFinite(seconds) && seconds > 0f ? seconds : 0f;
    }

    private protected override void OnBegin(RenderContext context)
    {
        _offset = (long)Math.Round(_seconds * context.SampleRate);
        // The delayed part sees its own, shorter sound, so its envelopes end where the whole sound ends.
        _input.Begin(new RenderContext(context.SampleRate, MathF.Max(0f, context.Duration - _seconds)));
    }

    /// <summary>
    /// With an offset of 441 samples, index 441 reads the input's index 0; until then the input is
    /// not asked, so its state does not advance.
    /// </summary>
    private protected override float Compute(long index) => index < _offset ? 0f : _input.At(index - _offset);
}
