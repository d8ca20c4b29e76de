using System.Numerics;
using Crowbot.Platform.Core;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Crowbot.Platform.Physics;

/// <summary>Where a collider's shape sits in its body's frame, and a moving body's mass, inertia and centre of mass.</summary>
internal static class BodyMass
{
    /// <summary>The collider's shape pose in its body's frame (before the centre-of-mass shift).</summary>
    public static void FramePose(Collider c, PhysicsBody pb, out Vector3 offset, out Quaternion rotation)
    {
        Transform ct = c.transform;
        Transform ft = pb.FrameObject.transform;
        Quaternion inverseFrame = Quaternion.Conjugate(ft.rotation);
        Quaternion colliderRotation = ct.rotation;
        Vector3 centre = ct.position + Vector3.Transform(c.center * ct.lossyScale, colliderRotation);
        offset = Vector3.Transform(centre - ft.position, inverseFrame);
        rotation = Quaternion.Normalize(inverseFrame * colliderRotation * c.AxisRotation);
    }

    /// <summary>
    /// Mass, inertia and centre of mass from the solid colliders (uniform density), scaled to the rigidbody's mass.
    /// The body's origin is kept at the centre of mass, so the shapes are shifted when it moves.
    /// </summary>
    public static void Update(PhysicsBody pb)
    {
        pb.MassDirty = false;
        Rigidbody rb = pb.Owner!;
        RigidBody j = pb.Jitter;
        List<Collider> colliders = pb.Colliders;

        float volume = 0f;
        JVector weighted = JVector.Zero;
        JSymmetricMatrix aboutFrame = JSymmetricMatrix.Zero;
        for (int i = 0; i < colliders.Count; i++)
        {
            Collider c = colliders[i];
            if (c.isTrigger || c.shape is null) continue;
            c.shape.SetLocalPose(c.frameOffset, c.frameRotation);
            c.shape.CalculateMassInertia(out JSymmetricMatrix inertia, out JVector com, out float m);
            volume += m;
            weighted += com * m;
            aboutFrame += inertia;
        }

        Vector3 centre = rb.HasCustomCenterOfMass ? rb.CustomCenterOfMass
            : volume > 1e-9f ? (weighted * (1f / volume)).ToNumerics() : Vector3.Zero;

        JSymmetricMatrix inertiaTensor;
        if (volume > 1e-9f)
        {
            // Parallel axis theorem: from the frame origin to the centre of mass.
            JVector c = centre.ToJitter();
            JSymmetricMatrix shift = JSymmetricMatrix.Identity * JVector.Dot(c, c) - JSymmetricMatrix.Outer(c);
            inertiaTensor = (aboutFrame - shift * volume) * (rb.mass / volume);
        }
        else
        {
            inertiaTensor = JSymmetricMatrix.Identity * (0.1f * rb.mass);
        }
        if (!(inertiaTensor.Determinant() > 1e-12f)) inertiaTensor = JSymmetricMatrix.Identity * (0.1f * rb.mass);

        j.SetMassInertia(inertiaTensor, rb.mass);

        Vector3 previous = pb.CenterOfMass;
        pb.CenterOfMass = centre;
        for (int i = 0; i < colliders.Count; i++)
        {
            Collider c = colliders[i];
            c.shape?.SetLocalPose(c.frameOffset - centre, c.frameRotation);
        }

        // Keep the frame where it is: the body origin moves with the centre of mass. This also refreshes
        // the shapes' bounds for queries made before the next step.
        Quaternion r = j.Orientation.ToNumerics();
        Vector3 framePosition = j.Position.ToNumerics() - Vector3.Transform(previous, r);
        j.Position = (framePosition + Vector3.Transform(centre, r)).ToJitter();
    }
}
