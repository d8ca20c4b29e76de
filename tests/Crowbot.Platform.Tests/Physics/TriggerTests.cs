/*
 * Checks which trigger callbacks are sent, to whom and in which step. Each test creates a
 * PhysicsFixture, places colliders, and attaches ContactJournal components that record entries
 * such as "TriggerEnter:mover", where the name is that of the other collider's object. A pair
 * gives one enter in the first step that finds it overlapping, one stay in each later step, and
 * one exit once it is apart. Pairs that end because an object is switched off or destroyed give no
 * exit. Positions are set before f.Steps, since overlaps are evaluated during a step.
 */
using System.Numerics;
using Crowbot.Platform.Core;
using Crowbot.Platform.Physics;
using Xunit;
using static Crowbot.Platform.Tests.Physics.PhysicsFixture;
using PhysicsApi = Crowbot.Platform.Physics.Physics;

namespace Crowbot.Platform.Tests.Physics;

public class TriggerTests
{
    /// <summary>A static trigger cube of side 2 at the origin and a small kinematic ball that code places each step.</summary>
    private static (ContactJournal zone, ContactJournal mover, Rigidbody body) ZoneAndMover(Vector3 start)
    {
        // The cube reaches 1 unit from the origin and the ball has radius 0.25, so the positions
        // used by the tests, 0 to 0.3 and ±5, are clearly inside or clearly outside.
        var zone = Box("zone", Vector3.Zero, new Vector3(2f), trigger: true);
        var ball = Sphere("mover", start, 0.25f);
        Rigidbody rb = Body(ball, kinematic: true, gravity: false);
        return (Journal(zone), Journal(ball), rb);
    }

    [Fact]
    public void Entering_staying_three_steps_and_leaving_gives_one_enter_three_stays_one_exit()
    {
        using var f = new PhysicsFixture();
        var (zone, mover, rb) = ZoneAndMover(new Vector3(-5f, 0f, 0f));

        f.Steps(1);
        Assert.Empty(zone.journal);

        // Step k: the ball is inside for the first time -> enter.
        rb.transform.position = Vector3.Zero;
        f.Steps(1);
        // The entering step gives an enter alone, without a stay, and both sides hear it.
        Assert.Equal(new[] { "TriggerEnter:mover" }, zone.journal);
        Assert.Equal(new[] { "TriggerEnter:zone" }, mover.journal);

        // Steps k+1, k+2, k+3: still inside -> one stay each.
        for (int i = 1; i <= 3; i++)
        {
            rb.transform.position = new Vector3(0.1f * i, 0f, 0f);
            f.Steps(1);
        }

        // Step k+4: outside -> exit; nothing after that.
        rb.transform.position = new Vector3(5f, 0f, 0f);
        // Three steps are run though one is enough for the exit, so a repeated exit or a late stay
        // would show up in the journals.
        f.Steps(3);

        string[] expected = { "TriggerEnter:mover", "TriggerStay:mover", "TriggerStay:mover", "TriggerStay:mover", "TriggerExit:mover" };
        Assert.Equal(expected, zone.journal);
        Assert.Equal(expected.Select(e => e.Replace("mover", "zone")), mover.journal);
    }

