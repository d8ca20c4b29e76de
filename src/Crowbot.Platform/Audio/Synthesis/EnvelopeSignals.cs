/*
 * Shapes loudness over time as levels from 0 to 1, computed straight from segment lengths in
 * seconds. Signal.Begin runs OnBegin when a render starts, then Signal.At calls Compute, which
 * turns the sample index into seconds and picks the segment that time falls in. Only the ADSR
 * curve caches anything per render, so its Compute depends on OnBegin having run first.
 */
namespace Crowbot.Platform.Audio.Synthesis;

// Envelopes compute from the sample's time rather than stepping, so they are exact wherever a sound starts.

internal static class EnvelopeMath
{
    /// <summary>
    /// Negative, NaN and infinite times all become 0.
    /// </summary>
    public static float Seconds(float value) => float.IsFinite(value) && value > 0f ? value : 0f;
}

internal sealed class AdsrSignal : Signal
{
    private readonly float _attack;
    private readonly float _decay;
    private readonly float _sustain;
    private readonly float _release;
    private readonly float _gate;
    private float _gateTime;
    private float _levelAtGate;

    public AdsrSignal(float attack, float decay, float sustain, float release, float gate)
    {
        _attack = EnvelopeMath.Seconds(attack);
        _decay = EnvelopeMath.Seconds(decay);
        _sustain = float.IsFinite(sustain) ? Math.Clamp(sustain, 0f, 1f) : 1f;
        _release = EnvelopeMath.Seconds(release);
        // -1 marks an unset gate, which OnBegin derives from the sound's length; an explicit 0 is
        // kept.
        _gate = float.IsFinite(gate) && gate >= 0f ? gate : -1f;
    }

    private protected override void OnBegin(RenderContext context)
    {
        // A 0.5 s sound with a 0.2 s release lets go at 0.3 s; a release longer than the sound
        // gives 0.
        _gateTime = _gate >= 0f ? _gate : MathF.Max(0f, context.Duration - _release);
        // Release falls from the level actually reached, so a gate inside the attack causes no
        // jump: attack 0.1, gate 0.05 starts it at 0.5.
        _levelAtGate = Held(_gateTime);
    }

    // The level while the key is down.
    private float Held(float t)
    {
        if (t < _attack)
        {
            return t / _attack;
        }
        t -= _attack;
        if (t < _decay)
        {
            // With sustain 0.6, halfway through the decay gives 1 - 0.4 * 0.5 = 0.8.
            return 1f + (_sustain - 1f) * (t / _decay);
        }
        return _sustain;
    }

    private protected override float Compute(long index)
    {
        float t = Context.TimeOf(index);
        if (t < _gateTime)
        {
            return Held(t);
        }
        float r = t - _gateTime;
        // Also catches a zero release before the division below.
        if (r >= _release)
        {
            return 0f;
        }
        return _levelAtGate * (1f - r / _release);
    }
}

internal sealed class DecaySignal : Signal
{
    // ln(1000): the rate at which e^(-k t) reaches 0.001 at t = 1.
    private const float SixtyDb = 6.9077553f;
    private readonly float _attack;
    private readonly float _decay;

    public DecaySignal(float attack, float decay)
    {
        _attack = EnvelopeMath.Seconds(attack);
        _decay = EnvelopeMath.Seconds(decay);
    }

    private protected override void OnBegin(RenderContext context)
    {
    }

    private protected override float Compute(long index)
    {
        float t = Context.TimeOf(index);
        if (t < _attack)
        {
            return t / _attack;
        }
        // Without this, a zero decay would compute 0 / 0 at the moment the attack ends.
        if (_decay <= 0f)
        {
            return 0f;
        }
        return MathF.Exp(-SixtyDb * (t - _attack) / _decay);
    }
}

internal sealed class GateSignal : Signal
{
    private readonly float _start;
    private readonly float _end;

    public GateSignal(float start, float end)
    {
        _start = EnvelopeMath.Seconds(start);
        // An end at or before the start keeps the gate at 0 throughout.
        _end = float.IsFinite(end) ? end : 0f;
    }

    private protected override void OnBegin(RenderContext context)
    {
    }

    private protected override float Compute(long index)
    {
        float t = Context.TimeOf(index);
        return t >= _start && t < _end ? 1f : 0f;
    }
}
