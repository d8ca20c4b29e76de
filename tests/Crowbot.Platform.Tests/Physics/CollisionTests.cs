/*
 * Drops dynamic bodies onto a static floor and checks which collision callbacks each side hears,
 * and with what contact data. Each test opens a PhysicsFixture, builds its objects, attaches a
 * ContactJournal to those it listens to, steps the simulation and compares the journals as whole
 * lists, so an extra or missing callback fails it. One frame is one 0.02 s step, so Steps(100) is
 * two simulated seconds.
 */
using System.Numerics;
using Crowbot.Platform.Core;
using Crowbot.Platform.Physics;
using Xunit;
using static Crowbot.Platform.Tests.Physics.PhysicsFixture;
using PhysicsApi = Crowbot.Platform.Physics.Physics;

namespace Crowbot.Platform.Tests.Physics;

public class CollisionTests
{
    [Fact]
    public void A_landing_ball_and_the_ground_each_hear_one_enter_with_contact_details()
    {
        using var f = new PhysicsFixture();
        BoxCollider ground = Ground();
        var groundJournal = Journal(ground);
        var ball = Sphere("ball", new Vector3(0f, 2f, 0f), 0.5f);
        Rigidbody rb = Body(ball);
        var ballJournal = Journal(ball);

        // From y = 2 the ball falls 1.5 units before it touches, which takes about 0.55 s or 28
        // steps, so the remaining steps let it come to rest.
        f.Steps(100);

        Assert.Equal(new[] { "CollisionEnter:ground" }, ballJournal.journal);
        Assert.Equal(new[] { "CollisionEnter:ball" }, groundJournal.journal);

        // Signs are mirrored between the two sides: for the ball, normal and relative velocity
        // point up, for the ground they point down.
        var fromBall = ballJournal.seen[0];
        Assert.Same(ground, fromBall.other);
        Assert.Null(fromBall.rigidbody);
        Assert.NotEmpty(fromBall.contacts);
        ContactPoint contact = fromBall.contacts[0];
        Assert.Same(ball, contact.thisCollider);
        Assert.Same(ground, contact.otherCollider);
        Assert.InRange(contact.point.Y, -0.15f, 0.05f);
        Assert.True(contact.normal.Y > 0.99f, $"the ball's normal points away from the ground: {contact.normal}");
        Assert.True(contact.separation <= 0f);
        // The ground, seen from the falling ball, comes up at it.
        Assert.True(fromBall.relativeVelocity.Y > 3f, $"relative velocity {fromBall.relativeVelocity}");

        var fromGround = groundJournal.seen[0];
        Assert.Same(ball, fromGround.other);
        Assert.Same(rb, fromGround.rigidbody);
        Assert.True(fromGround.contacts[0].normal.Y < -0.99f);
        Assert.True(fromGround.relativeVelocity.Y < -3f);

        Assert.InRange(ball.transform.position.Y, 0.47f, 0.51f);
    }

    [Fact]
    public void Leaving_the_ground_sends_one_exit_to_each_side()
    {
        using var f = new PhysicsFixture();
        var groundJournal = Journal(Ground());
        var ball = Sphere("ball", new Vector3(0f, 0.55f, 0f), 0.5f);
        Rigidbody rb = Body(ball);
        var ballJournal = Journal(ball);
        // The gap is only 0.05, closed in about five steps, so the enter has been sent before the
        // ball is thrown up.
        f.Steps(20);
        rb.velocity = new Vector3(0f, 8f, 0f);
        // At 8 units per second, ten steps lift the ball about 1.4 units, well clear of the floor.
        f.Steps(10);
        Assert.Equal(new[] { "CollisionEnter:ground", "CollisionExit:ground" }, ballJournal.journal);
        Assert.Equal(new[] { "CollisionEnter:ball", "CollisionExit:ball" }, groundJournal.journal);
    }

    [Fact]
    public void Destroying_an_object_from_its_collision_enter_is_safe()
    {
        using var f = new PhysicsFixture();
        var groundJournal = Journal(Ground());
        var ball = Sphere("ball", new Vector3(0f, 1f, 0f), 0.5f);
        Body(ball);
        var ballJournal = Journal(ball);
        ballJournal.onCollisionEnter = _ => EngineObject.Destroy(ball.gameObject);

        f.Steps(60);

        Assert.False(ball.IsAlive);
        Assert.Equal(new[] { "CollisionEnter:ground" }, ballJournal.journal);
        // The ground still gets its enter although the ball is destroyed in its own callback, and
        // neither side hears an exit.
        Assert.Equal(new[] { "CollisionEnter:ball" }, groundJournal.journal);
        // This sphere spans y = 0.1 to 0.9, so it misses the floor and could only find a leftover
        // of the ball.
        Assert.Empty(PhysicsApi.OverlapSphere(new Vector3(0f, 0.5f, 0f), 0.4f, ~0));
    }

    [Fact]
    public void Deactivating_and_spawning_from_a_callback_take_effect_at_once()
    {
        using var f = new PhysicsFixture();
        Ground();
        var ball = Sphere("ball", new Vector3(0f, 1f, 0f), 0.5f);
        Body(ball);
        var journal = Journal(ball);
        Rigidbody? debris = null;
        journal.onCollisionEnter = _ =>
        {
            ball.gameObject.SetActive(false);
            debris = Body(Sphere("debris", new Vector3(5f, 3f, 0f), 0.25f));
        };

        Assert.True(f.Host.RunUntil(() => debris is not null, 2f));
        Assert.Empty(PhysicsApi.OverlapSphere(ball.transform.position, 0.3f));
        float y = debris!.transform.position.Y;
        f.Steps(10);
        Assert.True(debris.transform.position.Y < y - 0.05f, "the body created in the callback simulates from the next step");
        // Switching the ball off inside its enter sends it no exit, so the enter stays the only
        // entry.
        Assert.Single(journal.journal);
    }

    [Fact]
    public void Layers_the_matrix_keeps_apart_pass_through_each_other()
    {
        using var f = new PhysicsFixture();
        // The matrix is global state, which the fixture resets when disposed.
        PhysicsApi.IgnoreLayerCollision(10, 11);
        Ground().gameObject.layer = 10;
        var ball = Sphere("ball", new Vector3(0f, 1f, 0f), 0.5f);
        ball.gameObject.layer = 11;
        Body(ball);
        var journal = Journal(ball);
        f.Steps(60);
        // Sixty steps are 1.2 s of free fall, about 7 units, so an unhindered ball is far below
        // the floor by now.
        Assert.True(ball.transform.position.Y < -1f);
        Assert.Empty(journal.journal);
    }

    [Fact]
    public void A_collider_on_a_child_of_a_rigidbody_reports_to_both_objects()
    {
        using var f = new PhysicsFixture();
        Ground();
        var root = new GameObject("cart");
        root.transform.position = new Vector3(0f, 1f, 0f);
        var rb = root.AddComponent<Rigidbody>();
        // Box sets the world position after parenting, so the wheel sits exactly on the cart's
        // origin and the cart comes to rest at half the wheel's height, 0.5.
        var wheel = Box("wheel", new Vector3(0f, 1f, 0f), new Vector3(1f), parent: root.transform);
        var onRoot = Journal(rb);
        var onWheel = Journal(wheel);
        f.Steps(60);
        Assert.Equal(new[] { "CollisionEnter:ground" }, onRoot.journal);
        Assert.Equal(new[] { "CollisionEnter:ground" }, onWheel.journal);
        Assert.Same(rb, wheel.attachedRigidbody);
        Assert.InRange(root.transform.position.Y, 0.45f, 0.52f);
    }
}
