using System.Numerics;
using Crowbot.Platform.Core;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JitterWorld = Jitter2.World;

namespace Crowbot.Platform.Physics;

/// <summary>
/// The Jitter world of one scene and everything that ties it to scene objects.
/// <para>
/// Structure: colliders and rigidbodies register when enabled and are built into the world at the next step
/// or query (so code may place a new object after adding its components); they leave the world as soon as they
/// are disabled. No game code runs inside <see cref="JitterWorld.Step"/>: contact events are copied during the
/// step and every callback is sent after it, so callbacks may create, move, disable or destroy anything.
/// </para>
/// <para>
/// Triggers are found by the scene itself after each step (an exact shape test for every trigger against the
/// broad-phase candidates), because Jitter only tests pairs with a moving dynamic body. A pair counts when at
/// least one side has a rigidbody. Enter is sent in the first step a pair overlaps, Stay in every later step
/// while it still overlaps (asleep or not), Exit in the first step it no longer does. A side that is disabled,
/// deactivated or destroyed simply leaves: no Exit is sent for it, and if it comes back while still
/// overlapping it enters again.
/// </para>
/// </summary>
internal sealed class PhysicsScene : IDisposable
{
    /// <summary>A kinematic body asked to move faster than this (metres per second) is teleported instead.</summary>
    private const float MaxKinematicSpeed = 500f;

    private readonly PhysicsSystem _system;
    private readonly JitterWorld _world;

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
    private bool _sparesPrepared;

    private readonly LayerIndex _layers = new();

    /// <summary>
    /// A layer-masked overlap walks the index when its layers hold at most this share of the world's colliders;
    /// otherwise the broad phase's tree, which skips far-away shapes, is cheaper.
    /// </summary>
    private const int IndexShareDivisor = 4;

    /// <summary>Overlap queries walk the layer index when it is the cheaper way (on by default; off to compare).</summary>
    internal bool UseLayerIndex = true;

    private readonly TriggerPairTracker<Collider> _triggerPairs = new();
    // The step's buffers are sized for a busy street from the start (a blast among cars and people, an object of
    // the city with hundreds of colliders): each would otherwise grow, now and then, in the middle of play.
    private const int PreparedEvents = 256, PreparedCollisions = 64, PreparedReceivers = 512;
    private readonly List<(Collider Trigger, int TriggerId, Collider Other, int OtherId)> _exits = new(PreparedEvents);
    private readonly List<PhysicsEvent> _events = new(PreparedEvents);
    private readonly List<Collision> _collisionPool = new(PreparedCollisions);
    private readonly List<Behaviour> _receivers = new(PreparedReceivers);
    private int _collisionsUsed;

    private readonly ProxyBuffer _candidates = new();
    private readonly List<Collider> _overlaps = new();
    private readonly Collider[] _firstOverlap = new Collider[1];
    private RayHit[] _rayHits = new RayHit[16];
    private int _rayHitCount;
    private bool _rayCollectAll;
    private Vector3 _rayOrigin;
    private Vector3 _rayDirection;
    private int _queryMask;
    private bool _queryTriggers;
    private readonly DynamicTree.RayCastFilterPre _rayPre;
    private readonly DynamicTree.RayCastFilterPost _rayPost;
    private readonly DynamicTree.SweepCastFilterPre _sweepPre;
    private readonly DynamicTree.SweepCastFilterPost _sweepPost;

    private int _nextId;
    private bool _stepping;
    private bool _disposed;
    private float _stepDt;
    private Vector3 _gravity;
    private readonly PhysicsSettings _settings;

    internal readonly ContactRecorder Contacts = new();

    private struct RayHit
    {
        public ColliderShape Shape;
        public float Distance;
        public Vector3 Normal;
    }

    public PhysicsScene(PhysicsSystem system)
    {
        _system = system;
        _world = new JitterWorld();
        // Contacts solved in a repeatable order: the broad phase keeps its pairs in a set hashed with a seed of each
        // process, and solved in that order two runs of one seed part within seconds of a pile-up. Costs a few
        // hundredths of a millisecond a frame in a busy street.
        _world.SolveMode = Jitter2.SolveMode.Deterministic;
        _settings = PhysicsSettings.Of(system.World);
        _world.BroadPhaseFilter = new ContactFilter(_settings);
        _gravity = _settings.gravity;
        _world.Gravity = _gravity.ToJitter();
        _rayPre = AcceptProxy;
        _rayPost = AcceptRayHit;
        _sweepPre = AcceptProxy;
        _sweepPost = AcceptSweepHit;
        for (int i = 0; i < PreparedCollisions; i++) _collisionPool.Add(new Collision());
    }

