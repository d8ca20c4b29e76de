using System.Numerics;
using Crowbot.Platform.Core;

namespace Crowbot.Platform.Physics;

/// <summary>
/// Scene queries and global physics settings. Queries see every enabled collider of the running scene where the
/// last physics step left it (colliders enabled since then are added first, at their transform's place). Shape
/// tests are exact. Bad input (a non-finite value, a zero or negative radius or distance, a zero direction)
/// gives an empty answer, never an exception.
/// </summary>
public static class Physics
{
    public const int IgnoreRaycastLayer = 1 << 2;

    /// <summary>Every layer but "Ignore Raycast".</summary>
    public const int DefaultRaycastLayers = ~IgnoreRaycastLayer;

    public const int AllLayers = ~0;

    /// <summary>Bodies below this height are reported once and held still (see <see cref="Rigidbody"/>).</summary>
    public const float KillHeight = -200f;

    /// <summary>The acceleration of every body with <see cref="Rigidbody.useGravity"/> (in the running world).</summary>
    public static Vector3 gravity
    {
        get => PhysicsSettings.Current.gravity;
        set => PhysicsSettings.Current.gravity = value;
    }

    /// <summary>Whether queries report triggers when they ask <see cref="QueryTriggerInteraction.UseGlobal"/>.</summary>
    public static bool queriesHitTriggers
    {
        get => PhysicsSettings.Current.queriesHitTriggers;
        set => PhysicsSettings.Current.queriesHitTriggers = value;
    }

