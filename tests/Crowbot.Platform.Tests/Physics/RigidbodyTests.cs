/*
 * Checks how a Rigidbody answers forces, direct moves, constraints, sleep, drag and bad input, by
 * stepping a small simulated world and reading the body back. A test that needs a world creates
 * its PhysicsFixture first, builds objects with the statically imported helpers, queues a change
 * and calls f.Steps(n) before asserting, because most changes show only after a step. The expected
 * numbers rest on a 0.02 s step and on the mass and radius set in FloatingBall. Bounds are loose
 * where contacts or the solver decide the outcome, and tight where plain arithmetic does. Only the
 * ExplosionPush theory runs without a world, as it calls a static function.
 */
using System.Numerics;
using Crowbot.Platform.Core;
using Crowbot.Platform.Physics;
using Xunit;
using static Crowbot.Platform.Tests.Physics.PhysicsFixture;
using PhysicsApi = Crowbot.Platform.Physics.Physics;

namespace Crowbot.Platform.Tests.Physics;

public class RigidbodyTests
{
    /// <summary>A free-floating ball of mass 2 and radius 0.5 (inertia 0.2 about any axis), without gravity or damping.</summary>
    private static Rigidbody FloatingBall()
    {
        // A solid sphere has inertia 2/5 · m · r² = 0.4 · 2 · 0.25 = 0.2. The force and torque
        // theories have this mass and inertia worked into their expected values, so changing
        // either argument here means recalculating those tables.
        Rigidbody rb = Body(Sphere("ball", Vector3.Zero, 0.5f), mass: 2f, gravity: false);
        rb.angularDrag = 0f;
        return rb;
    }

    // Push of 4 (along X) on a body of mass 2 over one 0.02 s step.
    [Theory]
    [InlineData(ForceMode.Force, 0.04f)]
    [InlineData(ForceMode.Acceleration, 0.08f)]
    [InlineData(ForceMode.Impulse, 2f)]
    [InlineData(ForceMode.VelocityChange, 4f)]
    public void AddForce_changes_velocity_by_mode_at_the_next_step_only(ForceMode mode, float expectedSpeed)
    {
        using var f = new PhysicsFixture();
        Rigidbody rb = FloatingBall();
        f.Steps(1);
        // Force divides by mass and multiplies by the step: 4 / 2 · 0.02 = 0.04. Acceleration
        // skips the mass: 4 · 0.02 = 0.08. Impulse skips the time: 4 / 2 = 2. VelocityChange skips
        // both and gives 4.
        rb.AddForce(new Vector3(4f, 0f, 0f), mode);
        Assert.Equal(0f, rb.velocity.X);
        f.Steps(1);
        Assert.Equal(expectedSpeed, rb.velocity.X, 4);
        // Two more steps without a new push must leave the speed alone, which shows that the
        // queued force was used once and then cleared.
        f.Steps(2);
        Assert.Equal(expectedSpeed, rb.velocity.X, 4);
        // Three steps count, not two: the step that applies the push already moves the body at its
        // new speed. For Impulse that is 2 · 3 · 0.02 = 0.12.
        Assert.Equal(expectedSpeed * 3f * Step, rb.position.X, 3);
    }

    // Torque of 1 about Y on the same ball (inertia 0.2).
    [Theory]
    [InlineData(ForceMode.Force, 0.1f)]
    [InlineData(ForceMode.Acceleration, 0.02f)]
    [InlineData(ForceMode.Impulse, 5f)]
    [InlineData(ForceMode.VelocityChange, 1f)]
    public void AddTorque_changes_spin_by_mode(ForceMode mode, float expectedSpin)
    {
        using var f = new PhysicsFixture();
        Rigidbody rb = FloatingBall();
        f.Steps(1);
        // The same four rules with inertia in place of mass: Force 1 / 0.2 · 0.02 = 0.1,
        // Acceleration 1 · 0.02 = 0.02, Impulse 1 / 0.2 = 5, VelocityChange 1.
        rb.AddTorque(new Vector3(0f, 1f, 0f), mode);
        f.Steps(1);
        Assert.Equal(expectedSpin, rb.angularVelocity.Y, 3);
    }

