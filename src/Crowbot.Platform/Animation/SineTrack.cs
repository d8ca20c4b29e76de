using System.Numerics;

namespace Crowbot.Platform.Animation;

/// <summary>
/// A steady wave: <c>bias + amplitude · sin(2π · (frequency · t + phase))</c> over normalised time t. With a
/// whole-number frequency (cycles per pass) a looping clip joins up without a jump. Leg and arm swings,
/// wing flaps, a body's bob.
/// </summary>
public sealed class SineTrack : ClipTrack
{
    public SineTrack(string bone, TrackChannel channel, Vector3 axis, float amplitude, float frequency = 1f,
        float phase = 0f, float bias = 0f)
        : base(bone, channel, axis)
    {
        this.amplitude = amplitude;
        this.frequency = frequency;
        this.phase = phase;
        this.bias = bias;
    }

    public float amplitude { get; }

    /// <summary>Cycles per pass through the clip.</summary>
    public float frequency { get; }

    /// <summary>Fraction of a cycle the wave is shifted by (0.5 = opposite swing).</summary>
    public float phase { get; }

    public float bias { get; }

    public override float Evaluate(float normalizedTime) =>
        bias + amplitude * MathF.Sin(2f * MathF.PI * (frequency * normalizedTime + phase));
}