    // ---- the layer collision matrix ----

    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        if ((uint)layer1 >= 32 || (uint)layer2 >= 32)
        {
            Debug.LogError($"IgnoreLayerCollision: layers must be 0 to 31 (got {layer1} and {layer2}).");
            return;
        }
        uint[] ignored = PhysicsSettings.Current.ignoredLayers;
        if (ignore)
        {
            ignored[layer1] |= 1u << layer2;
            ignored[layer2] |= 1u << layer1;
        }
        else
        {
            ignored[layer1] &= ~(1u << layer2);
            ignored[layer2] &= ~(1u << layer1);
        }
    }

    public static bool GetIgnoreLayerCollision(int layer1, int layer2) =>
        (uint)layer1 < 32 && (uint)layer2 < 32 && (PhysicsSettings.Current.ignoredLayers[layer1] & (1u << layer2)) != 0;

    /// <summary>Lets every layer collide with every other again (tests and scene resets).</summary>
    internal static void ResetLayerCollisionMatrix() => Array.Clear(PhysicsSettings.Current.ignoredLayers);

    // ---- overlaps ----

    /// <summary>Every collider that touches the sphere, each once, on the layers of <paramref name="layerMask"/>.</summary>
    public static Collider[] OverlapSphere(Vector3 position, float radius, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        PhysicsScene scene = Scene;
        int count = scene.OverlapSphere(position, radius, layerMask, HitsTriggers(queryTriggerInteraction), null);
        if (count == 0) return Array.Empty<Collider>();
        var result = new Collider[count];
        scene.CopyOverlaps(result, count);
        return result;
    }

    /// <summary>As <see cref="OverlapSphere"/>, into <paramref name="results"/>; returns how many were written.</summary>
    public static int OverlapSphereNonAlloc(Vector3 position, float radius, Collider[] results, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        if (results is null || results.Length == 0) return 0;
        return Scene.OverlapSphere(position, radius, layerMask, HitsTriggers(queryTriggerInteraction), results);
    }

    /// <summary>Whether any collider touches the sphere.</summary>
    public static bool CheckSphere(Vector3 position, float radius, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Scene.AnyInSphere(position, radius, layerMask, HitsTriggers(queryTriggerInteraction));

    // ---- rays ----

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Scene.RaycastFirst(origin, direction, maxDistance, layerMask, HitsTriggers(queryTriggerInteraction), out _);

    /// <summary>The nearest collider along the ray. A collider that contains the origin is not hit.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Scene.RaycastFirst(origin, direction, maxDistance, layerMask, HitsTriggers(queryTriggerInteraction), out hitInfo);

    /// <summary>Every collider along the ray, nearest first. Colliders that contain the origin are not hit.</summary>
    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        PhysicsScene scene = Scene;
        int count = scene.RaycastAll(origin, direction, maxDistance, layerMask, HitsTriggers(queryTriggerInteraction), null);
        if (count == 0) return Array.Empty<RaycastHit>();
        var result = new RaycastHit[count];
        scene.CopyRayHits(result, count);
        return result;
    }

    /// <summary>As <see cref="RaycastAll"/>, the nearest hits that fit into <paramref name="results"/>; returns how many.</summary>
    public static int RaycastNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        if (results is null || results.Length == 0) return 0;
        return Scene.RaycastAll(origin, direction, maxDistance, layerMask, HitsTriggers(queryTriggerInteraction), results);
    }

    /// <summary>The first collider hit along the segment from <paramref name="start"/> to <paramref name="end"/>.</summary>
    public static bool Linecast(Vector3 start, Vector3 end, out RaycastHit hitInfo, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        Vector3 d = end - start;
        float length = d.Length();
        if (!(length > 0f))
        {
            hitInfo = default;
            return false;
        }
        return Raycast(start, d / length, out hitInfo, length, layerMask, queryTriggerInteraction);
    }

    public static bool Linecast(Vector3 start, Vector3 end, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Linecast(start, end, out _, layerMask, queryTriggerInteraction);

    /// <summary>
    /// Sweeps a sphere along the ray and reports the first collider it would touch. Colliders that already
    /// touch the sphere at the start are not hit.
    /// </summary>
    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hitInfo,
        float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Scene.SphereCast(origin, radius, direction, maxDistance, layerMask, HitsTriggers(queryTriggerInteraction), out hitInfo);

    /// <summary>
    /// Builds ahead what the switched-off colliders and rigidbodies under <paramref name="root"/> need in the physics
    /// world (an enemy kept asleep, a strike box that opens later, a pooled shot not fired yet): their shapes, and
    /// for each rigidbody a waiting body. Their first switch-on in play then takes these instead of building them
    /// mid-frame. A shape is only taken back at the size it was built for. Returns how many shapes and bodies were built.
    /// </summary>
    public static int Prepare(GameObject root)
    {
        if (root is null || !EngineObject.Alive(root)) return 0;
        var colliders = new List<Collider>();
        root.GetComponentsInChildren(true, colliders);
        int built = 0;
        foreach (Collider c in colliders)
        {
            if (c.state != ColliderState.None || c.destroyed || OnNow(c) || c.HasSpareShape) continue;
            c.KeepSpareShape(ColliderShape.Create(c, c.BuildGeometry(c.transform.lossyScale), Vector3.Zero, Quaternion.Identity));
            built++;
        }
        var bodies = new List<Rigidbody>();
        root.GetComponentsInChildren(true, bodies);
        foreach (Rigidbody rb in bodies)
        {
            if (!rb.destroyed && !OnNow(rb) && Scene.PrepareSpareBody(rb)) built++;
        }
        return built;
    }

    /// <summary>Enabled on an object whose every ancestor is switched on (whether or not a build has activated it yet).</summary>
    private static bool OnNow(Behaviour c)
    {
        if (!c.enabled) return false;
        for (Transform? t = c.transform; t is not null; t = t.parent)
        {
            if (!t.gameObject.activeSelf) return false;
        }
        return true;
    }

    // ---- shared ----


    private static PhysicsScene Scene => PhysicsSystem.ForWorld(World.Current).Scene;

    private static bool HitsTriggers(QueryTriggerInteraction q) => q switch
    {
        QueryTriggerInteraction.Ignore => false,
        QueryTriggerInteraction.Collide => true,
        _ => queriesHitTriggers,
    };
}