    private void PrepareSpares()
    {
        _sparesPrepared = true;
        while (_spareStatic.Count < PreparedSpareStatic) _spareStatic.Push(NewStaticBody(null));
    }

    internal int SpareStaticCount => _spareStatic.Count;

    /// <summary>
    /// A static Jitter body with no shapes, for <paramref name="owner"/> (null for the scene's static geometry); a
    /// shared spare has no object until it is handed one.
    /// </summary>
    private PhysicsBody NewStaticBody(GameObject? go, Rigidbody? owner = null)
    {
        RigidBody j = _world.CreateRigidBody();
        j.MotionType = MotionType.Static;
        var pb = new PhysicsBody(this, j, owner, go!);
        j.Tag = pb;
        return pb;
    }

    internal JitterWorld JitterWorld => _world;

    internal int TriggerPairCount => _triggerPairs.Count;

    // ---- registration ----

    public void Register(Collider c)
    {
        if (_disposed || c.state != ColliderState.None) return;
        c.scene = this;
        c.physicsId = ++_nextId;
        c.state = ColliderState.Pending;
        _pendingColliders.Add(c);
    }

    public void Unregister(Collider c)
    {
        if (c.scene != this) return;
        if (_stepping)
        {
            _deferredColliders.Add(c);
            return;
        }
        if (!_disposed)
        {
            if (c.state == ColliderState.Pending) _pendingColliders.Remove(c);
            else if (c.state == ColliderState.InWorld) DetachShape(c);
            if (c.shapeDirty) _dirtyShapes.Remove(c);
            _triggerPairs.Forget(c.physicsId);
        }
        c.shapeDirty = false;
        c.state = ColliderState.None;
        c.physicsId = 0;
        c.scene = null;
    }

    public void Register(Rigidbody rb)
    {
        if (_disposed || rb.pending || rb.body is not null) return;
        rb.scene = this;
        rb.pending = true;
        _pendingBodies.Add(rb);
    }

    public void Unregister(Rigidbody rb)
    {
        if (rb.scene != this) return;
        if (_stepping)
        {
            _deferredBodies.Add(rb);
            return;
        }
        if (!_disposed)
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
        if (_disposed || c.shapeDirty || c.state != ColliderState.InWorld) return;
        c.shapeDirty = true;
        _dirtyShapes.Add(c);
    }

