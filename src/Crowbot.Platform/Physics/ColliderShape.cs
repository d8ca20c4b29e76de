using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Crowbot.Platform.Physics;

/// <summary>
/// The Jitter shape of one collider: the primitive placed in its body's frame, with a link back to the
/// collider so that contacts, filters and queries can find it without a lookup table.
/// </summary>
internal sealed class ColliderShape : TransformedShape
{
    public readonly Collider Owner;
    public readonly ColliderGeometry Geometry;

    private ColliderShape(Collider owner, RigidBodyShape primitive, in ColliderGeometry geometry, Vector3 localPosition, Quaternion localRotation)
        : base(primitive, localPosition.ToJitter(), localRotation.ToJitterMatrix())
    {
        Owner = owner;
        Geometry = geometry;
        LocalPosition = localPosition;
        LocalRotation = localRotation;
    }

    /// <summary>Position in the body's frame (relative to its centre of mass).</summary>
    public Vector3 LocalPosition { get; private set; }

    public Quaternion LocalRotation { get; private set; }

    public static ColliderShape Create(Collider owner, in ColliderGeometry geometry, Vector3 localPosition, Quaternion localRotation)
    {
        RigidBodyShape primitive = geometry.Kind switch
        {
            ShapeKind.Box => new BoxShape((geometry.HalfExtents * 2f).ToJitter()),
            ShapeKind.Sphere => new SphereShape(geometry.Radius),
            _ => new CapsuleShape(geometry.Radius, geometry.HalfLength * 2f),
        };
        return new ColliderShape(owner, primitive, geometry, localPosition, localRotation);
    }

    public void SetLocalPose(Vector3 localPosition, Quaternion localRotation)
    {
        LocalPosition = localPosition;
        LocalRotation = localRotation;
        Translation = localPosition.ToJitter();
        Transformation = localRotation.ToJitterMatrix();
    }

    /// <summary>
    /// Casts in the primitive's own frame, so boxes and spheres use their exact ray tests instead of the
    /// general support-map search (about twice as fast through a city of boxes).
    /// </summary>
    public override bool LocalRayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        JQuaternion r = LocalRotation.ToJitter();
        JVector o = JVector.ConjugatedTransform(origin - Translation, r);
        JVector d = JVector.ConjugatedTransform(direction, r);
        if (!OriginalShape.LocalRayCast(o, d, out JVector n, out lambda))
        {
            normal = JVector.Zero;
            return false;
        }
        normal = JVector.Transform(n, r);
        return true;
    }

    public void GetWorldPose(out Vector3 position, out Quaternion rotation)
    {
        RigidBody b = RigidBody;
        Quaternion bodyRotation = b.Orientation.ToNumerics();
        position = b.Position.ToNumerics() + Vector3.Transform(LocalPosition, bodyRotation);
        rotation = bodyRotation * LocalRotation;
    }
}
