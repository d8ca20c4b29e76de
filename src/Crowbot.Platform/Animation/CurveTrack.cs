using System.Numerics;
using Crowbot.Platform.Core;

namespace Crowbot.Platform.Animation;

/// <summary>A keyframed channel: an <see cref="AnimationCurve"/> whose keys are at normalised times of the clip.</summary>
public sealed class CurveTrack : ClipTrack
{
    public CurveTrack(string bone, TrackChannel channel, Vector3 axis, AnimationCurve curve)
        : base(bone, channel, axis)
    {
        this.curve = curve ?? new AnimationCurve();
    }

    public AnimationCurve curve { get; }

    public override float Evaluate(float normalizedTime) => curve.Evaluate(normalizedTime);
}