    [Fact]
    public void A_continuous_force_must_be_added_again_every_step()
    {
        using var f = new PhysicsFixture();
        Rigidbody rb = FloatingBall();
        for (int i = 0; i < 10; i++)
        {
            // With no mode given the push acts as ForceMode.Force, so each pass adds 4 / 2 · 0.02
            // = 0.04 and ten passes reach 0.4.
            rb.AddForce(new Vector3(4f, 0f, 0f));
            f.Steps(1);
        }
        Assert.Equal(0.4f, rb.velocity.X, 4);
    }

    [Fact]
    public void A_kinematic_body_ignores_forces()
    {
        using var f = new PhysicsFixture();
        Rigidbody rb = Body(Sphere("k", Vector3.Zero, 0.5f), kinematic: true);
        // VelocityChange is the mode that ignores mass, so a very large mass alone would not hide
        // this push; the body has to drop it because it is kinematic.
        rb.AddForce(Vector3.UnitX * 100f, ForceMode.VelocityChange);
        rb.AddExplosionForce(100f, new Vector3(-1f, 0f, 0f), 10f);
        f.Steps(5);
        Assert.Equal(Vector3.Zero, rb.transform.position);
    }

    [Fact]
    public void An_explosion_pushes_a_near_body_harder_than_a_far_one_and_lifts_them()
    {
        using var f = new PhysicsFixture();
        Ground();
        Rigidbody near = Body(Box("near", new Vector3(2f, 0.5f, 0f), Vector3.One));
        Rigidbody far = Body(Box("far", new Vector3(6f, 0.5f, 0f), Vector3.One));
        Rigidbody outside = Body(Box("outside", new Vector3(12f, 0.5f, 0f), Vector3.One));
        // Lets the boxes settle on the ground first, so that the speeds read after the blast come
        // from the blast and not from landing.
        f.Steps(25);

        var blast = new Vector3(0f, 0.5f, 0f);
        // The query picks the receivers: the near faces lie at x = 1.5, 5.5 and 11.5, so a radius
        // of 10 finds the first two boxes and never reaches "outside". The ground is found as well
        // but has no rigidbody, hence the null-conditional call.
        foreach (Collider c in PhysicsApi.OverlapSphere(blast, 10f))
        {
            c.attachedRigidbody?.AddExplosionForce(10f, blast, 10f, 3f, ForceMode.Impulse);
        }
        f.Steps(1);

        // Falloff is measured to the nearest point, which gives about 1 - 1.5 / 10 = 85 % for the
        // near box and 1 - 5.5 / 10 = 45 % for the far one. That ratio of about 1.9 leaves room
        // above the 1.5 asked for.
        Assert.True(near.velocity.Length() > far.velocity.Length() * 1.5f, $"near {near.velocity}, far {far.velocity}");
        Assert.True(far.velocity.X > 0.1f);
        Assert.True(near.velocity.Y > 0.5f && far.velocity.Y > 0.1f, "the upward modifier lifts the bodies");
        Assert.Equal(0f, outside.velocity.Length(), 3);
        f.Steps(10);
        Assert.True(near.transform.position.Y > 0.6f);
    }

    [Theory]
    // force, blast x, radius, upward modifier, body centre x, nearest point x -> expected push x, y
    [InlineData(10f, 0f, 10f, 0f, 5f, 4f, 6f, 0f)]      // 4 of 10 units away: 60 % along +X
    [InlineData(10f, 0f, 10f, 0f, 11f, 10.5f, 0f, 0f)]  // beyond the radius: nothing
    [InlineData(10f, 0f, 0f, 0f, 50f, 49f, 10f, 0f)]    // radius 0: full strength anywhere
    [InlineData(10f, 0f, 10f, 4f, 4f, 0f, 7.071f, 7.071f)] // touching the blast; the centre is moved 4 down
    public void Explosion_push_falls_off_linearly_and_leans_up_with_the_modifier(float force, float blastX, float radius,
        float up, float centreX, float nearestX, float expectedX, float expectedY)
    {
        // Strength and direction come from different points. Strength uses the distance from the
        // real blast centre to the nearest point; direction runs from the centre lowered by the
        // modifier to the body's centre. In the last row the distance is 0, so the full 10
        // applies, and the direction from (0, -4) to (4, 0) splits it into 7.071 on each axis.
        // Measuring strength from the lowered centre would give only 60 %.
        Vector3 push = Rigidbody.ExplosionPush(force, new Vector3(blastX, 0f, 0f), radius, up,
            new Vector3(centreX, 0f, 0f), new Vector3(nearestX, 0f, 0f));
        Assert.Equal(expectedX, push.X, 2);
        Assert.Equal(expectedY, push.Y, 2);
    }

