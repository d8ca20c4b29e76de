using System.Numerics;
using Crowbot.Platform.Core;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Crowbot.Platform.Physics;

/// <summary>
/// Which colliders and rigidbodies are in the scene's Jitter world, and the bodies kept for reuse. Colliders and
/// rigidbodies register when enabled and are built into the world at the next step or query (<see cref="Flush"/>),
/// so code may place a new object after adding its components; they leave the world as soon as they are disabled
/// (after the step, when that happens during one). Static colliders of one object share a static body; a rigidbody's
/// colliders ride its body.
/// </summary>
internal sealed class BodyRegistry
{
    private readonly PhysicsScene _scene;

    private readonly List<Collider> _pendingColliders = new();
    private readonly List<Rigidbody> _pendingBodies = new();
    private readonly List<Collider> _dirtyShapes = new();
    private readonly List<Collider> _deferredColliders = new();
    private readonly List<Rigidbody> _deferredBodies = new();
    private readonly List<PhysicsBody> _movingBodies = new();
    private readonly List<PhysicsBody> _staticBodies = new();
    private readonly Dictionary<GameObject, PhysicsBody> _staticByObject = new();
    private readonly List<Collider> _triggers = new();
    private readonly List<Collider> _scratchColliders = new();

    // Bodies kept in the world without shapes for reuse, so that objects switched off and on again (pooled
    // projectiles, damage boxes) build no new Jitter bodies. Static ones are shared; a rigidbody keeps its own.
    private const int MaxSpareStatic = 256;
    private readonly Stack<PhysicsBody> _spareStatic = new(MaxSpareStatic);

    // Made before the first step, once the scene's own geometry has taken its bodies: the static objects switched
    // on during play (enemies' strike boxes, pickups) then take ready bodies instead of building Jitter bodies
    // in the middle of a frame.
    internal const int PreparedSpareStatic = 32;

    private readonly LayerIndex _layers = new();
    private int _nextId;

    public BodyRegistry(PhysicsScene scene) => _scene = scene;

    /// <summary>Whether the spare static bodies have been made (before the first step).</summary>
    public bool SparesPrepared { get; private set; }

    public int SpareStaticCount => _spareStatic.Count;

    /// <summary>The rigidbodies' bodies in the world.</summary>
    public List<PhysicsBody> MovingBodies => _movingBodies;

    /// <summary>The static bodies in the world, one per object with static colliders.</summary>
    public List<PhysicsBody> StaticBodies => _staticBodies;

    /// <summary>The trigger colliders in the world.</summary>
    public List<Collider> Triggers => _triggers;

    /// <summary>The colliders in the world by layer.</summary>
    public LayerIndex Layers => _layers;

    public void Register(Collider c)
    {
        if (_scene.Disposed || c.state != ColliderState.None) return;
        c.scene = _scene;
        c.physicsId = ++_nextId;
        c.state = ColliderState.Pending;
        _pendingColliders.Add(c);
    }

    public void Unregister(Collider c)
    {
        if (c.scene != _scene) return;
        if (_scene.Stepping)
        {
            _deferredColliders.Add(c);
            return;
        }
        if (!_scene.Disposed)
        {
            if (c.state == ColliderState.Pending) _pendingColliders.Remove(c);
            else if (c.state == ColliderState.InWorld) DetachShape(c);
            if (c.shapeDirty) _dirtyShapes.Remove(c);
            _scene.Triggers.Forget(c.physicsId);
        }
        c.shapeDirty = false;
        c.state = ColliderState.None;
        c.physicsId = 0;
        c.scene = null;
    }

    public void Register(Rigidbody rb)
    {
        if (_scene.Disposed || rb.pending || rb.body is not null) return;
        rb.scene = _scene;
        rb.pending = true;
        _pendingBodies.Add(rb);
    }

    public void Unregister(Rigidbody rb)
    {
        if (rb.scene != _scene) return;
        if (_scene.Stepping)
        {
            _deferredBodies.Add(rb);
            return;
        }
        if (!_scene.Disposed)
        {
            if (rb.pending) _pendingBodies.Remove(rb);
            if (rb.body is { } pb) RemoveMovingBody(pb);
        }
        rb.pending = false;
        rb.body = null;
        rb.scene = null;
    }

    public void MarkShapeDirty(Collider c)
    {
        if (_scene.Disposed || c.shapeDirty || c.state != ColliderState.InWorld) return;
        c.shapeDirty = true;
        _dirtyShapes.Add(c);
    }

