using System.Numerics;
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
/// <para>
/// The scene is the face the physics components and queries see; its parts each do one job: the
/// <see cref="BodyRegistry"/> (what is in the world, and the bodies kept for reuse), <see cref="PoseSync"/> (bodies and
/// transforms kept in step), the <see cref="TriggerFinder"/>, <see cref="ContactDispatch"/> (the callbacks after the
/// step) and <see cref="SceneQueries"/>.
/// </para>
/// </summary>
internal sealed class PhysicsScene : IDisposable
{
    private readonly JitterWorld _world;
    private bool _disposed;

    public PhysicsScene(PhysicsSystem system)
    {
        System = system;
        _world = new JitterWorld();
        // Contacts solved in a repeatable order: the broad phase keeps its pairs in a set hashed with a seed of each
        // process, and solved in that order two runs of one seed part within seconds of a pile-up. Costs a few
        // hundredths of a millisecond a frame in a busy street.
        _world.SolveMode = Jitter2.SolveMode.Deterministic;
        Settings = PhysicsSettings.Of(system.World);
        _world.BroadPhaseFilter = new ContactFilter(Settings);
        Registry = new BodyRegistry(this);
        Poses = new PoseSync(this);
        Triggers = new TriggerFinder(this);
        Dispatch = new ContactDispatch(this);
        Queries = new SceneQueries(this);
    }

    public PhysicsSystem System { get; }

    public PhysicsSettings Settings { get; }

    public BodyRegistry Registry { get; }

    public PoseSync Poses { get; }

    public TriggerFinder Triggers { get; }

    public ContactDispatch Dispatch { get; }

    public SceneQueries Queries { get; }

    /// <summary>True while Jitter steps: nothing may enter or leave the world then.</summary>
    public bool Stepping { get; private set; }

    public bool Disposed => _disposed;

    internal JitterWorld Jitter => _world;

    internal JitterWorld JitterWorld => _world;

    internal ContactRecorder Contacts => Dispatch.Contacts;

    internal int TriggerPairCount => Triggers.PairCount;

    internal int SpareStaticCount => Registry.SpareStaticCount;

    /// <summary>Overlap queries walk the layer index when it is the cheaper way (on by default; off to compare).</summary>
    internal bool UseLayerIndex
    {
        get => Queries.UseLayerIndex;
        set => Queries.UseLayerIndex = value;
    }

    internal static Vector3 AngularVelocityBetween(Quaternion from, Quaternion to, float dt) => PoseSync.AngularVelocityBetween(from, to, dt);

    // ---- registration ----

    public void Register(Collider c) => Registry.Register(c);

    public void Unregister(Collider c) => Registry.Unregister(c);

    public void Register(Rigidbody rb) => Registry.Register(rb);

    public void Unregister(Rigidbody rb) => Registry.Unregister(rb);

    public void MarkShapeDirty(Collider c) => Registry.MarkShapeDirty(c);

    /// <summary>Builds what was enabled or changed since the last step, so that queries and the next step see it.</summary>
    public void Flush() => Registry.Flush();

    /// <summary>A waiting body for a rigidbody that has none and is not in the world, as if it had been in and left.</summary>
    internal bool PrepareSpareBody(Rigidbody rb) => Registry.PrepareSpareBody(rb);

    /// <summary>A destroyed rigidbody's waiting body leaves the world.</summary>
    public void DropSpare(Rigidbody rb) => Registry.DropSpare(rb);

    public void Relist(Collider c) => Registry.Relist(c);

    /// <summary>Colliders listed in the layer index under the layers of <paramref name="mask"/> (for checks).</summary>
    internal int IndexedIn(int mask) => Registry.IndexedIn(mask);

    // ---- rigidbody changes ----

    /// <summary>Called by <see cref="Rigidbody.position"/> and <see cref="Rigidbody.rotation"/>.</summary>
    public void Teleported(Rigidbody rb) => Poses.Teleported(rb);

    public void Sleep(Rigidbody rb) => Poses.Sleep(rb);

    public void ApplyDamping(Rigidbody rb) => Poses.ApplyDamping(rb);

    public void ApplyMotionType(Rigidbody rb) => Poses.ApplyMotionType(rb);

    // ---- the step ----

    public void Step(float dt, bool multithreaded)
    {
        if (_disposed) return;
        if (!Registry.SparesPrepared) Registry.PrepareSpares();
        Registry.Flush();
        Poses.BeforeStep(dt);
        Registry.Flush();

        Stepping = true;
        try
        {
            _world.Step(dt, multithreaded);
        }
        finally
        {
            Stepping = false;
        }

        Registry.ApplyDeferred();
        Poses.AfterStep();
        Triggers.FindPairs();
        Dispatch.Send();
    }

    // ---- queries ----

    public int OverlapSphere(Vector3 centre, float radius, int layerMask, bool hitTriggers, Collider[]? results) =>
        Queries.OverlapSphere(centre, radius, layerMask, hitTriggers, results);

    public void CopyOverlaps(Collider[] destination, int count) => Queries.CopyOverlaps(destination, count);

    public bool AnyInSphere(Vector3 centre, float radius, int layerMask, bool hitTriggers) =>
        Queries.AnyInSphere(centre, radius, layerMask, hitTriggers);

    public int RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, bool hitTriggers, RaycastHit[]? results) =>
        Queries.RaycastAll(origin, direction, maxDistance, layerMask, hitTriggers, results);

    public void CopyRayHits(RaycastHit[] destination, int count) => Queries.CopyRayHits(destination, count);

    public bool RaycastFirst(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, bool hitTriggers, out RaycastHit hit) =>
        Queries.RaycastFirst(origin, direction, maxDistance, layerMask, hitTriggers, out hit);

    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, float maxDistance, int layerMask, bool hitTriggers, out RaycastHit hit) =>
        Queries.SphereCast(origin, radius, direction, maxDistance, layerMask, hitTriggers, out hit);

    // ---- teardown ----

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Registry.Clear();
        Triggers.Clear();
        Dispatch.Clear();
        _world.Dispose();
    }
}
