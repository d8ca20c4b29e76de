/*
 * Checks which colliders the physics world contains as objects are switched off, destroyed, copied
 * from templates, reparented or replaced by a scene load. Each test opens a PhysicsFixture first,
 * builds objects with its statically imported helpers, and reads the outcome through overlap
 * queries, attachedRigidbody or the trigger journal. Whether f.Steps runs between a change and its
 * check is part of what is tested: some changes must show at once, others only after a step. The
 * allocation test instead steps the PhysicsScene directly.
 */
using System.Numerics;
using Crowbot.Platform.Core;
using Crowbot.Platform.Physics;
using Xunit;
using static Crowbot.Platform.Tests.Physics.PhysicsFixture;
using PhysicsApi = Crowbot.Platform.Physics.Physics;

namespace Crowbot.Platform.Tests.Physics;

public class WorldMembershipTests
{
    [Fact]
    public void A_deactivated_or_disabled_collider_leaves_the_world_at_once()
    {
        using var f = new PhysicsFixture();
        var box = Box("box", Vector3.Zero, Vector3.One);
        f.Steps(1);
        Assert.Single(PhysicsApi.OverlapSphere(Vector3.Zero, 0.1f));

        // No step runs between the toggle and the queries, so the world must already agree when
        // the next query is made. Adding a step here would hide a delay.
        box.gameObject.SetActive(false);
        Assert.Empty(PhysicsApi.OverlapSphere(Vector3.Zero, 0.1f));
        Assert.False(PhysicsApi.Raycast(new Vector3(-5f, 0f, 0f), Vector3.UnitX));
        box.gameObject.SetActive(true);
        Assert.Single(PhysicsApi.OverlapSphere(Vector3.Zero, 0.1f));

        box.enabled = false;
        Assert.Empty(PhysicsApi.OverlapSphere(Vector3.Zero, 0.1f));
        box.enabled = true;

        // The third way out: the box stays enabled and its own object stays active, so only the
        // inactive parent can remove it.
        var parent = new GameObject("parent");
        box.transform.SetParent(parent.transform);
        parent.SetActive(false);
        Assert.Empty(PhysicsApi.OverlapSphere(Vector3.Zero, 0.1f));
    }

    [Fact]
    public void A_destroyed_collider_leaves_at_the_end_of_the_frame()
    {
        using var f = new PhysicsFixture();
        var box = Box("box", Vector3.Zero, Vector3.One);
        EngineObject.Destroy(box.gameObject);
        // Destroy is deferred, unlike deactivation: the box is still found here and goes only when
        // the next step's frame ends.
        Assert.Single(PhysicsApi.OverlapSphere(Vector3.Zero, 0.1f));
        f.Steps(1);
        Assert.Empty(PhysicsApi.OverlapSphere(Vector3.Zero, 0.1f));

        var other = Box("other", Vector3.Zero, Vector3.One);
        // This destroys the collider component alone and leaves its GameObject alive; the world
        // must drop the shape all the same.
        EngineObject.Destroy(other);
        f.Steps(1);
        Assert.Empty(PhysicsApi.OverlapSphere(Vector3.Zero, 0.1f));
    }

    [Fact]
    public void Templates_stay_out_of_the_world_and_their_copies_join_it()
    {
        using var f = new PhysicsFixture();
        GameObject template = GameObject.CreateTemplate("crate");
        template.AddComponent<BoxCollider>();
        template.AddComponent<Rigidbody>().mass = 3f;
        f.Steps(1);
        Assert.Empty(PhysicsApi.OverlapSphere(Vector3.Zero, 1f));

        GameObject copy = EngineObject.Instantiate(template, new Vector3(5f, 10f, 0f), Quaternion.Identity);
        // Queried with no step after Instantiate, so a copy must join the world as it is created.
        Collider found = Assert.Single(PhysicsApi.OverlapSphere(new Vector3(5f, 10f, 0f), 0.1f));
        Assert.Same(copy, found.gameObject);
        Assert.Equal(3f, found.attachedRigidbody!.mass);
        f.Steps(20);
        // Falling from Y 10 to below 9.5 shows that the copy is simulated as a dynamic body, not
        // merely visible to queries.
        Assert.True(copy.transform.position.Y < 9.5f);
        Assert.Empty(PhysicsApi.OverlapSphere(Vector3.Zero, 1f));
    }