    /// <summary>Builds what was enabled or changed since the last step, so that queries and the next step see it.</summary>
    public void Flush()
    {
        if (_scene.Disposed || _scene.Stepping) return;

        for (int i = 0; i < _pendingBodies.Count; i++)
        {
            Rigidbody rb = _pendingBodies[i];
            rb.pending = false;
            if (rb.body is null && rb.isActiveAndEnabled) CreateMovingBody(rb);
        }
        _pendingBodies.Clear();

        // Building a body may send colliders that belonged elsewhere back here, so the count is re-read.
        for (int i = 0; i < _pendingColliders.Count; i++)
        {
            Collider c = _pendingColliders[i];
            if (c.state != ColliderState.Pending) continue;
            if (!c.isActiveAndEnabled || c.destroyed)
            {
                c.state = ColliderState.None;
                continue;
            }
            Attach(c);
        }
        _pendingColliders.Clear();

        for (int i = 0; i < _dirtyShapes.Count; i++)
        {
            Collider c = _dirtyShapes[i];
            c.shapeDirty = false;
            if (c.state != ColliderState.InWorld) continue;
            DetachShape(c);
            Attach(c);
        }
        _dirtyShapes.Clear();

        for (int i = 0; i < _movingBodies.Count; i++)
        {
            if (_movingBodies[i].MassDirty) BodyMass.Update(_movingBodies[i]);
        }
    }

    private void CreateMovingBody(Rigidbody rb)
    {
        Transform t = rb.transform;
        PhysicsBody pb;
        RigidBody j;
        if (rb.spareBody is { } spare && spare.Scene == _scene)
        {
            rb.spareBody = null;
            pb = spare;
            j = pb.Jitter;
            pb.MassDirty = true;
            pb.Frozen = false;
            pb.FrameVersion = -1;
            // A static body keeps no velocity to clear; a moving one starts from rest unless its stored motion says otherwise.
            j.MotionType = MotionType.Dynamic;
            j.Velocity = JVector.Zero;
            j.AngularVelocity = JVector.Zero;
        }
        else
        {
            j = _scene.Jitter.CreateRigidBody();
            pb = new PhysicsBody(_scene, j, rb, rb.gameObject);
            j.Tag = pb;
        }
        j.MotionType = rb.isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        j.SetActivationState(true);
        j.AffectedByGravity = rb.useGravity;
        j.AllowedMotion = Rigidbody.AllowedMotion(rb.constraints);
        j.EnableCcd = rb.collisionDetectionMode != CollisionDetectionMode.Discrete;
        pb.CenterOfMass = rb.HasCustomCenterOfMass ? rb.CustomCenterOfMass : Vector3.Zero;
        pb.PlaceFrame(t.position, t.rotation);
        pb.FrameVersion = t.version;
        rb.body = pb;
        _movingBodies.Add(pb);
        _scene.Poses.ApplyDamping(rb);
        if (!rb.isKinematic)
        {
            j.Velocity = rb.StoredVelocity.ToJitter();
            j.AngularVelocity = rb.StoredAngularVelocity.ToJitter();
        }

        // Colliders below this rigidbody that were static or rode an ancestor's body now ride this one.
        rb.gameObject.GetComponentsInChildren(false, _scratchColliders);
        for (int i = 0; i < _scratchColliders.Count; i++)
        {
            Collider c = _scratchColliders[i];
            if (c.state == ColliderState.InWorld && c.body != pb && Collider.FindRigidbody(c) == rb)
            {
                DetachShape(c);
                c.state = ColliderState.Pending;
                _pendingColliders.Add(c);
            }
        }
        _scratchColliders.Clear();
    }

    private void RemoveMovingBody(PhysicsBody pb)
    {
        Rigidbody rb = pb.Owner!;
        if (!pb.Frozen) rb.KeepMotion(pb.Jitter.Velocity.ToNumerics(), pb.Jitter.AngularVelocity.ToNumerics());
        // Its colliders stay enabled: they find another rigidbody above them or become static.
        for (int i = pb.Colliders.Count - 1; i >= 0; i--)
        {
            Collider c = pb.Colliders[i];
            DetachShape(c);
            c.state = ColliderState.Pending;
            _pendingColliders.Add(c);
        }
        _movingBodies.Remove(pb);
        rb.body = null;
        if (rb.destroyed)
        {
            _scene.Jitter.Remove(pb.Jitter);
            return;
        }
        // Shapeless and static, it waits in the world for the rigidbody to come back.
        pb.Jitter.MotionType = MotionType.Static;
        rb.spareBody = pb;
    }

    /// <summary>A waiting body for a rigidbody that has none and is not in the world, as if it had been in and left.</summary>
    internal bool PrepareSpareBody(Rigidbody rb)
    {
        if (_scene.Disposed || rb.body is not null || rb.pending || rb.spareBody is not null) return false;
        rb.spareBody = NewStaticBody(rb.gameObject, rb);
        return true;
    }

    /// <summary>A destroyed rigidbody's waiting body leaves the world.</summary>
    public void DropSpare(Rigidbody rb)
    {
        PhysicsBody? pb = rb.spareBody;
        rb.spareBody = null;
        if (pb is null || _scene.Disposed || _scene.Stepping) return;
        _scene.Jitter.Remove(pb.Jitter);
    }