    /// <summary>Builds what was enabled or changed since the last step, so that queries and the next step see it.</summary>
    public void Flush()
    {
        if (_disposed || _stepping) return;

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
            if (_movingBodies[i].MassDirty) UpdateMass(_movingBodies[i]);
        }
    }

    private void CreateMovingBody(Rigidbody rb)
    {
        Transform t = rb.transform;
        PhysicsBody pb;
        RigidBody j;
        if (rb.spareBody is { } spare && spare.Scene == this)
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
            j = _world.CreateRigidBody();
            pb = new PhysicsBody(this, j, rb, rb.gameObject);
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
        ApplyDamping(rb);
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
            _world.Remove(pb.Jitter);
            return;
        }
        // Shapeless and static, it waits in the world for the rigidbody to come back.
        pb.Jitter.MotionType = MotionType.Static;
        rb.spareBody = pb;
    }

    /// <summary>A waiting body for a rigidbody that has none and is not in the world, as if it had been in and left.</summary>
    internal bool PrepareSpareBody(Rigidbody rb)
    {
        if (_disposed || rb.body is not null || rb.pending || rb.spareBody is not null) return false;
        rb.spareBody = NewStaticBody(rb.gameObject, rb);
        return true;
    }

    /// <summary>A destroyed rigidbody's waiting body leaves the world.</summary>
    public void DropSpare(Rigidbody rb)
    {
        PhysicsBody? pb = rb.spareBody;
        rb.spareBody = null;
        if (pb is null || _disposed || _stepping) return;
        _world.Remove(pb.Jitter);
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
                rb.scene ??= this;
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
        FramePose(c, pb, out Vector3 offset, out Quaternion rotation);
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
                    else _world.Remove(pb.Jitter);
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

    /// <summary>The collider's shape pose in its body's frame (before the centre-of-mass shift).</summary>
    private static void FramePose(Collider c, PhysicsBody pb, out Vector3 offset, out Quaternion rotation)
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
    private void UpdateMass(PhysicsBody pb)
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

    // ---- the step ----

    public void Step(float dt, bool multithreaded)
    {
        if (_disposed) return;
        if (!_sparesPrepared) PrepareSpares();
        Flush();
        SyncBeforeStep(dt);
        Flush();

        _stepping = true;
        try
        {
            _world.Step(dt, multithreaded);
        }
        finally
        {
            _stepping = false;
        }

        ApplyDeferred();
        SyncAfterStep();
        FindTriggerPairs();
        Dispatch();
    }

    private void ApplyDeferred()
    {
        for (int i = 0; i < _deferredColliders.Count; i++) Unregister(_deferredColliders[i]);
        _deferredColliders.Clear();
        for (int i = 0; i < _deferredBodies.Count; i++) Unregister(_deferredBodies[i]);
        _deferredBodies.Clear();
    }

    private void SyncBeforeStep(float dt)
    {
        if (_settings.gravity != _gravity)
        {
            _gravity = _settings.gravity;
            _world.Gravity = _gravity.ToJitter();
        }
        if (dt != _stepDt)
        {
            _stepDt = dt;
            for (int i = 0; i < _movingBodies.Count; i++) ApplyDamping(_movingBodies[i].Owner!);
        }

        // Static geometry follows its transform only when that transform changed.
        for (int i = 0; i < _staticBodies.Count; i++)
        {
            PhysicsBody pb = _staticBodies[i];
            Transform t = pb.FrameObject.transform;
            if (t.version == pb.FrameVersion) continue;
            pb.FrameVersion = t.version;
            MarkRescaled(pb);
            MarkAdopted(pb);
            Vector3 p = t.position;
            Quaternion r = t.rotation;
            if (p != pb.FramePosition || r != pb.FrameRotation) pb.PlaceFrame(p, r);
        }

        for (int i = 0; i < _movingBodies.Count; i++)
        {
            PhysicsBody pb = _movingBodies[i];
            Rigidbody rb = pb.Owner!;
            Transform t = rb.transform;
            if (t.version != pb.FrameVersion)
            {
                MarkRescaled(pb);
                if (!rb.isKinematic) Teleport(pb, t);
                pb.FrameVersion = t.version;
            }
            SyncChildColliders(pb, t);

            if (pb.Frozen) continue;
            if (rb.isKinematic) DriveKinematic(pb, rb, t, dt);
            else if (rb.hasPendingForces) ApplyForces(pb, rb, dt);
        }
    }

    private void MarkRescaled(PhysicsBody pb)
    {
        List<Collider> colliders = pb.Colliders;
        for (int i = 0; i < colliders.Count; i++)
        {
            Collider c = colliders[i];
            if (c.transform.lossyScale != c.builtScale) MarkShapeDirty(c);
        }
    }

    /// <summary>A static collider whose object was moved under a rigidbody now rides that body.</summary>
    private void MarkAdopted(PhysicsBody pb)
    {
        List<Collider> colliders = pb.Colliders;
        for (int i = 0; i < colliders.Count; i++)
        {
            if (Collider.FindRigidbody(colliders[i]) is not null) MarkShapeDirty(colliders[i]);
        }
    }

    /// <summary>
    /// Colliders on child objects can move relative to their rigidbody (animated limbs, turrets), change scale,
    /// or be moved out from under it.
    /// </summary>
    private void SyncChildColliders(PhysicsBody pb, Transform frame)
    {
        List<Collider> colliders = pb.Colliders;
        for (int i = 0; i < colliders.Count; i++)
        {
            Collider c = colliders[i];
            Transform ct = c.transform;
            if (ct == frame || ct.version == c.syncedVersion || c.shape is null) continue;
            c.syncedVersion = ct.version;
            if (!ct.IsChildOf(frame) || ct.lossyScale != c.builtScale)
            {
                MarkShapeDirty(c);
                continue;
            }
            FramePose(c, pb, out Vector3 offset, out Quaternion rotation);
            if (Vector3.DistanceSquared(offset, c.frameOffset) < 1e-10f && MathF.Abs(Quaternion.Dot(rotation, c.frameRotation)) > 0.9999999f)
            {
                continue;
            }
            c.frameOffset = offset;
            c.frameRotation = rotation;
            c.shape.SetLocalPose(offset - pb.CenterOfMass, rotation);
        }
    }

    /// <summary>Code moved a body's transform: put the body there (its contacts are rebuilt).</summary>
    private void Teleport(PhysicsBody pb, Transform t)
    {
        Vector3 p = t.position;
        Quaternion r = t.rotation;
        if (p == pb.FramePosition && r == pb.FrameRotation) return;
        pb.PlaceFrame(p, r);
        if (pb.Frozen && p.Y >= Physics.KillHeight)
        {
            pb.Frozen = false;
            Rigidbody rb = pb.Owner!;
            pb.Jitter.MotionType = rb.isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        }
    }

    /// <summary>Called by <see cref="Rigidbody.position"/> and <see cref="Rigidbody.rotation"/>.</summary>
    public void Teleported(Rigidbody rb)
    {
        if (_disposed || _stepping || rb.body is not { } pb) return;
        Transform t = rb.transform;
        rb.hasMovePosition = rb.hasMoveRotation = false;
        Teleport(pb, t);
        pb.FrameVersion = t.version;
    }

    private static void DriveKinematic(PhysicsBody pb, Rigidbody rb, Transform t, float dt)
    {
        Vector3 targetPosition = rb.hasMovePosition ? rb.movePosition : t.position;
        Quaternion targetRotation = rb.hasMoveRotation ? rb.moveRotation : t.rotation;
        RigidBody j = pb.Jitter;
        Vector3 targetCentre = targetPosition + Vector3.Transform(pb.CenterOfMass, targetRotation);
        Vector3 delta = targetCentre - j.Position.ToNumerics();
        Quaternion current = j.Orientation.ToNumerics();

        if (delta.LengthSquared() > MaxKinematicSpeed * MaxKinematicSpeed * dt * dt)
        {
            pb.PlaceFrame(targetPosition, targetRotation);
            j.Velocity = JVector.Zero;
            j.AngularVelocity = JVector.Zero;
            return;
        }

        Vector3 linear = delta.LengthSquared() < 1e-12f ? Vector3.Zero : delta / dt;
        Vector3 angular = AngularVelocityBetween(current, targetRotation, dt);
        j.Velocity = linear.ToJitter();
        j.AngularVelocity = angular.ToJitter();
    }

    internal static Vector3 AngularVelocityBetween(Quaternion from, Quaternion to, float dt)
    {
        Quaternion d = Quaternion.Normalize(to * Quaternion.Conjugate(from));
        if (d.W < 0f) d = -d;
        float sinHalf = MathF.Sqrt(d.X * d.X + d.Y * d.Y + d.Z * d.Z);
        if (sinHalf < 1e-7f) return Vector3.Zero;
        float angle = 2f * MathF.Atan2(sinHalf, d.W);
        return new Vector3(d.X, d.Y, d.Z) * (angle / (sinHalf * dt));
    }

    private static void ApplyForces(PhysicsBody pb, Rigidbody rb, float dt)
    {
        RigidBody j = pb.Jitter;
        Vector3 dv = rb.pendingVelocityChange + rb.pendingAcceleration * dt + rb.pendingForce * (dt / rb.mass);
        Vector3 angularImpulse = rb.pendingTorque * dt + rb.pendingAngularImpulse;
        Vector3 dw = rb.pendingAngularVelocityChange + rb.pendingAngularAcceleration * dt;
        if (angularImpulse != Vector3.Zero)
        {
            // ω += I⁻¹ L, with the body-space inverse inertia turned into world space.
            JQuaternion q = j.Orientation;
            JVector local = JVector.ConjugatedTransform(angularImpulse.ToJitter(), q);
            JSymmetricMatrix inverseInertia = j.InverseInertia;
            local = JVector.Transform(local, inverseInertia);
            dw += JVector.Transform(local, q).ToNumerics();
        }
        rb.ClearPendingForces();
        if (dv != Vector3.Zero) j.Velocity += dv.ToJitter();
        if (dw != Vector3.Zero) j.AngularVelocity += dw.ToJitter();
        if (dv != Vector3.Zero || dw != Vector3.Zero) j.SetActivationState(true);
    }

    public void Sleep(Rigidbody rb)
    {
        if (_disposed || _stepping || rb.body is not { } pb || pb.Frozen || rb.isKinematic) return;
        rb.ClearPendingForces();
        _world.ForceSleepIsland(pb.Jitter.Island);
    }

    public void ApplyDamping(Rigidbody rb)
    {
        if (rb.body is not { } pb) return;
        float dt = _stepDt > 0f ? _stepDt : Time.fixedDeltaTime;
        pb.Jitter.Damping = (Math.Clamp(rb.drag * dt, 0f, 1f), Math.Clamp(rb.angularDrag * dt, 0f, 1f));
    }

    public void ApplyMotionType(Rigidbody rb)
    {
        if (rb.body is not { } pb || pb.Frozen) return;
        pb.Jitter.MotionType = rb.isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        rb.hasMovePosition = rb.hasMoveRotation = false;
        if (rb.isKinematic) rb.ClearPendingForces();
    }

    private void SyncAfterStep()
    {
        for (int i = 0; i < _movingBodies.Count; i++)
        {
            PhysicsBody pb = _movingBodies[i];
            Rigidbody rb = pb.Owner!;
            Transform t = rb.transform;
            if (pb.Frozen) continue;
            if (rb.isKinematic)
            {
                if (rb.hasMovePosition || rb.hasMoveRotation)
                {
                    Vector3 p = rb.hasMovePosition ? rb.movePosition : t.position;
                    Quaternion r = rb.hasMoveRotation ? rb.moveRotation : t.rotation;
                    rb.hasMovePosition = rb.hasMoveRotation = false;
                    t.SetPositionAndRotation(p, r);
                }
                pb.FramePosition = t.position;
                pb.FrameRotation = t.rotation;
                pb.FrameVersion = t.version;
                continue;
            }

            if (!pb.Jitter.IsActive) continue;
            pb.ReadFrame(out Vector3 position, out Quaternion rotation);
            t.SetPositionAndRotation(position, rotation);
            pb.FramePosition = position;
            pb.FrameRotation = rotation;
            pb.FrameVersion = t.version;
            if (position.Y < Physics.KillHeight) Freeze(pb);
        }
    }

    private static void Freeze(PhysicsBody pb)
    {
        Rigidbody rb = pb.Owner!;
        pb.Frozen = true;
        pb.Jitter.MotionType = MotionType.Static;
        rb.ClearPendingForces();
        rb.KeepMotion(Vector3.Zero, Vector3.Zero);
        Debug.LogWarning($"'{rb.gameObject.name}' fell below y = {Physics.KillHeight} and is held still until it is moved back up.");
    }

    // ---- triggers ----

    private void FindTriggerPairs()
    {
        _triggerPairs.BeginPass();
        for (int i = 0; i < _triggers.Count; i++)
        {
            Collider trigger = _triggers[i];
            ColliderShape? ts = trigger.shape;
            PhysicsBody? tb = trigger.body;
            if (ts is null || tb is null) continue;
            uint ignored = _settings.IgnoredWith(trigger.gameObject.layer);
            RigidBody tj = tb.Jitter;

            _candidates.Clear();
            var sink = _candidates.AsSink();
            JBoundingBox box = ts.WorldBoundingBox;
            _world.DynamicTree.Query(ref sink, box);
            for (int k = 0; k < _candidates.Count; k++)
            {
                if (_candidates[k] is not ColliderShape os || os == ts) continue;
                Collider other = os.Owner;
                PhysicsBody? ob = other.body;
                if (other.isTrigger || ob is null || ob == tb || (tb.IsStatic && ob.IsStatic)) continue;
                if ((ignored & (1u << other.gameObject.layer)) != 0) continue;
                RigidBody oj = ob.Jitter;
                JQuaternion to = tj.Orientation;
                JQuaternion oo = oj.Orientation;
                JVector tp = tj.Position;
                JVector op = oj.Position;
                if (!NarrowPhase.Overlap(ts, os, to, oo, tp, op)) continue;
                bool entered = _triggerPairs.Report(trigger.physicsId, trigger, other.physicsId, other);
                _events.Add(new PhysicsEvent(entered ? PhysicsEventKind.TriggerEnter : PhysicsEventKind.TriggerStay,
                    trigger, trigger.physicsId, other, other.physicsId));
            }
        }
        _candidates.Clear();

        _triggerPairs.CollectExits(_exits);
        for (int i = 0; i < _exits.Count; i++)
        {
            var e = _exits[i];
            _events.Add(new PhysicsEvent(PhysicsEventKind.TriggerExit, e.Trigger, e.TriggerId, e.Other, e.OtherId));
        }
        _exits.Clear();
    }

    // ---- callbacks ----

    private void Dispatch()
    {
        for (int i = 0; i < Contacts.Count; i++)
        {
            ref ContactRecorder.Record r = ref Contacts[i];
            Collider a = r.A.Owner;
            Collider b = r.B.Owner;
            if (a.shape != r.A || b.shape != r.B) continue;

            Collision forA = Rent();
            forA.Set(b, b.body?.Owner, r.RelativeVelocity);
            Collision forB = Rent();
            forB.Set(a, a.body?.Owner, -r.RelativeVelocity);
            for (int k = 0; k < r.PointCount; k++)
            {
                ref ContactRecorder.Point p = ref Contacts.PointAt(r.FirstPoint + k);
                forA.AddContact(new ContactPoint(p.Position, -p.Normal, p.Separation, a, b));
                forB.AddContact(new ContactPoint(p.Position, p.Normal, p.Separation, b, a));
            }

            bool begin = r.Begin;
            Deliver(a, begin ? CallbackKind.CollisionEnter : CallbackKind.CollisionExit, null, forA);
            if (a.shape != r.A || b.shape != r.B) continue;
            Deliver(b, begin ? CallbackKind.CollisionEnter : CallbackKind.CollisionExit, null, forB);
        }
        Contacts.Clear();

        for (int i = 0; i < _events.Count; i++)
        {
            PhysicsEvent e = _events[i];
            if (!StillRegistered(e)) continue;
            CallbackKind kind = e.Kind switch
            {
                PhysicsEventKind.TriggerEnter => CallbackKind.TriggerEnter,
                PhysicsEventKind.TriggerStay => CallbackKind.TriggerStay,
                _ => CallbackKind.TriggerExit,
            };
            Deliver(e.Trigger, kind, e.Other, null);
            if (!StillRegistered(e)) continue;
            Deliver(e.Other, kind, e.Trigger, null);
        }
        _events.Clear();
        _collisionsUsed = 0;
    }

    private static bool StillRegistered(in PhysicsEvent e) =>
        e.Trigger.physicsId == e.TriggerId && e.Other.physicsId == e.OtherId;

    private enum CallbackKind
    {
        TriggerEnter,
        TriggerStay,
        TriggerExit,
        CollisionEnter,
        CollisionExit,
    }

    private Collision Rent()
    {
        if (_collisionsUsed == _collisionPool.Count) _collisionPool.Add(new Collision());
        return _collisionPool[_collisionsUsed++];
    }

    /// <summary>Sends one callback to every enabled behaviour on the collider's object and, when it differs, its rigidbody's object.</summary>
    private void Deliver(Collider self, CallbackKind kind, Collider? other, Collision? collision)
    {
        GameObject go = self.gameObject;
        Rigidbody? rb = self.body?.Owner;
        SendTo(go, kind, other, collision);
        if (rb is not null && rb.gameObject != go && rb.IsAlive) SendTo(rb.gameObject, kind, other, collision);
    }

    private void SendTo(GameObject go, CallbackKind kind, Collider? other, Collision? collision)
    {
        // A callback never triggers another delivery (no step runs inside one), but stay safe if it ever does.
        List<Behaviour> receivers = _receivers.Count == 0 ? _receivers : new List<Behaviour>();
        go.GetComponents(receivers);
        try
        {
            for (int i = 0; i < receivers.Count; i++)
            {
                Behaviour b = receivers[i];
                if (!b.isActiveAndEnabled) continue;
                try
                {
                    switch (kind)
                    {
                        case CallbackKind.TriggerEnter: b.OnTriggerEnter(other!); break;
                        case CallbackKind.TriggerStay: b.OnTriggerStay(other!); break;
                        case CallbackKind.TriggerExit: b.OnTriggerExit(other!); break;
                        case CallbackKind.CollisionEnter: b.OnCollisionEnter(collision!); break;
                        default: b.OnCollisionExit(collision!); break;
                    }
                }
                catch (Exception e)
                {
                    _system.World.ReportException(e, b, kind.ToString());
                }
            }
        }
        finally
        {
            receivers.Clear();
        }
    }

    // ---- queries ----

    public int OverlapSphere(Vector3 centre, float radius, int layerMask, bool hitTriggers, Collider[]? results)
    {
        _overlaps.Clear();
        if (_disposed || !JitterConvert.IsFinite(centre) || !(radius > 0f) || !float.IsFinite(radius)) return 0;
        Flush();

        var box = new JBoundingBox((centre - new Vector3(radius)).ToJitter(), (centre + new Vector3(radius)).ToJitter());
        if (UseLayerIndex && (layerMask & AllLayerBits) != AllLayerBits && _layers.CountIn(layerMask) * IndexShareDivisor <= _layers.Count)
            return OverlapSphereByLayer(centre, radius, box, layerMask, hitTriggers, results);

        _candidates.Clear();
        var sink = _candidates.AsSink();
        _world.DynamicTree.Query(ref sink, box);

        int written = 0;
        for (int i = 0; i < _candidates.Count; i++)
        {
            if (_candidates[i] is not ColliderShape s || !Accepts(s.Owner, layerMask, hitTriggers)) continue;
            s.GetWorldPose(out Vector3 p, out Quaternion r);
            if (!s.Geometry.OverlapsSphere(p, r, centre, radius)) continue;
            if (results is null)
            {
                _overlaps.Add(s.Owner);
            }
            else
            {
                results[written++] = s.Owner;
                if (written == results.Length) break;
            }
        }
        _candidates.Clear();
        return results is null ? _overlaps.Count : written;
    }

    private const int AllLayerBits = unchecked((int)0xFFFFFFFF);

    /// <summary>The overlap through the layer index: only colliders of the mask's layers are looked at.</summary>
    private int OverlapSphereByLayer(Vector3 centre, float radius, in JBoundingBox box, int layerMask, bool hitTriggers, Collider[]? results)
    {
        int written = 0;
        uint bits = (uint)layerMask;
        for (int layer = 0; bits != 0; layer++, bits >>= 1)
        {
            if ((bits & 1u) == 0) continue;
            List<Collider> list = _layers.Layer(layer);
            for (int i = 0; i < list.Count; i++)
            {
                Collider c = list[i];
                ColliderShape? s = c.shape;
                if (s is null || (!hitTriggers && c.isTrigger)) continue;
                if (!Touches(s.WorldBoundingBox, box)) continue;
                s.GetWorldPose(out Vector3 p, out Quaternion r);
                if (!s.Geometry.OverlapsSphere(p, r, centre, radius)) continue;
                if (results is null)
                {
                    _overlaps.Add(c);
                }
                else
                {
                    results[written++] = c;
                    if (written == results.Length) return written;
                }
            }
        }
        return results is null ? _overlaps.Count : written;
    }

    private static bool Touches(in JBoundingBox a, in JBoundingBox b) =>
        a.Min.X <= b.Max.X && a.Max.X >= b.Min.X && a.Min.Y <= b.Max.Y && a.Max.Y >= b.Min.Y && a.Min.Z <= b.Max.Z && a.Max.Z >= b.Min.Z;

    public void CopyOverlaps(Collider[] destination, int count)
    {
        for (int i = 0; i < count; i++) destination[i] = _overlaps[i];
        _overlaps.Clear();
    }

    public bool AnyInSphere(Vector3 centre, float radius, int layerMask, bool hitTriggers)
    {
        bool any = OverlapSphere(centre, radius, layerMask, hitTriggers, _firstOverlap) > 0;
        _firstOverlap[0] = null!;
        return any;
    }

    public int RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, bool hitTriggers, RaycastHit[]? results)
    {
        _rayHitCount = 0;
        if (!PrepareRay(origin, ref direction, maxDistance)) return 0;
        Flush();
        _queryMask = layerMask;
        _queryTriggers = hitTriggers;
        _rayCollectAll = true;
        _rayOrigin = origin;
        _rayDirection = direction;
        CastRay(origin, direction, maxDistance, out _, out _, out _);
        SortRayHits();

        if (results is null) return _rayHitCount;
        int n = Math.Min(results.Length, _rayHitCount);
        for (int i = 0; i < n; i++) results[i] = MakeHit(origin, direction, _rayHits[i]);
        ClearRayHits();
        return n;
    }

    public void CopyRayHits(RaycastHit[] destination, int count)
    {
        for (int i = 0; i < count; i++) destination[i] = MakeHit(_rayOrigin, _rayDirection, _rayHits[i]);
        ClearRayHits();
    }

    public bool RaycastFirst(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, bool hitTriggers, out RaycastHit hit)
    {
        hit = default;
        if (!PrepareRay(origin, ref direction, maxDistance)) return false;
        Flush();
        _queryMask = layerMask;
        _queryTriggers = hitTriggers;
        _rayCollectAll = false;
        if (!CastRay(origin, direction, maxDistance, out IDynamicTreeProxy? proxy, out JVector normal, out float lambda)) return false;
        if (proxy is not ColliderShape s) return false;
        hit = MakeHit(origin, direction, new RayHit { Shape = s, Distance = lambda, Normal = normal.ToNumerics() });
        return true;
    }

    private bool CastRay(Vector3 origin, Vector3 direction, float maxDistance, out IDynamicTreeProxy? proxy, out JVector normal, out float lambda)
    {
        JVector o = origin.ToJitter();
        JVector d = direction.ToJitter();
        return float.IsPositiveInfinity(maxDistance)
            ? _world.DynamicTree.RayCast(o, d, _rayPre, _rayPost, out proxy, out normal, out lambda)
            : _world.DynamicTree.RayCast(o, d, maxDistance, _rayPre, _rayPost, out proxy, out normal, out lambda);
    }

    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, float maxDistance, int layerMask, bool hitTriggers, out RaycastHit hit)
    {
        hit = default;
        if (!(radius > 0f) || !float.IsFinite(radius) || !PrepareRay(origin, ref direction, maxDistance)) return false;
        Flush();
        _queryMask = layerMask;
        _queryTriggers = hitTriggers;
        JVector o = origin.ToJitter();
        JVector d = direction.ToJitter();
        IDynamicTreeProxy? proxy;
        JVector onSphere, onHit, normal;
        float lambda;
        bool found = float.IsPositiveInfinity(maxDistance)
            ? _world.DynamicTree.SweepCastSphere(radius, o, d, _sweepPre, _sweepPost, out proxy, out onSphere, out onHit, out normal, out lambda)
            : _world.DynamicTree.SweepCastSphere(radius, o, d, maxDistance, _sweepPre, _sweepPost, out proxy, out onSphere, out onHit, out normal, out lambda);
        if (!found || proxy is not ColliderShape s) return false;
        Vector3 n = normal.ToNumerics();
        // The surface normal faces the caster.
        if (Vector3.Dot(n, direction) > 0f) n = -n;
        hit = new RaycastHit { point = onHit.ToNumerics(), normal = n, distance = lambda, collider = s.Owner };
        return true;
    }

    private static bool PrepareRay(Vector3 origin, ref Vector3 direction, float maxDistance)
    {
        if (!JitterConvert.IsFinite(origin) || !JitterConvert.IsFinite(direction) || float.IsNaN(maxDistance) || !(maxDistance > 0f))
        {
            return false;
        }
        float length = direction.Length();
        if (!(length > 1e-12f)) return false;
        direction /= length;
        return true;
    }

    private bool Accepts(Collider c, int layerMask, bool hitTriggers) =>
        (layerMask & (1 << c.gameObject.layer)) != 0 && (hitTriggers || !c.isTrigger);

    private bool AcceptProxy(IDynamicTreeProxy proxy) => proxy is ColliderShape s && Accepts(s.Owner, _queryMask, _queryTriggers);

    private bool AcceptRayHit(DynamicTree.RayCastResult result)
    {
        // A ray that starts inside a shape reports it at distance zero with no normal: such a shape is not hit.
        if (result.Lambda <= 0f && result.Normal.LengthSquared() == 0f) return false;
        if (!_rayCollectAll) return true;
        if (result.Entity is not ColliderShape s) return false;
        if (_rayHitCount == _rayHits.Length) Array.Resize(ref _rayHits, _rayHits.Length * 2);
        _rayHits[_rayHitCount++] = new RayHit { Shape = s, Distance = result.Lambda, Normal = result.Normal.ToNumerics() };
        return false;
    }

    private bool AcceptSweepHit(DynamicTree.SweepCastResult result) => result.Lambda > 0f;

    private void SortRayHits()
    {
        // Insertion sort: few hits, already mostly ordered, and no allocation.
        for (int i = 1; i < _rayHitCount; i++)
        {
            RayHit h = _rayHits[i];
            int k = i - 1;
            while (k >= 0 && _rayHits[k].Distance > h.Distance)
            {
                _rayHits[k + 1] = _rayHits[k];
                k--;
            }
            _rayHits[k + 1] = h;
        }
    }

    private static RaycastHit MakeHit(Vector3 origin, Vector3 direction, in RayHit h) => new()
    {
        point = origin + direction * h.Distance,
        normal = h.Normal,
        distance = h.Distance,
        collider = h.Shape.Owner,
    };

    private void ClearRayHits()
    {
        Array.Clear(_rayHits, 0, _rayHitCount);
        _rayHitCount = 0;
    }

    // ---- teardown ----

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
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
        _triggerPairs.Clear();
        _events.Clear();
        Contacts.Clear();
        _world.Dispose();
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
