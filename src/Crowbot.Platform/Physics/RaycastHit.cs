using System.Numerics;
using Crowbot.Platform.Core;

namespace Crowbot.Platform.Physics;

/// <summary>Where a ray or a swept sphere met a collider.</summary>
public struct RaycastHit
{
    /// <summary>World position of the hit on the collider's surface.</summary>
    public Vector3 point;

    /// <summary>Unit surface normal at the hit, pointing back towards the caster.</summary>
    public Vector3 normal;

    /// <summary>Distance travelled along the ray from its origin.</summary>
    public float distance;

    public Collider collider;

    /// <summary>The rigidbody of the collider hit, or null when it is static.</summary>
    public readonly Rigidbody? rigidbody => collider?.attachedRigidbody;

    /// <summary>The rigidbody's transform when there is one, else the collider's.</summary>
    public readonly Transform? transform
    {
        get
        {
            if (collider is null) return null;
            Rigidbody? rb = collider.attachedRigidbody;
            return rb is not null ? rb.transform : collider.transform;
        }
    }
}
