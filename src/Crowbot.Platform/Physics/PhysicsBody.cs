using System.Numerics;
using Crowbot.Platform.Core;
using Jitter2.Dynamics;

namespace Crowbot.Platform.Physics;

/// <summary>
/// One Jitter body and what it stands for: a <see cref="Rigidbody"/> with the colliders that move with it,
/// or the static colliders of one scene object. The body's origin is the centre of mass; the frame is the
/// owner's transform (position and rotation, no scale).
/// </summary>
internal sealed class PhysicsBody
{
    public readonly PhysicsScene Scene;
    public readonly RigidBody Jitter;
    public readonly Rigidbody? Owner;
    /// <summary>The owner's object, or for static geometry the object whose colliders it holds (a spare static body is handed to another).</summary>
    public GameObject FrameObject;
    public readonly List<Collider> Colliders = new(2);

    /// <summary>Centre of mass in the frame's axes.</summary>
    public Vector3 CenterOfMass;
    public bool MassDirty = true;

    /// <summary>The frame pose the body was last synced from or written to, and that transform's version then.</summary>
    public Vector3 FramePosition;
    public Quaternion FrameRotation = Quaternion.Identity;
    public int FrameVersion = -1;

    /// <summary>Fell below the kill height: held still as a static body until moved back up.</summary>
    public bool Frozen;

    public PhysicsBody(PhysicsScene scene, RigidBody jitter, Rigidbody? owner, GameObject frameObject)
    {
        Scene = scene;
        Jitter = jitter;
        Owner = owner;
        FrameObject = frameObject;
        if (owner is not null)
        {
            jitter.BeginCollide += OnBeginCollide;
            jitter.EndCollide += OnEndCollide;
        }
    }

    public bool IsStatic => Owner is null;

    /// <summary>Moves the Jitter body so that its frame sits at the given pose (a teleport: contacts are rebuilt).</summary>
    public void PlaceFrame(Vector3 position, Quaternion rotation)
    {
        FramePosition = position;
        FrameRotation = rotation;
        Jitter.Position = (position + Vector3.Transform(CenterOfMass, rotation)).ToJitter();
        Jitter.Orientation = rotation.ToJitter();
    }

    /// <summary>The frame pose implied by where the solver left the body.</summary>
    public void ReadFrame(out Vector3 position, out Quaternion rotation)
    {
        rotation = Jitter.Orientation.ToNumerics();
        position = Jitter.Position.ToNumerics() - Vector3.Transform(CenterOfMass, rotation);
    }

    // Both bodies of a pair raise the event; only one of them records it: body 1 when it is one of ours
    // with a rigidbody (static bodies do not listen), body 2 otherwise.
    private void OnBeginCollide(Arbiter arbiter)
    {
        if (arbiter.Body1 == Jitter || !Listens(arbiter.Body1)) Scene.Contacts.RecordBegin(arbiter);
    }

    private void OnEndCollide(Arbiter arbiter)
    {
        if (arbiter.Body1 == Jitter || !Listens(arbiter.Body1)) Scene.Contacts.RecordEnd(arbiter);
    }

    private static bool Listens(RigidBody b) => b.Tag is PhysicsBody { Owner: not null };
}