    [Fact]
    public void Kinematic_character_walking_through_a_static_trigger_enters_and_exits_once()
    {
        using var f = new PhysicsFixture();
        var zone = Journal(Box("zone", new Vector3(0f, 1f, 0f), new Vector3(2f, 2f, 2f), trigger: true));

        // The capsule sits on a child of the object that carries the kinematic rigidbody.
        var character = new GameObject("character");
        character.transform.position = new Vector3(-4f, 0f, 0f);
        var rb = character.AddComponent<Rigidbody>();
        rb.isKinematic = true;
        var capsuleObject = new GameObject("capsule", character.transform);
        capsuleObject.transform.localPosition = new Vector3(0f, 1f, 0f);
        var capsule = capsuleObject.AddComponent<CapsuleCollider>();
        capsule.radius = 0.4f;
        capsule.height = 1.8f;
        var onRoot = Journal(rb);
        var onChild = Journal(capsule);

        int stepsInside = 0;
        for (int i = 0; i < 80; i++)
        {
            // Eighty steps of 0.1 take the character from x = -4 to 4, right through the zone and
            // out again.
            Vector3 p = rb.position + new Vector3(0.1f, 0f, 0f);
            rb.MovePosition(p);
            f.Steps(1);
            Assert.Equal(p, character.transform.position);
            // The zone's half width of 1 plus the capsule's radius of 0.4 gives contact while |x|
            // < 1.4. The first of these steps is the enter, so the stays number one fewer.
            if (MathF.Abs(p.X) < 1.4f) stepsInside++;
        }

        // The zone names the child that holds the collider, not the root with the rigidbody, and
        // hears one enter even though two objects on the other side are told.
        Assert.Equal(1, zone.Count("TriggerEnter:capsule"));
        Assert.Equal(1, zone.Count("TriggerExit:capsule"));
        Assert.Equal(stepsInside - 1, zone.Count("TriggerStay:capsule"));
        // The character hears about it on the collider's object and on the rigidbody's object.
        Assert.Equal(1, onChild.Count("TriggerEnter:zone"));
        Assert.Equal(1, onRoot.Count("TriggerEnter:zone"));
        Assert.Equal(1, onRoot.Count("TriggerExit:zone"));
    }

    [Fact]
    public void A_trigger_ignores_a_body_on_a_layer_the_matrix_keeps_apart()
    {
        using var f = new PhysicsFixture();
        PhysicsApi.IgnoreLayerCollision(8, 9);
        // The pair is set as (8, 9) and read as (9, 8), because the order of the layers must not
        // matter.
        Assert.True(PhysicsApi.GetIgnoreLayerCollision(9, 8));
        var (zone, mover, rb) = ZoneAndMover(Vector3.Zero);
        // The layers are assigned after the colliders exist but before the first step, so that
        // step must already use the new values.
        zone.gameObject.layer = 9;
        rb.gameObject.layer = 8;
        f.Steps(3);
        Assert.Empty(zone.journal);
        Assert.Empty(mover.journal);

        // Put the layers back together: the pair is seen from the next step on.
        PhysicsApi.IgnoreLayerCollision(8, 9, false);
        f.Steps(2);
        Assert.Equal(new[] { "TriggerEnter:mover", "TriggerStay:mover" }, zone.journal);
    }

    [Fact]
    public void Two_static_colliders_or_two_triggers_do_not_report_each_other()
    {
        using var f = new PhysicsFixture();
        var zone = Journal(Box("zone", Vector3.Zero, new Vector3(2f), trigger: true));
        // The wall overlaps the zone but has no rigidbody, which covers the static pair. The
        // sensor below does have a body, so it is ruled out only by being a trigger itself.
        Box("wall", new Vector3(0.5f, 0f, 0f), new Vector3(1f));
        var otherTrigger = Sphere("sensor", new Vector3(-0.5f, 0f, 0f), 0.5f, trigger: true);
        Body(otherTrigger, kinematic: true);
        f.Steps(3);
        Assert.Empty(zone.journal);
    }

    [Fact]
    public void Deactivating_a_body_inside_sends_no_exit_and_coming_back_enters_again()
    {
        using var f = new PhysicsFixture();
        var (zone, mover, rb) = ZoneAndMover(Vector3.Zero);
        f.Steps(2);
        Assert.Equal(new[] { "TriggerEnter:mover", "TriggerStay:mover" }, zone.journal);

        rb.gameObject.SetActive(false);
        // It left the world at once: queries no longer see it, in this very frame.
        Assert.DoesNotContain(PhysicsApi.OverlapSphere(Vector3.Zero, 0.5f), c => c.gameObject.name == "mover");
        f.Steps(3);
        // The zone is still active and could have recorded an exit, so an unchanged count of two
        // shows that none was sent.
        Assert.Equal(2, zone.journal.Count);

        rb.gameObject.SetActive(true);
        f.Steps(1);
        // The pair was forgotten on deactivation, so the return counts as a fresh enter and not as
        // another stay.
        Assert.Equal(new[] { "TriggerEnter:mover", "TriggerStay:mover", "TriggerEnter:mover" }, zone.journal);
    }

