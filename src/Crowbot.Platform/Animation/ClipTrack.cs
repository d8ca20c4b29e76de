using System.Numerics;

namespace Crowbot.Platform.Animation;

/// <summary>
/// One procedural channel of a clip: a value over the clip's normalised time (0 at the start of a pass,
/// 1 at its end) that turns a bone about an axis or moves it along one, relative to the bone's rest pose.
/// Several tracks may drive the same bone; their rotations compose in the order the tracks were added
/// (the first is outermost) and their moves add up.
/// </summary>
public abstract class ClipTrack
{
    protected ClipTrack(string bone, TrackChannel channel, Vector3 axis)
    {
        this.bone = bone ?? "";
        this.channel = channel;
        this.axis = axis.LengthSquared() > 1e-12f && float.IsFinite(axis.X + axis.Y + axis.Z)
            ? Vector3.Normalize(axis)
            : Vector3.UnitX;
    }

    /// <summary>The bone role the track drives (resolved through the animator's rig).</summary>
    public string bone { get; }

    public TrackChannel channel { get; }

    /// <summary>Unit axis of the turn or the move.</summary>
    public Vector3 axis { get; }

    /// <summary>The track's value at a normalised time in [0, 1]: degrees for rotation, units for position.</summary>
    public abstract float Evaluate(float normalizedTime);

    /// <summary>Adds this track's offset at <paramref name="normalizedTime"/> to a bone's offset from rest.</summary>
    public void Apply(float normalizedTime, ref Vector3 positionOffset, ref Quaternion rotationOffset)
    {
        float v = Evaluate(normalizedTime);
        if (!float.IsFinite(v)) return;
        if (channel == TrackChannel.Rotation)
        {
            rotationOffset *= Quaternion.CreateFromAxisAngle(axis, v * (MathF.PI / 180f));
        }
        else
        {
            positionOffset += axis * v;
        }
    }
}
