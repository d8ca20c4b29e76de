using System.Numerics;
using Crowbot.Platform.Core;
using Jitter2.Dynamics;

namespace Crowbot.Platform.Physics;

/// <summary>
/// Puts its object under the physics simulation. The colliders on the object and its children (down to
/// the next rigidbody) move with it. A dynamic body is moved by the solver and its transform follows after
/// each physics step; moving the transform from code teleports it. A kinematic body follows its transform
/// (or <see cref="MovePosition"/> / <see cref="MoveRotation"/>) and is driven there by velocity, so it pushes
/// dynamic bodies properly instead of jumping into them.
/// <para>
/// Forces of every mode are gathered and applied at the next physics step, then forgotten: a continuous push
/// is added again each step by whoever wants it. A body that falls below <see cref="Physics.KillHeight"/>
/// is reported once in the log and held still until code moves it back above that height.
/// </para>
/// </summary>
public class Rigidbody : Behaviour
{
    private float _mass = 1f;
    private float _drag;
    private float _angularDrag = 0.05f;
    private bool _useGravity = true;
    private bool _isKinematic;
    private RigidbodyConstraints _constraints;
    private CollisionDetectionMode _collisionDetectionMode;
    private bool _hasCustomCenterOfMass;
    private Vector3 _customCenterOfMass;

    [NonSerialized] internal PhysicsScene? scene;
    [NonSerialized] internal PhysicsBody? body;
    // The body this rigidbody had when it was last switched off, waiting shapeless in the world for it.
    [NonSerialized] internal PhysicsBody? spareBody;
    [NonSerialized] internal bool pending;

    // Velocity kept while the body is outside the world (not yet built, or disabled).
    [NonSerialized] private Vector3 _velocity;
    [NonSerialized] private Vector3 _angularVelocity;

    // Gathered until the next step.
    [NonSerialized] internal Vector3 pendingForce;
    [NonSerialized] internal Vector3 pendingAcceleration;
    [NonSerialized] internal Vector3 pendingVelocityChange;
    [NonSerialized] internal Vector3 pendingTorque;
    [NonSerialized] internal Vector3 pendingAngularAcceleration;
    [NonSerialized] internal Vector3 pendingAngularImpulse;
    [NonSerialized] internal Vector3 pendingAngularVelocityChange;
    [NonSerialized] internal bool hasPendingForces;

    [NonSerialized] internal bool hasMovePosition;
    [NonSerialized] internal bool hasMoveRotation;
    [NonSerialized] internal Vector3 movePosition;
    [NonSerialized] internal Quaternion moveRotation = Quaternion.Identity;