    [Fact]
    public void Disabling_or_destroying_the_trigger_sends_no_exit()
    {
        using var f = new PhysicsFixture();
        var (zone, mover, rb) = ZoneAndMover(Vector3.Zero);
        f.Steps(1);
        zone.GetComponent<BoxCollider>()!.enabled = false;
        f.Steps(2);
        // The mover's journal is the one to read, since its object stays active throughout and
        // would have received an exit.
        Assert.Equal(new[] { "TriggerEnter:zone" }, mover.journal);

        zone.GetComponent<BoxCollider>()!.enabled = true;
        f.Steps(1);
        // Destruction happens at the end of the frame, after that frame's step has reported one more stay.
        EngineObject.Destroy(zone.gameObject);
        f.Steps(3);
        Assert.Equal(new[] { "TriggerEnter:zone", "TriggerEnter:zone", "TriggerStay:zone" }, mover.journal);
    }

    [Fact]
    public void A_body_that_falls_asleep_inside_keeps_staying_and_never_exits()
    {
        using var f = new PhysicsFixture();
        Ground();
        var zone = Journal(Box("zone", new Vector3(0f, 1f, 0f), new Vector3(4f, 2f, 4f), trigger: true));
        var crate = Box("crate", new Vector3(0f, 0.6f, 0f), new Vector3(1f));
        Rigidbody rb = Body(crate);

        Assert.True(f.Host.RunUntil(rb.IsSleeping, 5f));
        int staysWhenAsleep = zone.Count("TriggerStay:crate");
        f.Steps(10);
        Assert.True(rb.IsSleeping());
        // Exactly one stay per step is required after the crate falls asleep; a tracker fed only
        // by moving bodies would stop reporting and then send a false exit.
        Assert.Equal(staysWhenAsleep + 10, zone.Count("TriggerStay:crate"));
        Assert.Equal(1, zone.Count("TriggerEnter:crate"));
        Assert.Equal(0, zone.Count("TriggerExit:crate"));
    }

    [Fact]
    public void A_dynamic_trigger_falls_through_the_ground_and_reports_it()
    {
        using var f = new PhysicsFixture();
        Journal(Ground());
        var probe = Sphere("probe", new Vector3(0f, 1f, 0f), 0.25f, trigger: true);
        Body(probe);
        var journal = Journal(probe);
        // Sixty steps are 1.2 s of fall, about 7 units, so the probe has time to pass into the
        // ground and leave it below.
        f.Steps(60);
        Assert.True(probe.transform.position.Y < -0.5f);
        Assert.Equal(1, journal.Count("TriggerEnter:ground"));
        Assert.Equal(1, journal.Count("TriggerExit:ground"));
    }

    [Fact]
    public void An_exception_in_a_callback_is_reported_and_the_other_receivers_still_hear()
    {
        // Turns off the fixture's default of failing on an exception, so that the run goes on and
        // the log can be examined.
        using var f = new PhysicsFixture(failOnException: false);
        using var log = new LogCapture();
        var (zone, mover, rb) = ZoneAndMover(Vector3.Zero);
        zone.onTriggerEnter = _ => throw new InvalidOperationException("boom");
        // This second receiver sits on the same object as the throwing one, while the mover is on
        // the other side; both must get the enter and the following stay. The callback throws only
        // on enter, hence a single log entry over two steps.
        var second = zone.gameObject.AddComponent<ContactJournal>();
        f.Steps(2);
        Assert.Equal(1, log.Count("boom"));
        Assert.Equal(new[] { "TriggerEnter:mover", "TriggerStay:mover" }, second.journal);
        Assert.Equal(new[] { "TriggerEnter:zone", "TriggerStay:zone" }, mover.journal);
    }

    [Fact]
    public void Under_test_a_throwing_callback_fails_the_frame()
    {
        using var f = new PhysicsFixture();
        var (zone, _, _) = ZoneAndMover(Vector3.Zero);
        zone.onTriggerEnter = _ => throw new InvalidOperationException("boom");
        // With the fixture's default setting the exception comes out of Steps wrapped in an
        // AggregateException, so a fault in a callback cannot go unnoticed in other tests.
        Assert.Throws<AggregateException>(() => f.Steps(1));
    }
}
