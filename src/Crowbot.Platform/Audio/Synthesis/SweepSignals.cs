/*
 * Produces control values over time, either gliding between two ends or stepping through a list.
 * The constructors replace unusable input, OnBegin settles the glide's length for the render, and
 * Compute then works from the sample's time alone.
 */
namespace Crowbot.Platform.Audio.Synthesis;

internal sealed class SweepSignal : Signal
{
    private readonly float _from;
    private readonly float _to;
    private readonly float _seconds;
    private readonly bool _exponential;
    private float _length;

    public SweepSignal(float from, float to, float seconds, bool exponential)
    {
        _from = float.IsFinite(from) ? from : 0f;
        _to = float.IsFinite(to) ? to : 0f;
        _seconds = float.IsFinite(seconds) ? seconds : -1f;
        _exponential = exponential && _from > 0f && _to > 0f;
    }

    private protected override void OnBegin(RenderContext context)
    {
        _length = _seconds >= 0f ? _seconds : context.Duration;
    }

    private protected override float Compute(long index)
    {
        float t = Context.TimeOf(index);
        float u = _length > 0f ? MathF.Min(1f, t / _length) : 1f;
        // Halfway (u = 0.5) from 1200 to 80, the exponential branch gives about 310 and the linear
        // one 640. A length of 0 makes u 1, so the end value applies at once.
        return _exponential ? _from * MathF.Pow(_to / _from, u) : _from + (_to - _from) * u;
    }
}

internal sealed class StepsSignal : Signal
{
    private readonly float _step;
    private readonly float[] _values;

    public StepsSignal(float stepSeconds, float[] values)
    {
        _step = EnvelopeMath.Seconds(stepSeconds);
        // The fallback of a single 0 keeps the last-value lookups in Compute valid for null or
        // empty input.
        _values = values is { Length: > 0 } ? (float[])values.Clone() : new[] { 0f };
    }

    private protected override void OnBegin(RenderContext context)
    {
    }

    private protected override float Compute(long index)
    {
        if (_step <= 0f)
        {
            return _values[^1];
        }
        long i = (long)(Context.TimeOf(index) / _step);
        return _values[i < _values.Length ? i : _values.Length - 1];
    }
}
