/*
 * Carries poses both ways between transforms and Jitter bodies, around each world step.
 * PhysicsScene.Step flushes the registry, calls BeforeStep, flushes again so that shapes marked
 * dirty there are rebuilt, steps Jitter, and then calls AfterStep ahead of the trigger tests.
 * Moves made by code are noticed by comparing a transform's version with the FrameVersion kept on
 * its PhysicsBody, so code here that writes a transform must record the new version afterwards.
 * Between steps, Rigidbody calls Teleported, Sleep, ApplyDamping and ApplyMotionType directly, and
 * these do nothing while it has no body.
 */
using System.Numerics;
using Crowbot.Platform.Core;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Crowbot.Platform.Physics;

/// <summary>
/// Keeps bodies and transforms in step. Before a step: gravity and damping follow their settings, static geometry
/// follows a moved transform, a moving body follows a transform that code moved (a teleport), kinematic bodies are
/// driven towards their transform by velocity (so they push what they meet), and forces added since the last step
/// are applied. After it: transforms follow their moving bodies, and a body that fell below the kill height is held.
/// </summary>
internal sealed class PoseSync
{
    /// <summary>A kinematic body asked to move faster than this (metres per second) is teleported instead.</summary>
    private const float MaxKinematicSpeed = 500f;

    private readonly PhysicsScene _scene;
    /// <summary>
    /// Gravity last handed to Jitter, compared with the settings to notice a change.
    /// </summary>
    private Vector3 _gravity;
    /// <summary>
    /// Step length the current damping values were worked out for; 0 until the first BeforeStep.
    /// </summary>
    private float _stepDt;

    /// <summary>
    /// Reads the scene's settings and Jitter world, so both must be set before this is created.
    /// Gravity is pushed here because BeforeStep only pushes a changed value.
    /// </summary>
    public PoseSync(PhysicsScene scene)
    {
        _scene = scene;
        _gravity = scene.Settings.gravity;
        scene.Jitter.Gravity = _gravity.ToJitter();
    }

    public void BeforeStep(float dt)
    {
        if (_scene.Settings.gravity != _gravity)
        {
            _gravity = _scene.Settings.gravity;
            _scene.Jitter.Gravity = _gravity.ToJitter();
        }
        // Damping is stored as a fraction per step, so a new step length makes the value of each
        // moving body stale.
        if (dt != _stepDt)
        {
            _stepDt = dt;
            for (int i = 0; i < _scene.Registry.MovingBodies.Count; i++) ApplyDamping(_scene.Registry.MovingBodies[i].Owner!);
        }

        // Static geometry follows its transform only when that transform changed.
        for (int i = 0; i < _scene.Registry.StaticBodies.Count; i++)
        {
            PhysicsBody pb = _scene.Registry.StaticBodies[i];
            Transform t = pb.FrameObject.transform;
            if (t.version == pb.FrameVersion) continue;
            pb.FrameVersion = t.version;
            MarkRescaled(pb);
            MarkAdopted(pb);
            Vector3 p = t.position;
            Quaternion r = t.rotation;
            // A version can change without the pose changing, for example through scale alone; the
            // body is then left in place and keeps its contacts.
            if (p != pb.FramePosition || r != pb.FrameRotation) pb.PlaceFrame(p, r);
        }

        for (int i = 0; i < _scene.Registry.MovingBodies.Count; i++)
        {
            PhysicsBody pb = _scene.Registry.MovingBodies[i];
            Rigidbody rb = pb.Owner!;
            Transform t = rb.transform;
            if (t.version != pb.FrameVersion)
            {
                MarkRescaled(pb);
                // A kinematic body is not placed here: DriveKinematic below turns the same move
                // into a velocity.
                if (!rb.isKinematic) Teleport(pb, t);
                pb.FrameVersion = t.version;
            }
            SyncChildColliders(pb, t);

            if (pb.Frozen) continue;
            if (rb.isKinematic) DriveKinematic(pb, rb, t, dt);
            else if (rb.hasPendingForces) ApplyForces(pb, rb, dt);
        }
    }

