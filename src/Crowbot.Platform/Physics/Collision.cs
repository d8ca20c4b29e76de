using System.Numerics;
using Crowbot.Platform.Core;

namespace Crowbot.Platform.Physics;

/// <summary>
/// What OnCollisionEnter / OnCollisionExit are told: the other collider and, on enter, where the two touch.
/// The physics system reuses these objects: read them inside the callback, do not keep them.
/// An exit carries no contact points.
/// </summary>
public sealed class Collision
{
    private readonly ContactPoint[] _contacts = new ContactPoint[4];
    private int _contactCount;

    /// <summary>The other collider.</summary>
    public Collider collider { get; private set; } = null!;

    /// <summary>The rigidbody of the other collider, or null when it is static.</summary>
    public Rigidbody? rigidbody { get; private set; }

    public GameObject gameObject => collider.gameObject;

    /// <summary>The other rigidbody's transform, or the other collider's when it is static.</summary>
    public Transform transform => rigidbody is not null ? rigidbody.transform : collider.transform;

    /// <summary>Velocity of the other body relative to this one when the contact began.</summary>
    public Vector3 relativeVelocity { get; private set; }

    public int contactCount => _contactCount;

    /// <summary>A copy of the contact points (allocates; use <see cref="GetContact"/> in hot code).</summary>
    public ContactPoint[] contacts
    {
        get
        {
            var copy = new ContactPoint[_contactCount];
            Array.Copy(_contacts, copy, _contactCount);
            return copy;
        }
    }

    public ContactPoint GetContact(int index)
    {
        if ((uint)index >= (uint)_contactCount) throw new ArgumentOutOfRangeException(nameof(index));
        return _contacts[index];
    }

    internal void Set(Collider other, Rigidbody? otherBody, Vector3 relative)
    {
        collider = other;
        rigidbody = otherBody;
        relativeVelocity = relative;
        _contactCount = 0;
    }

    internal void AddContact(in ContactPoint contact)
    {
        if (_contactCount < _contacts.Length) _contacts[_contactCount++] = contact;
    }
}
