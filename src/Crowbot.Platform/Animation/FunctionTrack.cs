using System.Numerics;

namespace Crowbot.Platform.Animation;

/// <summary>
/// A channel computed by a function of normalised time, for motions the other tracks cannot express. Pass a
/// static lambda or a method group: the function is called every frame the clip plays.
/// </summary>
public sealed class FunctionTrack : ClipTrack
{
    private readonly Func<float, float> _function;

    public FunctionTrack(string bone, TrackChannel channel, Vector3 axis, Func<float, float> function)
        : base(bone, channel, axis)
    {
        _function = function ?? (static _ => 0f);
    }

    public override float Evaluate(float normalizedTime) => _function(normalizedTime);
}
