/*
 * Sets up a small physics world for one test and puts the global physics settings back afterwards.
 * The static helpers take no fixture argument, so a test constructs the fixture first, then builds
 * objects, then calls Steps to let them move. Colliders made by the helpers are static until Body
 * adds a Rigidbody.
 */
using System.Numerics;
using Crowbot.Platform.Core;
using Crowbot.Platform.Hosting;
using Crowbot.Platform.Physics;

namespace Crowbot.Platform.Tests.Physics;

/// <summary>
/// A headless host whose frame is exactly one physics step (0.02 s), with helpers that build small scenes.
/// Restores the global physics settings when disposed.
/// </summary>
public sealed class PhysicsFixture : IDisposable
{
    public const float Step = 0.02f;

    public PhysicsFixture(bool failOnException = true)
    {
        Host = new HeadlessHost(frameTime: Step, failOnException: failOnException);
        // These settings are static and would outlive a fixture, so they are set here as well as
        // on disposal.
        Crowbot.Platform.Physics.Physics.ResetLayerCollisionMatrix();
        Crowbot.Platform.Physics.Physics.gravity = new Vector3(0f, -9.81f, 0f);
        Crowbot.Platform.Physics.Physics.queriesHitTriggers = true;
    }

    public HeadlessHost Host { get; }

    public PhysicsSystem System => Host.World.GetSystem<PhysicsSystem>();

    /// <summary>Runs exactly <paramref name="steps"/> physics steps (one per frame).</summary>
    public void Steps(int steps) => Host.RunFrames(steps);

    public static BoxCollider Box(string name, Vector3 position, Vector3 size, bool trigger = false, Transform? parent = null)
    {
        var go = new GameObject(name, parent);
        // Set after parenting and as a world position, so the parent's own place does not shift
        // the box.
        go.transform.position = position;
        var box = go.AddComponent<BoxCollider>();
        box.size = size;
        box.isTrigger = trigger;
        return box;
    }

    public static SphereCollider Sphere(string name, Vector3 position, float radius, bool trigger = false)
    {
        var go = new GameObject(name);
        go.transform.position = position;
        var sphere = go.AddComponent<SphereCollider>();
        sphere.radius = radius;
        sphere.isTrigger = trigger;
        return sphere;
    }

    public static CapsuleCollider Capsule(string name, Vector3 position, float radius, float height)
    {
        var go = new GameObject(name);
        go.transform.position = position;
        var capsule = go.AddComponent<CapsuleCollider>();
        capsule.radius = radius;
        capsule.height = height;
        return capsule;
    }

    /// <summary>
    /// The Rigidbody goes on the collider's own object; for a compound body, add it to the parent
    /// instead.
    /// </summary>
    public static Rigidbody Body(Collider collider, float mass = 1f, bool kinematic = false, bool gravity = true)
    {
        var rb = collider.gameObject.AddComponent<Rigidbody>();
        rb.mass = mass;
        rb.isKinematic = kinematic;
        rb.useGravity = gravity;
        return rb;
    }

    public static ContactJournal Journal(Component on, List<string>? shared = null)
    {
        var j = on.gameObject.AddComponent<ContactJournal>();
        // Replaces the list, so journals given the same one write a single common sequence; with
        // null the journal keeps its own.
        if (shared is not null) j.journal = shared;
        return j;
    }

    /// <summary>A wide static floor whose top face is at y = 0.</summary>
    public static BoxCollider Ground() => Box("ground", new Vector3(0f, -0.5f, 0f), new Vector3(200f, 1f, 200f));

    public void Dispose()
    {
        // The host goes down before the settings are reset, so it runs under the test's settings
        // to the end.
        Host.Dispose();
        Crowbot.Platform.Physics.Physics.ResetLayerCollisionMatrix();
        Crowbot.Platform.Physics.Physics.gravity = new Vector3(0f, -9.81f, 0f);
        Crowbot.Platform.Physics.Physics.queriesHitTriggers = true;
    }
}