    private void Attach(Collider c)
    {
        PhysicsBody pb;
        Rigidbody? rb = Collider.FindRigidbody(c);
        if (rb is not null)
        {
            if (rb.body is null)
            {
                if (rb.pending)
                {
                    _pendingBodies.Remove(rb);
                    rb.pending = false;
                }
                rb.scene ??= _scene;
                CreateMovingBody(rb);
            }
            pb = rb.body!;
        }
        else
        {
            pb = StaticBodyFor(c.gameObject);
        }

        Transform ct = c.transform;
        Vector3 scale = ct.lossyScale;
        ColliderGeometry geometry = c.BuildGeometry(scale);
        BodyMass.FramePose(c, pb, out Vector3 offset, out Quaternion rotation);
        c.frameOffset = offset;
        c.frameRotation = rotation;
        c.builtScale = scale;
        c.syncedVersion = ct.version;
        ColliderShape? shape = c.TakeSpareShape(geometry);
        if (shape is null) shape = ColliderShape.Create(c, geometry, offset - pb.CenterOfMass, rotation);
        else shape.SetLocalPose(offset - pb.CenterOfMass, rotation);
        pb.Jitter.AddShape(shape, MassInertiaUpdateMode.Preserve);
        pb.Colliders.Add(c);
        c.body = pb;
        c.shape = shape;
        c.state = ColliderState.InWorld;
        _layers.Add(c);
        if (c.isTrigger) _triggers.Add(c);
        if (!pb.IsStatic) pb.MassDirty = true;
    }

    private PhysicsBody StaticBodyFor(GameObject go)
    {
        if (_staticByObject.TryGetValue(go, out PhysicsBody? existing)) return existing;
        Transform t = go.transform;
        PhysicsBody pb;
        if (_spareStatic.Count > 0)
        {
            pb = _spareStatic.Pop();
            pb.FrameObject = go;
            pb.CenterOfMass = Vector3.Zero;
        }
        else
        {
            pb = NewStaticBody(go);
        }
        pb.PlaceFrame(t.position, t.rotation);
        pb.FrameVersion = t.version;
        _staticByObject.Add(go, pb);
        _staticBodies.Add(pb);
        return pb;
    }

    private void DetachShape(Collider c)
    {
        PhysicsBody? pb = c.body;
        ColliderShape? shape = c.shape;
        if (pb is not null && shape is not null)
        {
            pb.Jitter.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
            pb.Colliders.Remove(c);
            if (!c.destroyed) c.KeepSpareShape(shape);
            if (pb.IsStatic)
            {
                if (pb.Colliders.Count == 0)
                {
                    _staticBodies.Remove(pb);
                    _staticByObject.Remove(pb.FrameObject);
                    if (_spareStatic.Count < MaxSpareStatic) _spareStatic.Push(pb);
                    else _scene.Jitter.Remove(pb.Jitter);
                }
            }
            else
            {
                pb.MassDirty = true;
            }
        }
        _triggers.Remove(c);
        _layers.Remove(c);
        c.shape = null;
        c.body = null;
    }

    public void Relist(Collider c) => _layers.Relist(c);

    /// <summary>Colliders listed in the layer index under the layers of <paramref name="mask"/> (for checks).</summary>
    internal int IndexedIn(int mask) => _layers.CountIn(mask);

    public void PrepareSpares()
    {
        SparesPrepared = true;
        while (_spareStatic.Count < PreparedSpareStatic) _spareStatic.Push(NewStaticBody(null));
    }

    /// <summary>
    /// A static Jitter body with no shapes, for <paramref name="owner"/> (null for the scene's static geometry); a
    /// shared spare has no object until it is handed one.
    /// </summary>
    private PhysicsBody NewStaticBody(GameObject? go, Rigidbody? owner = null)
    {
        RigidBody j = _scene.Jitter.CreateRigidBody();
        j.MotionType = MotionType.Static;
        var pb = new PhysicsBody(_scene, j, owner, go!);
        j.Tag = pb;
        return pb;
    }

    public void ApplyDeferred()
    {
        for (int i = 0; i < _deferredColliders.Count; i++) Unregister(_deferredColliders[i]);
        _deferredColliders.Clear();
        for (int i = 0; i < _deferredBodies.Count; i++) Unregister(_deferredBodies[i]);
        _deferredBodies.Clear();
    }

    /// <summary>Lets go of everything when the scene's world is thrown away: no collider or rigidbody keeps a part of it.</summary>
    public void Clear()
    {
        foreach (PhysicsBody pb in _movingBodies) Release(pb);
        foreach (PhysicsBody pb in _staticBodies) Release(pb);
        foreach (Collider c in _pendingColliders) ResetCollider(c);
        foreach (Rigidbody rb in _pendingBodies) ResetRigidbody(rb);
        _movingBodies.Clear();
        _staticBodies.Clear();
        _staticByObject.Clear();
        _spareStatic.Clear();
        _pendingColliders.Clear();
        _pendingBodies.Clear();
        _triggers.Clear();
        _layers.Clear();
    }

    private static void Release(PhysicsBody pb)
    {
        foreach (Collider c in pb.Colliders) ResetCollider(c);
        if (pb.Owner is { } rb) ResetRigidbody(rb);
    }

    private static void ResetCollider(Collider c)
    {
        c.state = ColliderState.None;
        c.scene = null;
        c.body = null;
        c.shape = null;
        c.physicsId = 0;
        c.shapeDirty = false;
    }

    private static void ResetRigidbody(Rigidbody rb)
    {
        rb.scene = null;
        rb.body = null;
        rb.pending = false;
    }
}
