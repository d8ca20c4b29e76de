/*
 * Produces a periodic wave by accumulating phase, a fraction of a cycle from 0 up to 1. OnBegin
 * resets the phase and begins the input signals with the same context; Compute shapes the current
 * phase, then advances it by frequency times sample time. Accumulating keeps the wave continuous
 * while the frequency changes, and requires samples in order.
 */
namespace Crowbot.Platform.Audio.Synthesis;

internal enum Waveform
{
    Sine,
    Square,
    Saw,
    Triangle,
}

internal sealed class OscillatorSignal : Signal
{
    private readonly Waveform _shape;
    private readonly Signal _frequency;
    /// <summary>
    /// Only the pulse branch reads this, and it needs a non-null value there.
    /// </summary>
    private readonly Signal? _width;
    private double _phase;

    public OscillatorSignal(Waveform shape, Signal frequency, Signal? width)
    {
        _shape = shape;
        _frequency = frequency ?? new ConstantSignal(0f);
        _width = width;
    }

    private protected override void OnBegin(RenderContext context)
    {
        _phase = 0.0;
        _frequency.Begin(context);
        _width?.Begin(context);
    }

    private protected override float Compute(long index)
    {
        // A frequency that swings negative under modulation runs forward at its magnitude.
        double step = Math.Abs(_frequency.At(index)) * Context.SampleTime;
        if (step >= 0.5)
        {
            step = 0.5; // above Nyquist nothing meaningful remains
        }
        double t = _phase;
        float value;
        switch (_shape)
        {
            case Waveform.Sine:
                value = (float)Math.Sin(2.0 * Math.PI * t);
                break;
            case Waveform.Saw:
            {
                // Shifted half a cycle so the wave starts at zero like the sine (no click at the start).
                double ts = t + 0.5;
                ts -= Math.Floor(ts);
                // The saw drops where ts wraps, so the correction is subtracted.
                value = (float)(2.0 * ts - 1.0 - PolyBlep(ts, step));
                break;
            }
            case Waveform.Triangle:
            {
                // The quarter-cycle shift starts the wave at 0 and rising: ts 0.25 gives 0, ts 0.5
                // gives the peak of 1.
                double ts = t + 0.25;
                ts -= Math.Floor(ts);
                value = (float)(1.0 - 4.0 * Math.Abs(ts - 0.5));
                break;
            }
            default:
                // The clamp keeps some high and some low time in each cycle.
                double w = Math.Clamp(_width!.At(index), 0.01f, 0.99f);
                double v = t < w ? 1.0 : -1.0;
                v += PolyBlep(t, step);
                // Moves the falling edge to phase 0 for PolyBlep: with w 0.25, t 0.25 gives 1.0,
                // which wraps to 0.
                double t2 = t + 1.0 - w;
                v -= PolyBlep(t2 - Math.Floor(t2), step);
                value = (float)v;
                break;
        }
        _phase += step;
        _phase -= Math.Floor(_phase);
        return value;
    }

    // Smooths the jump of a naive saw/square over the samples next to it, removing most aliasing.
    private static double PolyBlep(double t, double dt)
    {
        if (dt <= 0.0)
        {
            return 0.0;
        }
        if (t < dt)
        {
            // Just after the jump the result climbs from -1 to 0, so a pulse at t 0 outputs 1 - 1
            // = 0, mid-jump.
            t /= dt;
            return t + t - t * t - 1.0;
        }
        if (t > 1.0 - dt)
        {
            // Just before the jump it rises from 0 towards 1.
            t = (t - 1.0) / dt;
            return t * t + t + t + 1.0;
        }
        return 0.0;
    }
}