    /// <summary>
    /// A shape is built for one scale, so a collider whose scale now differs from builtScale is
    /// queued for rebuilding in the flush that follows BeforeStep.
    /// </summary>
    private void MarkRescaled(PhysicsBody pb)
    {
        List<Collider> colliders = pb.Colliders;
        for (int i = 0; i < colliders.Count; i++)
        {
            Collider c = colliders[i];
            if (c.transform.lossyScale != c.builtScale) _scene.Registry.MarkShapeDirty(c);
        }
    }

    /// <summary>A static collider whose object was moved under a rigidbody now rides that body.</summary>
    private void MarkAdopted(PhysicsBody pb)
    {
        List<Collider> colliders = pb.Colliders;
        for (int i = 0; i < colliders.Count; i++)
        {
            if (Collider.FindRigidbody(colliders[i]) is not null) _scene.Registry.MarkShapeDirty(colliders[i]);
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
            // Leaving the hierarchy or changing scale needs a rebuild by the registry; a plain
            // move only needs the new local pose set below.
            if (!ct.IsChildOf(frame) || ct.lossyScale != c.builtScale)
            {
                _scene.Registry.MarkShapeDirty(c);
                continue;
            }
            BodyMass.FramePose(c, pb, out Vector3 offset, out Quaternion rotation);
            // Skips moves under about 0.00001 units with almost no turn. The comparison is with
            // the last pose applied, so slow drift adds up until it passes the limit. Abs is
            // needed because q and -q are the same rotation.
            if (Vector3.DistanceSquared(offset, c.frameOffset) < 1e-10f && MathF.Abs(Quaternion.Dot(rotation, c.frameRotation)) > 0.9999999f)
            {
                continue;
            }
            c.frameOffset = offset;
            c.frameRotation = rotation;
            // The body's origin is its centre of mass, so the offset is shifted: a collider at (0,
            // 2, 0) with the centre at (0, 0.5, 0) sits at (0, 1.5, 0).
            c.shape.SetLocalPose(offset - pb.CenterOfMass, rotation);
        }
    }

    /// <summary>Code moved a body's transform: put the body there (its contacts are rebuilt).</summary>
    private static void Teleport(PhysicsBody pb, Transform t)
    {
        Vector3 p = t.position;
        Quaternion r = t.rotation;
        if (p == pb.FramePosition && r == pb.FrameRotation) return;
        pb.PlaceFrame(p, r);
        // A held body moved to a place still below the kill height stays static there. On release
        // the motion type is read afresh, since ApplyMotionType skips frozen bodies.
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
        if (_scene.Disposed || _scene.Stepping || rb.body is not { } pb) return;
        Transform t = rb.transform;
        // Drops a waiting MovePosition or MoveRotation target, which would otherwise pull the body
        // away from its new pose in the next step.
        rb.hasMovePosition = rb.hasMoveRotation = false;
        Teleport(pb, t);
        pb.FrameVersion = t.version;
    }