    [Fact]
    public void Gravity_and_the_transform_follow_the_body()
    {
        using var f = new PhysicsFixture();
        Rigidbody rb = Body(Sphere("ball", new Vector3(0f, 100f, 0f), 0.5f));
        f.Steps(50);
        // One second of free fall: about 4.9 m (the solver's step lags a little).
        Assert.InRange(100f - rb.transform.position.Y, 4.5f, 5.0f);
        Assert.Equal(rb.position, rb.transform.position);
        // Jitter turns gravity into velocity at the end of a step, so a change shows one step late.
        PhysicsApi.gravity = Vector3.Zero;
        f.Steps(1);
        // The reference speed is taken after the step that still carries the old gravity; read
        // before it, the comparison below would be off by one step's worth, about 0.2.
        Vector3 v = rb.velocity;
        f.Steps(5);
        Assert.Equal(v.Y, rb.velocity.Y, 3);
        // Gravity is switched off on the body before the world's gravity returns, so the unchanged
        // speed below can only be due to useGravity.
        rb.useGravity = false;
        PhysicsApi.gravity = new Vector3(0f, -9.81f, 0f);
        f.Steps(5);
        Assert.Equal(v.Y, rb.velocity.Y, 3);
        rb.useGravity = true;
        f.Steps(5);
        Assert.True(rb.velocity.Y < v.Y - 0.3f);
    }

    [Fact]
    public void Frozen_rotation_keeps_a_character_upright_and_frozen_position_keeps_its_height()
    {
        using var f = new PhysicsFixture();
        Rigidbody upright = Body(Capsule("upright", new Vector3(0f, 5f, 0f), 0.4f, 2f), gravity: false);
        upright.constraints = RigidbodyConstraints.FreezeRotation;
        Rigidbody free = Body(Capsule("free", new Vector3(5f, 5f, 0f), 0.4f, 2f), gravity: false);
        Rigidbody level = Body(Sphere("level", new Vector3(10f, 5f, 0f), 0.5f));
        level.constraints = RigidbodyConstraints.FreezePositionY;
        f.Steps(1);

        // Pushing one unit above the centre gives a sideways impulse and a torque together. Both
        // capsules get the same push, so the free one proves that it is strong enough to tip a
        // body that is not constrained.
        upright.AddForceAtPosition(new Vector3(50f, 0f, 0f), upright.position + Vector3.UnitY, ForceMode.Impulse);
        free.AddForceAtPosition(new Vector3(50f, 0f, 0f), free.position + Vector3.UnitY, ForceMode.Impulse);
        f.Steps(10);

        Assert.True(upright.transform.position.X > 1f);
        // A quaternion and its negative describe the same rotation, so the absolute dot product is
        // compared; a value near 1 means equal orientation.
        Assert.True(MathF.Abs(Quaternion.Dot(upright.transform.rotation, Quaternion.Identity)) > 0.99999f);
        Assert.True(MathF.Abs(Quaternion.Dot(free.transform.rotation, Quaternion.Identity)) < 0.99f, "without the constraint it tips");
        // This ball keeps its gravity, unlike the capsules, so an unchanged height shows the
        // constraint at work.
        Assert.Equal(5f, level.transform.position.Y, 4);
    }

    [Fact]
    public void A_kinematic_body_moved_by_MovePosition_pushes_a_dynamic_one()
    {
        using var f = new PhysicsFixture();
        Ground();
        Rigidbody pusher = Body(Box("pusher", new Vector3(-2f, 0.5f, 0f), Vector3.One), kinematic: true);
        Rigidbody crate = Body(Box("crate", new Vector3(0f, 0.5f, 0f), Vector3.One));
        f.Steps(10);
        // Forty steps of 0.05 carry the pusher from x = -2 to 0. Its front face starts at -1.5,
        // meets the crate's face at -0.5 halfway through, and ends at 0.5.
        for (int i = 0; i < 40; i++)
        {
            Vector3 target = pusher.position + new Vector3(0.05f, 0f, 0f);
            pusher.MovePosition(target);
            f.Steps(1);
            Assert.Equal(target, pusher.transform.position);
        }
        Assert.True(crate.transform.position.X > 0.4f, $"crate at {crate.transform.position}");
        // The speed is derived from the distance moved per step: 0.05 / 0.02 = 2.5.
        Assert.True(pusher.velocity.X > 2f, "a kinematic body reports the speed it is driven at");
    }

