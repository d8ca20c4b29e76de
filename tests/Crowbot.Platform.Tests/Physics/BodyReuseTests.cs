using System.Numerics;
using Crowbot.Platform.Core;
using Crowbot.Platform.Physics;
using Xunit;
using static Crowbot.Platform.Tests.Physics.PhysicsFixture;
using PhysicsApi = Crowbot.Platform.Physics.Physics;

namespace Crowbot.Platform.Tests.Physics;

/// <summary>
/// Colliders and rigidbodies switched off and on again take back the shapes and bodies they had: no allocation,
/// no growth of the physics world, and nothing of their old place or size carried over.
/// </summary>
public class BodyReuseTests
{
    private static int Bodies(PhysicsFixture f) => f.System.Scene.JitterWorld.RigidBodies.Count;

    [Theory]
    [InlineData(false, false)] // static geometry
    [InlineData(true, true)]   // a kinematic trigger round, as the guns fire
    [InlineData(true, false)]  // a dynamic body
    public void Switching_off_and_on_again_allocates_nothing_and_the_world_does_not_grow(bool withBody, bool kinematic)
    {
        using var f = new PhysicsFixture();
        Ground();
        BoxCollider box = Box("box", new Vector3(0f, 3f, 0f), Vector3.One, trigger: kinematic);
        if (withBody) Body(box, kinematic: kinematic, gravity: false);
        f.Steps(2);
        GameObject go = box.gameObject;
        void Toggle(int times)
        {
            for (int i = 0; i < times; i++)
            {
                go.SetActive(false);
                f.Steps(1);
                go.SetActive(true);
                f.Steps(1);
            }
        }
        Toggle(5);
        int bodies = Bodies(f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Toggle(50);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        Assert.Equal(bodies, Bodies(f));
        Assert.Same(box, Assert.Single(PhysicsApi.OverlapSphere(new Vector3(0f, 3f, 0f), 0.2f)));
    }

    [Fact]
    public void A_collider_moved_or_resized_while_off_comes_back_where_and_as_large_as_it_now_is()
    {
        using var f = new PhysicsFixture();
        BoxCollider box = Box("box", Vector3.Zero, Vector3.One);
        f.Steps(1);
        box.enabled = false;
        box.transform.position = new Vector3(10f, 0f, 0f);
        box.size = new Vector3(4f, 1f, 1f);
        f.Steps(1);
        box.enabled = true;
        Assert.Empty(PhysicsApi.OverlapSphere(Vector3.Zero, 0.3f));
        Assert.Same(box, Assert.Single(PhysicsApi.OverlapSphere(new Vector3(11.8f, 0f, 0f), 0.1f)));
        // And back to the first size: the kept shape of that size is used again, still right.
        box.enabled = false;
        box.size = Vector3.One;
        box.enabled = true;
        Assert.Empty(PhysicsApi.OverlapSphere(new Vector3(11.8f, 0f, 0f), 0.1f));
        Assert.Same(box, Assert.Single(PhysicsApi.OverlapSphere(new Vector3(10.45f, 0f, 0f), 0.1f)));
    }

    [Fact]
    public void A_dynamic_body_switched_off_in_flight_comes_back_at_rest_and_falls_again()
    {
        using var f = new PhysicsFixture();
        Ground();
        SphereCollider ball = Sphere("ball", new Vector3(0f, 10f, 0f), 0.5f);
        Rigidbody rb = Body(ball);
        f.Steps(20);
        Assert.True(rb.velocity.Y < -1f);
        ball.gameObject.SetActive(false);
        ball.transform.position = new Vector3(5f, 10f, 0f);
        rb.velocity = Vector3.Zero;
        ball.gameObject.SetActive(true);
        f.Steps(1);
        Assert.True(rb.velocity.Y > -0.5f, $"came back with {rb.velocity}");
        Assert.Equal(5f, ball.transform.position.X, 3);
        f.Steps(100);
        Assert.InRange(ball.transform.position.Y, 0.4f, 0.6f);
    }

    [Fact]
    public void A_rigidbody_destroyed_while_off_takes_its_waiting_body_out_of_the_world()
    {
        using var f = new PhysicsFixture();
        // The first step of the world makes its spare static bodies; those belong to the empty world.
        Bodies(f);
        f.Steps(1);
        int empty = Bodies(f);
        SphereCollider ball = Sphere("ball", new Vector3(0f, 1f, 0f), 0.5f);
        Body(ball, gravity: false);
        BoxCollider wall = Box("wall", new Vector3(5f, 0f, 0f), Vector3.One);
        f.Steps(1);
        ball.gameObject.SetActive(false);
        wall.gameObject.SetActive(false);
        f.Steps(1);
        EngineObject.Destroy(ball.gameObject);
        f.Steps(1);
        // The wall's static body (a spare it took) waits for any static object; the ball's was its own and is gone.
        Assert.Equal(empty, Bodies(f));
        wall.gameObject.SetActive(true);
        f.Steps(1);
        Assert.Equal(empty, Bodies(f));
        Assert.Same(wall, Assert.Single(PhysicsApi.OverlapSphere(new Vector3(5f, 0f, 0f), 0.2f)));
    }

    [Fact]
    public void Static_objects_switched_on_in_play_take_the_bodies_prepared_before_the_first_step()
    {
        using var f = new PhysicsFixture();
        Ground();
        f.Steps(1);
        int prepared = f.System.Scene.SpareStaticCount;
        Assert.True(prepared > 0);
        int bodies = Bodies(f);
        var boxes = new BoxCollider[prepared];
        for (int i = 0; i < boxes.Length; i++) boxes[i] = Box("strike box " + i, new Vector3(3f * i, 5f, 0f), Vector3.One, trigger: true);
        f.Steps(1);
        Assert.Equal(bodies, Bodies(f));
        Assert.Equal(0, f.System.Scene.SpareStaticCount);
        Assert.Same(boxes[^1], Assert.Single(PhysicsApi.OverlapSphere(new Vector3(3f * (prepared - 1), 5f, 0f), 0.2f, PhysicsApi.AllLayers, QueryTriggerInteraction.Collide)));
        // One more than were prepared builds a body of its own, as before.
        Box("one more", new Vector3(-5f, 5f, 0f), Vector3.One);
        f.Steps(1);
        Assert.Equal(bodies + 1, Bodies(f));
    }

    [Theory]
    [InlineData(false)] // an enemy's strike box closing
    [InlineData(true)]  // a car parked by the traffic
    public void The_first_switch_off_of_a_collider_allocates_nothing(bool withBody)
    {
        using var f = new PhysicsFixture();
        Ground();
        BoxCollider warm = Box("warm", new Vector3(-4f, 3f, 0f), Vector3.One);
        if (withBody) Body(warm, gravity: false);
        BoxCollider box = Box("box", new Vector3(0f, 3f, 0f), Vector3.One);
        if (withBody) Body(box, gravity: false);
        f.Steps(2);
        // Another collider of the same kind goes off first, so only this collider's own first time is measured.
        warm.gameObject.SetActive(false);
        f.Steps(1);
        long before = GC.GetAllocatedBytesForCurrentThread();
        box.gameObject.SetActive(false);
        f.Steps(1);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Empty(PhysicsApi.OverlapSphere(new Vector3(0f, 3f, 0f), 0.2f));
    }

    [Fact]
    public void A_collider_prepared_while_off_switches_on_with_its_ready_shape_and_without_allocating()
    {
        using var f = new PhysicsFixture();
        Ground();
        var sleepers = new GameObject("sleeping enemies");
        sleepers.SetActive(false);
        BoxCollider Sleeper(string name, float x)
        {
            var enemy = new GameObject(name, sleepers.transform);
            enemy.SetActive(false);
            return Box(name + " strike box", new Vector3(x, 3f, 0f), Vector3.One, parent: enemy.transform);
        }
        BoxCollider first = Sleeper("first", -6f), box = Sleeper("second", 0f), grown = Sleeper("third", 6f);
        sleepers.SetActive(true);
        Assert.Equal(3, PhysicsApi.Prepare(sleepers));
        Assert.Equal(0, PhysicsApi.Prepare(sleepers)); // once is enough
        f.Steps(2);
        // The first enemy to wake warms the engine's own lists; the second is measured.
        first.transform.parent!.gameObject.SetActive(true);
        f.Steps(1);
        grown.size = new Vector3(3f, 1f, 1f);

        long before = GC.GetAllocatedBytesForCurrentThread();
        box.transform.parent!.gameObject.SetActive(true);
        f.Steps(1);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Same(box, Assert.Single(PhysicsApi.OverlapSphere(new Vector3(0f, 3f, 0f), 0.2f)));
        // A collider resized since it was prepared builds the shape of its new size.
        grown.transform.parent!.gameObject.SetActive(true);
        Assert.Same(grown, Assert.Single(PhysicsApi.OverlapSphere(new Vector3(7.3f, 3f, 0f), 0.1f)));
    }
}