    [Fact]
    public void A_scene_change_throws_the_old_world_away()
    {
        using var f = new PhysicsFixture();
        // The callback builds a new box at the same spot on each load. If the first world survived
        // the second load, the last query would return two colliders instead of one.
        SceneManager.RegisterScene("physics-a", _ => Box("box", Vector3.Zero, Vector3.One));
        f.Host.LoadScene("physics-a");
        f.Steps(1);
        Assert.Single(PhysicsApi.OverlapSphere(Vector3.Zero, 0.1f));
        f.Host.LoadScene("physics-a");
        f.Steps(1);
        Assert.Single(PhysicsApi.OverlapSphere(Vector3.Zero, 0.1f));
    }

    [Fact]
    public void Colliders_ride_the_nearest_rigidbody_above_them()
    {
        using var f = new PhysicsFixture();
        var root = new GameObject("truck");
        root.transform.position = new Vector3(0f, 20f, 0f);
        var truckBody = root.AddComponent<Rigidbody>();
        var cab = Box("cab", new Vector3(0f, 21f, 0f), Vector3.One, parent: root.transform);
        var trailerObject = new GameObject("trailer", root.transform);
        trailerObject.transform.position = new Vector3(-3f, 20f, 0f);
        var trailerBody = trailerObject.AddComponent<Rigidbody>();
        var trailerBox = Box("trailer box", new Vector3(-3f, 20f, 0f), Vector3.One, parent: trailerObject.transform);
        f.Steps(1);
        Assert.Same(truckBody, cab.attachedRigidbody);
        // The trailer box has two rigidbodies above it, the trailer's and the truck's; the closer
        // one must win.
        Assert.Same(trailerBody, trailerBox.attachedRigidbody);

        // A rigidbody added later takes over the colliders below it; a collider added later joins its body.
        var loose = Box("loose", new Vector3(10f, 20f, 0f), Vector3.One);
        f.Steps(1);
        Assert.Null(loose.attachedRigidbody);
        Rigidbody looseBody = loose.gameObject.AddComponent<Rigidbody>();
        var extra = Box("extra", new Vector3(10f, 21f, 0f), Vector3.One, parent: loose.transform);
        f.Steps(10);
        Assert.Same(looseBody, loose.attachedRigidbody);
        Assert.Same(looseBody, extra.attachedRigidbody);
        Assert.True(loose.transform.position.Y < 19.9f);
        // The extra box starts one unit above the loose one, and keeping that gap during the fall
        // shows that both move as one body.
        Assert.Equal(loose.transform.position.Y + 1f, extra.transform.position.Y, 3);
        // Two equal unit boxes sit at local Y 0 and Y 1, so their shared centre of mass is (0 + 1)
        // / 2 = 0.5. A body that ignored the later collider would report 0.
        Assert.Equal(new Vector3(0f, 0.5f, 0f), looseBody.centerOfMass);
    }

