/*
 * Carries one keyed pose as an immutable value, where aim decides which orientation members count.
 * The factories pair each aim with its own data and fill the rest with neutral values. Between two
 * keys, TransformTrack blends the faced points if TryGetLookPoint succeeds for both, and otherwise
 * slerps their RotationFrom results.
 */
using System.Numerics;
using Crowbot.Platform.Core;

namespace Crowbot.Platform.Animation;

/// <summary>A key of a <see cref="TransformTrack"/>: a time, a world position and how to face.</summary>
public readonly struct TransformKey
{
    /// <summary>
    /// Takes time unchecked; TransformTrack.AddKey is what refuses negative or non-finite times.
    /// </summary>
    private TransformKey(double time, Vector3 position, TransformKeyAim aim, Quaternion rotation, Vector3 lookAtPoint, Transform? lookAtTarget)
    {
        this.time = time;
        this.position = position;
        this.aim = aim;
        this.rotation = rotation;
        this.lookAtPoint = lookAtPoint;
        this.lookAtTarget = lookAtTarget;
    }

    public double time { get; }
    public Vector3 position { get; }
    public TransformKeyAim aim { get; }
    public Quaternion rotation { get; }
    public Vector3 lookAtPoint { get; }
    public Transform? lookAtTarget { get; }

    public static TransformKey At(double time, Vector3 position, Quaternion rotation) =>
        new(time, position, TransformKeyAim.Rotation, Quaternion.Normalize(rotation), default, null);

    /// <summary>
    /// Identity is the fallback RotationFrom returns when the point is within about 0.00001 units
    /// of the viewer (squared length 1e-10), too close to give a direction.
    /// </summary>
    public static TransformKey LookingAt(double time, Vector3 position, Vector3 point) =>
        new(time, position, TransformKeyAim.LookAtPoint, Quaternion.Identity, point, null);

    /// <summary>
    /// Stores the reference, not a position, so a moving target is followed at each sample.
    /// </summary>
    public static TransformKey LookingAt(double time, Vector3 position, Transform target) =>
        new(time, position, TransformKeyAim.LookAtTarget, Quaternion.Identity, default, target);

    /// <summary>The point faced, when the key faces one (a destroyed target counts as none).</summary>
    internal bool TryGetLookPoint(out Vector3 point)
    {
        switch (aim)
        {
            case TransformKeyAim.LookAtPoint:
                point = lookAtPoint;
                return true;
            // Once the target is destroyed this guard fails, control drops to default, and
            // RotationFrom yields identity.
            case TransformKeyAim.LookAtTarget when EngineObject.Alive(lookAtTarget):
                point = lookAtTarget!.position;
                return true;
            default:
                point = default;
                return false;
        }
    }

    /// <summary>The orientation this key asks for, seen from <paramref name="from"/>.</summary>
    internal Quaternion RotationFrom(Vector3 from) =>
        TryGetLookPoint(out Vector3 p) && (p - from).LengthSquared() > 1e-10f ? Core.Rotation.LookRotation(p - from) : rotation;
}