    /// <summary>Mass in kilograms; must be positive.</summary>
    public float mass
    {
        get => _mass;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value))
            {
                OwnWorld.ReportOnce(this, "mass", $"ignored a mass of {value} (it must be positive)");
                return;
            }
            if (_mass == value) return;
            _mass = value;
            if (body is not null) body.MassDirty = true;
        }
    }

    /// <summary>Linear damping per second (0: none). Velocity shrinks by drag × step each step.</summary>
    public float drag
    {
        get => _drag;
        set
        {
            if (!float.IsFinite(value)) return;
            _drag = MathF.Max(0f, value);
            scene?.ApplyDamping(this);
        }
    }

    /// <summary>Angular damping per second.</summary>
    public float angularDrag
    {
        get => _angularDrag;
        set
        {
            if (!float.IsFinite(value)) return;
            _angularDrag = MathF.Max(0f, value);
            scene?.ApplyDamping(this);
        }
    }

    public bool useGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            if (body is not null) body.Jitter.AffectedByGravity = value;
        }
    }

    public bool isKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            scene?.ApplyMotionType(this);
        }
    }

    public RigidbodyConstraints constraints
    {
        get => _constraints;
        set
        {
            _constraints = value;
            if (body is not null) body.Jitter.AllowedMotion = AllowedMotion(value);
        }
    }

    /// <summary>Continuous modes sweep the body between steps so it cannot pass through thin walls.</summary>
    public CollisionDetectionMode collisionDetectionMode
    {
        get => _collisionDetectionMode;
        set
        {
            _collisionDetectionMode = value;
            if (body is not null) body.Jitter.EnableCcd = value != CollisionDetectionMode.Discrete;
        }
    }

    public Vector3 velocity
    {
        get => body is not null ? body.Jitter.Velocity.ToNumerics() : _velocity;
        set
        {
            if (!JitterConvert.IsFinite(value)) return;
            _velocity = value;
            if (body is not null && !body.Frozen) body.Jitter.Velocity = value.ToJitter();
        }
    }

    /// <summary>Radians per second about the world axes.</summary>
    public Vector3 angularVelocity
    {
        get => body is not null ? body.Jitter.AngularVelocity.ToNumerics() : _angularVelocity;
        set
        {
            if (!JitterConvert.IsFinite(value)) return;
            _angularVelocity = value;
            if (body is not null && !body.Frozen) body.Jitter.AngularVelocity = value.ToJitter();
        }
    }

    /// <summary>World position of the object; setting it teleports the body.</summary>
    public Vector3 position
    {
        get
        {
            if (body is null) return transform.position;
            body.ReadFrame(out Vector3 p, out _);
            return p;
        }
        set
        {
            if (!JitterConvert.IsFinite(value)) return;
            transform.position = value;
            scene?.Teleported(this);
        }
    }

    /// <summary>World rotation of the object; setting it teleports the body.</summary>
    public Quaternion rotation
    {
        get
        {
            if (body is null) return transform.rotation;
            return body.Jitter.Orientation.ToNumerics();
        }
        set
        {
            if (!JitterConvert.IsFinite(value)) return;
            transform.rotation = value;
            scene?.Teleported(this);
        }
    }

    /// <summary>
    /// Centre of mass in the object's axes (relative to its position, unscaled). By default the volume-weighted
    /// centre of the solid colliders; setting it overrides that until <see cref="ResetCenterOfMass"/>.
    /// </summary>
    public Vector3 centerOfMass
    {
        get => body is not null ? body.CenterOfMass : _hasCustomCenterOfMass ? _customCenterOfMass : Vector3.Zero;
        set
        {
            if (!JitterConvert.IsFinite(value)) return;
            _hasCustomCenterOfMass = true;
            _customCenterOfMass = value;
            if (body is not null) body.MassDirty = true;
        }
    }

    public Vector3 worldCenterOfMass
    {
        get
        {
            if (body is not null) return body.Jitter.Position.ToNumerics();
            Transform t = transform;
            return t.position + Vector3.Transform(centerOfMass, t.rotation);
        }
    }

    internal bool HasCustomCenterOfMass => _hasCustomCenterOfMass;

    internal Vector3 CustomCenterOfMass => _customCenterOfMass;

    public void ResetCenterOfMass()
    {
        _hasCustomCenterOfMass = false;
        if (body is not null) body.MassDirty = true;
    }

    // ---- forces ----

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!JitterConvert.IsFinite(force) || _isKinematic) return;
        switch (mode)
        {
            case ForceMode.Force: pendingForce += force; break;
            case ForceMode.Acceleration: pendingAcceleration += force; break;
            case ForceMode.Impulse: pendingVelocityChange += force / _mass; break;
            case ForceMode.VelocityChange: pendingVelocityChange += force; break;
            default: return;
        }
        hasPendingForces = true;
    }

    public void AddForce(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddForce(new Vector3(x, y, z), mode);

    /// <summary>A force given in the object's own axes.</summary>
    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) =>
        AddForce(Vector3.Transform(force, rotation), mode);

    /// <summary>A torque about the world axes.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!JitterConvert.IsFinite(torque) || _isKinematic) return;
        switch (mode)
        {
            case ForceMode.Force: pendingTorque += torque; break;
            case ForceMode.Acceleration: pendingAngularAcceleration += torque; break;
            case ForceMode.Impulse: pendingAngularImpulse += torque; break;
            case ForceMode.VelocityChange: pendingAngularVelocityChange += torque; break;
            default: return;
        }
        hasPendingForces = true;
    }

    public void AddTorque(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddTorque(new Vector3(x, y, z), mode);

    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) =>
        AddTorque(Vector3.Transform(torque, rotation), mode);

    /// <summary>A force applied at a world point: it pushes the centre of mass and turns the body about it.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (!JitterConvert.IsFinite(force) || !JitterConvert.IsFinite(position) || _isKinematic) return;
        AddForce(force, mode);
        AddTorque(Vector3.Cross(position - worldCenterOfMass, force), mode);
    }

    /// <summary>
    /// The push of a blast at <paramref name="explosionPosition"/>. Its strength falls off linearly from
    /// <paramref name="explosionForce"/> at the centre to nothing at <paramref name="explosionRadius"/>, measured to
    /// the nearest point of the body's solid colliders (to its centre of mass when it has none); a radius of 0 pushes
    /// at full strength at any distance. The push points from the blast centre moved down by
    /// <paramref name="upwardsModifier"/> towards the centre of mass, so a positive modifier lifts bodies.
    /// It acts on the centre of mass (no spin) and is read in <paramref name="mode"/> like <see cref="AddForce(Vector3, ForceMode)"/>.
    /// </summary>
    public void AddExplosionForce(float explosionForce, Vector3 explosionPosition, float explosionRadius,
        float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        if (!float.IsFinite(explosionForce) || !float.IsFinite(explosionRadius) || !float.IsFinite(upwardsModifier) ||
            !JitterConvert.IsFinite(explosionPosition) || _isKinematic)
        {
            return;
        }

        Vector3 centre = worldCenterOfMass;
        Vector3 nearest = NearestSolidPoint(explosionPosition, centre);
        Vector3 push = ExplosionPush(explosionForce, explosionPosition, explosionRadius, upwardsModifier, centre, nearest);
        if (push != Vector3.Zero) AddForce(push, mode);
    }

    /// <summary>The push vector of <see cref="AddExplosionForce"/>, before the force mode is applied.</summary>
    internal static Vector3 ExplosionPush(float force, Vector3 blast, float radius, float upwardsModifier,
        Vector3 centreOfMass, Vector3 nearestPoint)
    {
        float distance = Vector3.Distance(blast, nearestPoint);
        float falloff = 1f;
        if (radius > 0f)
        {
            if (distance > radius) return Vector3.Zero;
            falloff = 1f - distance / radius;
        }

        Vector3 origin = blast - Vector3.UnitY * upwardsModifier;
        Vector3 direction = centreOfMass - origin;
        float length = direction.Length();
        direction = length > 1e-6f ? direction / length : Vector3.UnitY;
        return direction * (force * falloff);
    }

    private Vector3 NearestSolidPoint(Vector3 point, Vector3 fallback)
    {
        Vector3 best = fallback;
        float bestDistance = float.PositiveInfinity;
        if (body is not null)
        {
            var colliders = body.Colliders;
            for (int i = 0; i < colliders.Count; i++)
            {
                Collider c = colliders[i];
                if (c.isTrigger) continue;
                Vector3 p = c.ClosestPoint(point);
                float d = Vector3.DistanceSquared(p, point);
                if (d < bestDistance)
                {
                    bestDistance = d;
                    best = p;
                }
            }
        }
        return best;
    }

    /// <summary>Velocity of the body at a world point, spin included.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) =>
        velocity + Vector3.Cross(angularVelocity, worldPoint - worldCenterOfMass);

    // ---- kinematic motion ----

    /// <summary>
    /// Kinematic: moves the body to <paramref name="target"/> during the next physics step, pushing what is in the
    /// way. Dynamic: teleports the body there.
    /// </summary>
    public void MovePosition(Vector3 target)
    {
        if (!JitterConvert.IsFinite(target)) return;
        if (!_isKinematic)
        {
            position = target;
            return;
        }
        movePosition = target;
        hasMovePosition = true;
    }

    /// <summary>Kinematic: turns the body to <paramref name="target"/> during the next physics step. Dynamic: teleports it.</summary>
    public void MoveRotation(Quaternion target)
    {
        if (!JitterConvert.IsFinite(target) || target.LengthSquared() < 1e-12f) return;
        target = Quaternion.Normalize(target);
        if (!_isKinematic)
        {
            rotation = target;
            return;
        }
        moveRotation = target;
        hasMoveRotation = true;
    }

    // ---- sleep ----

    /// <summary>Puts the body, and the bodies touching it, to sleep now; any contact or push wakes them.</summary>
    public void Sleep() => scene?.Sleep(this);

    public void WakeUp() => body?.Jitter.SetActivationState(true);

    public bool IsSleeping() => body is not null && !body.Jitter.IsActive;

    // ---- lifecycle ----

    protected override void OnEnable()
    {
        PhysicsSystem.ForWorld(OwnWorld).Scene.Register(this);
    }

    protected override void OnDisable()
    {
        scene?.Unregister(this);
    }

    protected override void OnDestroy()
    {
        scene?.Unregister(this);
        spareBody?.Scene.DropSpare(this);
    }

    /// <summary>Called when the body leaves the world: keep its motion for a later return.</summary>
    internal void KeepMotion(Vector3 linear, Vector3 angular)
    {
        _velocity = linear;
        _angularVelocity = angular;
    }

    internal Vector3 StoredVelocity => _velocity;

    internal Vector3 StoredAngularVelocity => _angularVelocity;

    internal void ClearPendingForces()
    {
        pendingForce = pendingAcceleration = pendingVelocityChange = Vector3.Zero;
        pendingTorque = pendingAngularAcceleration = pendingAngularImpulse = pendingAngularVelocityChange = Vector3.Zero;
        hasPendingForces = false;
    }

    internal static MotionAxes AllowedMotion(RigidbodyConstraints c)
    {
        MotionAxes axes = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) axes &= ~MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) axes &= ~MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) axes &= ~MotionAxes.LinearZ;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) axes &= ~MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) axes &= ~MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) axes &= ~MotionAxes.AngularZ;
        return axes;
    }
}