    /// <summary>
    /// Sets the velocities that bring the body to its target in exactly one step of dt. The
    /// distance is measured between centres of mass, because that is the point Jitter moves.
    /// </summary>
    private static void DriveKinematic(PhysicsBody pb, Rigidbody rb, Transform t, float dt)
    {
        Vector3 targetPosition = rb.hasMovePosition ? rb.movePosition : t.position;
        Quaternion targetRotation = rb.hasMoveRotation ? rb.moveRotation : t.rotation;
        RigidBody j = pb.Jitter;
        Vector3 targetCentre = targetPosition + Vector3.Transform(pb.CenterOfMass, targetRotation);
        Vector3 delta = targetCentre - j.Position.ToNumerics();
        Quaternion current = j.Orientation.ToNumerics();

        // Compares squares to avoid a root: with dt = 0.02 the limit is 500 × 0.02 = 10 metres in
        // one step. Velocities are zeroed after the jump so the step does not carry the body past
        // the target.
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

    /// <summary>
    /// World-axis angular velocity that turns one rotation into the other in dt, which must not be
    /// 0. A quarter turn about Y in 0.02 s gives an angle of 1.571 and so about 78.5 rad/s about Y.
    /// </summary>
    internal static Vector3 AngularVelocityBetween(Quaternion from, Quaternion to, float dt)
    {
        Quaternion d = Quaternion.Normalize(to * Quaternion.Conjugate(from));
        // Of the two quaternions for this rotation, the one with W ≥ 0 turns the short way, at
        // most half a turn.
        if (d.W < 0f) d = -d;
        float sinHalf = MathF.Sqrt(d.X * d.X + d.Y * d.Y + d.Z * d.Z);
        if (sinHalf < 1e-7f) return Vector3.Zero;
        float angle = 2f * MathF.Atan2(sinHalf, d.W);
        return new Vector3(d.X, d.Y, d.Z) * (angle / (sinHalf * dt));
    }

    private static void ApplyForces(PhysicsBody pb, Rigidbody rb, float dt)
    {
        RigidBody j = pb.Jitter;
        // Impulses were already divided by mass in AddForce, so only forces are here: 10 on a mass
        // of 2 for 0.02 s adds 0.1 to the velocity.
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
        // Wakes a sleeping body so the change takes effect; pushes that cancel out exactly leave
        // it asleep.
        if (dv != Vector3.Zero || dw != Vector3.Zero) j.SetActivationState(true);
    }

    public void Sleep(Rigidbody rb)
    {
        if (_scene.Disposed || _scene.Stepping || rb.body is not { } pb || pb.Frozen || rb.isKinematic) return;
        // Forces still waiting would wake the body again at the next step.
        rb.ClearPendingForces();
        _scene.Jitter.ForceSleepIsland(pb.Jitter.Island);
    }

    public void ApplyDamping(Rigidbody rb)
    {
        if (rb.body is not { } pb) return;
        // Before the first step there is no known step length, so the configured one is used;
        // BeforeStep recomputes if the real one differs.
        float dt = _stepDt > 0f ? _stepDt : Time.fixedDeltaTime;
        // A drag of 2 at 0.02 s gives 0.04 per step. The clamp to 1 keeps a very large drag from
        // reversing the motion.
        pb.Jitter.Damping = (Math.Clamp(rb.drag * dt, 0f, 1f), Math.Clamp(rb.angularDrag * dt, 0f, 1f));
    }

    public void ApplyMotionType(Rigidbody rb)
    {
        // A frozen body must stay static; Teleport applies the current type when it is released.
        if (rb.body is not { } pb || pb.Frozen) return;
        pb.Jitter.MotionType = rb.isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        rb.hasMovePosition = rb.hasMoveRotation = false;
        if (rb.isKinematic) rb.ClearPendingForces();
    }

    public void AfterStep()
    {
        for (int i = 0; i < _scene.Registry.MovingBodies.Count; i++)
        {
            PhysicsBody pb = _scene.Registry.MovingBodies[i];
            Rigidbody rb = pb.Owner!;
            Transform t = rb.transform;
            if (pb.Frozen) continue;
            // For a kinematic body the requested pose wins over the solver's result: the transform
            // gets the exact target, free of rounding from the velocity drive. Clearing the flags
            // makes each target last one step.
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

            // A sleeping body has not moved, so its transform is not written and its version stays
            // the same.
            if (!pb.Jitter.IsActive) continue;
            pb.ReadFrame(out Vector3 position, out Quaternion rotation);
            t.SetPositionAndRotation(position, rotation);
            pb.FramePosition = position;
            pb.FrameRotation = rotation;
            // Read after the write above, or the next BeforeStep would take the solver's own move
            // for one made by code.
            pb.FrameVersion = t.version;
            if (position.Y < Physics.KillHeight) Freeze(pb);
        }
    }

    /// <summary>
    /// Makes the body static and clears its stored velocity, so it does not resume its fall with
    /// the old speed. AfterStep skips frozen bodies, which keeps the warning to one per fall.
    /// </summary>
    private static void Freeze(PhysicsBody pb)
    {
        Rigidbody rb = pb.Owner!;
        pb.Frozen = true;
        pb.Jitter.MotionType = MotionType.Static;
        rb.ClearPendingForces();
        rb.KeepMotion(Vector3.Zero, Vector3.Zero);
        Debug.LogWarning($"'{rb.gameObject.name}' fell below y = {Physics.KillHeight} and is held still until it is moved back up.");
    }
}