    [Fact]
    public void A_kinematic_body_follows_its_transform_and_spins_by_velocity()
    {
        using var f = new PhysicsFixture();
        Rigidbody rb = Body(Box("door", Vector3.Zero, new Vector3(1f, 2f, 0.1f)), kinematic: true);
        f.Steps(1);
        rb.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.2f);
        f.Steps(1);
        // The spin comes from the change in the transform since the last step: 0.2 rad / 0.02 s =
        // 10 rad/s.
        Assert.Equal(10f, rb.angularVelocity.Y, 2);
        Assert.True(MathF.Abs(Quaternion.Dot(rb.rotation, rb.transform.rotation)) > 0.99999f);

        // A far jump is a teleport, not a 10 km/s sweep.
        rb.transform.position = new Vector3(1000f, 0f, 0f);
        f.Steps(1);
        Assert.Equal(1000f, rb.position.X, 3);
        // The velocity must be zero after a teleport, or a body touched by this one would be hit
        // at the speed of the jump.
        Assert.Equal(0f, rb.velocity.X);
    }

    [Fact]
    public void Moving_a_dynamic_body_from_code_teleports_it()
    {
        using var f = new PhysicsFixture();
        Ground();
        Rigidbody rb = Body(Sphere("ball", new Vector3(0f, 0.5f, 0f), 0.5f));
        f.Steps(30);
        rb.transform.position = new Vector3(10f, 5f, 0f);
        f.Steps(1);
        Assert.Equal(10f, rb.transform.position.X, 3);
        // The ball arrives with no large speed and falls for a single step, which is a few
        // millimetres, so it stays just under 5.
        Assert.InRange(rb.transform.position.Y, 4.9f, 5f);
        rb.position = new Vector3(-10f, 3f, 0f);
        // Setting rb.position can be read back at once, before any step has run.
        Assert.Equal(new Vector3(-10f, 3f, 0f), rb.position);
        f.Steps(1);
        Assert.InRange(rb.transform.position.Y, 2.9f, 3f);
    }

    [Fact]
    public void A_body_below_the_kill_height_is_reported_once_and_held_until_moved_back()
    {
        using var f = new PhysicsFixture();
        using var log = new LogCapture();
        Rigidbody rb = Body(Sphere("faller", new Vector3(0f, -195f, 0f), 0.5f));
        // A hundred steps are two seconds of fall, up to about 19.6 units, enough to pass the kill
        // height and leave many steps in which a second report could appear.
        f.Steps(100);
        Assert.Equal(1, log.Count("'faller' fell below"));
        Vector3 held = rb.transform.position;
        Assert.True(held.Y < PhysicsApi.KillHeight);
        f.Steps(20);
        // Exact equality is intended: a held body must not drift at all, even though its gravity
        // is still on.
        Assert.Equal(held, rb.transform.position);
        Assert.Equal(Vector3.Zero, rb.velocity);

        // Moving the transform is what releases the body; the later count shows that the release
        // adds no report of its own.
        rb.transform.position = new Vector3(0f, 10f, 0f);
        f.Steps(20);
        Assert.True(rb.transform.position.Y < 9.5f, "it falls again once put back above the kill height");
        Assert.Equal(1, log.Count("'faller' fell below"));
    }

    [Fact]
    public void The_centre_of_mass_follows_the_solid_colliders_without_moving_the_object()
    {
        using var f = new PhysicsFixture();
        var go = new GameObject("lopsided");
        go.transform.position = new Vector3(3f, 0f, 0f);
        var low = go.AddComponent<BoxCollider>();
        var high = go.AddComponent<BoxCollider>();
        high.center = new Vector3(0f, 2f, 0f);
        // The trigger sits far below the boxes, so counting it as mass would pull the centre down
        // visibly.
        var sensor = go.AddComponent<SphereCollider>();
        sensor.isTrigger = true;
        sensor.center = new Vector3(0f, -10f, 0f);
        var rb = go.AddComponent<Rigidbody>();
        rb.useGravity = false;
        f.Steps(2);
        // Two equal boxes centred at heights 0 and 2 average to 1. The world value adds the
        // object's position, giving (3, 1, 0), while the object itself must stay where it was
        // placed.
        Assert.Equal(new Vector3(0f, 1f, 0f), rb.centerOfMass);
        Assert.Equal(new Vector3(3f, 1f, 0f), rb.worldCenterOfMass);
        Assert.Equal(new Vector3(3f, 0f, 0f), go.transform.position);

        rb.centerOfMass = new Vector3(0f, 2f, 0f);
        f.Steps(1);
        Assert.Equal(new Vector3(3f, 2f, 0f), rb.worldCenterOfMass);
        Assert.Equal(new Vector3(3f, 0f, 0f), go.transform.position);
        // Drops the value set by hand, so the next step returns to the centre worked out from the
        // colliders.
        rb.ResetCenterOfMass();
        f.Steps(1);
        Assert.Equal(new Vector3(0f, 1f, 0f), rb.centerOfMass);
    }

    [Fact]
    public void Sleep_and_wake_up()
    {
        using var f = new PhysicsFixture();
        Ground();
        Rigidbody rb = Body(Sphere("ball", new Vector3(0f, 0.5f, 0f), 0.5f));
        Assert.True(f.Host.RunUntil(rb.IsSleeping, 5f));
        rb.WakeUp();
        f.Steps(1);
        Assert.False(rb.IsSleeping());
        rb.Sleep();
        f.Steps(1);
        Assert.True(rb.IsSleeping());
        // A force has to wake a sleeping body by itself. One step of gravity takes about 0.2 from
        // the 5, so the speed stays above 4.
        rb.AddForce(Vector3.UnitY * 5f, ForceMode.VelocityChange);
        f.Steps(1);
        Assert.False(rb.IsSleeping());
        Assert.True(rb.velocity.Y > 4f);
    }

    [Fact]
    public void Drag_slows_a_body_down()
    {
        using var f = new PhysicsFixture();
        Rigidbody rb = FloatingBall();
        rb.drag = 1f;
        rb.velocity = new Vector3(10f, 0f, 0f);
        f.Steps(50);
        // Two percent per step over fifty steps.
        Assert.Equal(10f * MathF.Pow(0.98f, 50f), rb.velocity.X, 1);
    }

    [Fact]
    public void Disabling_the_rigidbody_leaves_its_colliders_as_static_geometry()
    {
        using var f = new PhysicsFixture();
        var ball = Sphere("ball", new Vector3(0f, 10f, 0f), 0.5f);
        Rigidbody rb = Body(ball);
        f.Steps(10);
        rb.enabled = false;
        Vector3 held = ball.transform.position;
        // The link is cleared as soon as the body is disabled, without waiting for a step.
        Assert.Null(ball.attachedRigidbody);
        f.Steps(10);
        Assert.Equal(held, ball.transform.position);
        // The collider must still be found by queries, and only once, so disabling the body must
        // neither remove its shape nor leave a second copy behind.
        Assert.Same(ball, Assert.Single(PhysicsApi.OverlapSphere(held, 0.1f)));

        rb.enabled = true;
        f.Steps(10);
        Assert.True(ball.transform.position.Y < held.Y - 0.1f);
        Assert.Same(rb, ball.attachedRigidbody);
    }

    [Fact]
    public void Bad_values_are_ignored()
    {
        using var f = new PhysicsFixture();
        using var log = new LogCapture();
        Rigidbody rb = FloatingBall();
        // Each bad write has to leave the earlier value in place. The two bad masses produce a
        // single log entry between them, so a repeated mistake does not flood the log.
        rb.mass = -3f;
        rb.mass = float.NaN;
        rb.velocity = new Vector3(float.NaN, 0f, 0f);
        rb.AddForce(new Vector3(float.PositiveInfinity, 0f, 0f));
        rb.AddExplosionForce(float.NaN, Vector3.Zero, 5f);
        rb.MovePosition(new Vector3(float.NaN, 0f, 0f));
        f.Steps(2);
        Assert.Equal(2f, rb.mass);
        Assert.Equal(Vector3.Zero, rb.velocity);
        Assert.Equal(Vector3.Zero, rb.position);
        Assert.Equal(1, log.Count("ignored a mass"));
    }
}