    [Fact]
    public void A_child_collider_moved_relative_to_its_body_is_followed()
    {
        using var f = new PhysicsFixture();
        var root = new GameObject("enemy");
        var rb = root.AddComponent<Rigidbody>();
        // Kinematic, so gravity cannot move the root and the hand's own local move is the only
        // motion in the test.
        rb.isKinematic = true;
        var hand = Box("hand", new Vector3(1f, 0f, 0f), new Vector3(0.2f), trigger: true, parent: root.transform);
        var victim = Box("victim", new Vector3(0f, 0f, 2f), Vector3.One);
        var journal = Journal(hand);
        f.Steps(2);
        Assert.Empty(journal.journal);

        // Swing the hand forward into the victim.
        hand.transform.localPosition = new Vector3(0f, 0f, 1.45f);
        // The hand is 0.2 deep, so at Z 1.45 it spans 1.35 to 1.55 and reaches 0.05 into the
        // victim, which begins at Z 1.5.
        f.Steps(1);
        Assert.Equal(new[] { "TriggerEnter:victim" }, journal.journal);
        // The probe ends at Z 1.42, short of the victim, so only the hand can be hit. It is a
        // trigger, so the query must ask for triggers explicitly.
        Assert.Same(hand, Assert.Single(PhysicsApi.OverlapSphere(new Vector3(0f, 0f, 1.4f), 0.02f, ~0, QueryTriggerInteraction.Collide)));
    }

    [Fact]
    public void A_step_with_contacts_and_trigger_stays_allocates_nothing()
    {
        using var f = new PhysicsFixture();
        Ground();
        // The zone covers Y 0 to 2 and 15 units each way in X and Z, while the balls start at X
        // -10 to 9. All 20 are inside, which gives the 20 trigger pairs expected below.
        Box("zone", new Vector3(0f, 1f, 0f), new Vector3(30f, 2f, 30f), trigger: true);
        for (int i = 0; i < 20; i++) Body(Sphere("ball" + i, new Vector3(i - 10f, 0.5f, 0f), 0.5f)).velocity = new Vector3(0f, 0f, 2f);
        PhysicsScene scene = f.System.Scene;
        for (int i = 0; i < 20; i++) scene.Step(Step, false);
        Assert.Equal(20, scene.TriggerPairCount);
        for (int i = 0; i < 100; i++) scene.Step(Step, false);
        // Steady state: after warm-up, a run of steps allocates nothing. Three windows are measured because a
        // one-off (a contact list growing, a late compilation) may still land in the first one on a busy machine.
        long best = long.MaxValue;
        // Keeps the smallest of up to three windows and stops at the first zero. A one-off spoils
        // a single window, but an allocation made on each step would show in all three.
        for (int w = 0; w < 3 && best != 0; w++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 50; i++) scene.Step(Step, false);
            best = Math.Min(best, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        // Guards against an empty pass: the balls must still be in the zone, or the measured steps
        // would have had no trigger stays to handle.
        Assert.Equal(20, scene.TriggerPairCount);
        Assert.Equal(0, best);
    }

    [Fact]
    public void Reparenting_moves_a_collider_between_static_geometry_and_a_rigidbody()
    {
        using var f = new PhysicsFixture();
        var crate = new GameObject("crate");
        crate.transform.position = new Vector3(0f, 50f, 0f);
        Rigidbody rb = crate.AddComponent<Rigidbody>();
        crate.AddComponent<BoxCollider>();
        BoxCollider loot = Box("loot", new Vector3(0f, 51f, 0f), Vector3.One);
        f.Steps(1);
        Assert.Null(loot.attachedRigidbody);

        loot.transform.SetParent(crate.transform);
        f.Steps(20);
        Assert.Same(rb, loot.attachedRigidbody);
        Assert.Equal(crate.transform.position.Y + 1f, loot.transform.position.Y, 3);
        // The loot must be found where its transform is now, so the shape has to follow the crate
        // instead of staying at its old static place.
        Collider[] atLoot = PhysicsApi.OverlapSphere(loot.transform.position, 0.05f);
        Assert.Same(loot, Assert.Single(atLoot));

        loot.transform.SetParent(null);
        f.Steps(1);
        // Read one step after detaching, then compared exactly after 20 more: static geometry must
        // not drift at all, so no tolerance is given.
        Vector3 dropped = loot.transform.position;
        f.Steps(20);
        Assert.Null(loot.attachedRigidbody);
        Assert.Equal(dropped, loot.transform.position);
        Assert.Same(loot, Assert.Single(PhysicsApi.OverlapSphere(dropped, 0.05f)));
    }
}
