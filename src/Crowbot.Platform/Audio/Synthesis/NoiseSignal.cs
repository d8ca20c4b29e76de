/*
 * Generates repeatable noise from a 32-bit xorshift state, either raw, filtered to pink, or held
 * between draws. OnBegin restores the seed and clears the filter and hold state, so each render
 * replays the same sequence. Compute advances that state, so samples must be taken in order; the
 * per-index cache in Signal.At stops a shared source from drawing twice.
 */
namespace Crowbot.Platform.Audio.Synthesis;

internal enum NoiseColor
{
    White,
    Pink,
    Stepped,
}

internal sealed class NoiseSignal : Signal
{
    private readonly NoiseColor _color;
    private readonly uint _seed;
    private readonly float _rate;
    private uint _state;
    private float _b0, _b1, _b2, _b3, _b4, _b5, _b6;
    private float _held;
    private double _holdPhase;

    public NoiseSignal(NoiseColor color, int seed, float rate)
    {
        _color = color;
        // xorshift must never start at zero
        _seed = seed == 0 ? 0x9E3779B9u : (uint)seed * 0x9E3779B9u | 1u;
        // Rate 0 never advances the hold phase, so one value lasts the whole sound.
        _rate = float.IsFinite(rate) && rate > 0f ? rate : 0f;
    }

    private protected override void OnBegin(RenderContext context)
    {
        _state = _seed;
        _b0 = _b1 = _b2 = _b3 = _b4 = _b5 = _b6 = 0f;
        // A full phase forces a draw on the very first sample.
        _holdPhase = 1.0;
        _held = 0f;
    }

    private float NextWhite()
    {
        uint x = _state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _state = x;
        // The top 24 bits fit a float exactly, mapping 0 to -1 and 16777215 to just under 1.
        return (x >> 8) * (2f / 16777216f) - 1f;
    }

    private protected override float Compute(long index)
    {
        switch (_color)
        {
            case NoiseColor.White:
                return NextWhite();
            case NoiseColor.Pink:
            {
                // Paul Kellet's refined pink filter over white noise.
                float w = NextWhite();
                _b0 = 0.99886f * _b0 + w * 0.0555179f;
                _b1 = 0.99332f * _b1 + w * 0.0750759f;
                _b2 = 0.96900f * _b2 + w * 0.1538520f;
                _b3 = 0.86650f * _b3 + w * 0.3104856f;
                _b4 = 0.55000f * _b4 + w * 0.5329522f;
                _b5 = -0.7616f * _b5 - w * 0.0168980f;
                float pink = _b0 + _b1 + _b2 + _b3 + _b4 + _b5 + _b6 + w * 0.5362f;
                // Set after the sum, so this term reaches the output one sample late.
                _b6 = w * 0.115926f;
                return Math.Clamp(pink * 0.11f, -1f, 1f);
            }
            default:
                if (_holdPhase >= 1.0)
                {
                    // Keeping the fraction preserves the average rate: with steps of 0.4, a phase
                    // of 1.2 restarts at 0.2.
                    _holdPhase -= Math.Floor(_holdPhase);
                    _held = NextWhite();
                }
                _holdPhase += _rate * Context.SampleTime;
                return _held;
        }
    }
}
