/*
 * Answers overlap, ray and sphere-sweep queries against the physics scene's collision tree,
 * turning tree proxies back into their owning colliders. A query checks its input, flushes the
 * registry so that pending colliders take part, then filters candidates by layer and trigger flag.
 * Rays and sweeps pass their filter settings to the tree's callbacks through fields, and the
 * buffers are reused between calls, so one instance can serve only one query at a time. The
 * overlap and all-hits queries work in two steps when given no result array: the first call
 * returns a count and keeps the hits, and the matching copy method hands them out and empties the
 * buffer.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Crowbot.Platform.Physics;

/// <summary>
/// The scene's queries: sphere overlaps, rays that report the nearest or every hit, sphere sweeps. They see every
/// enabled collider where the last step left it (colliders enabled since are built first, at their transform's
/// place); shape tests are exact. A layer-masked overlap walks the layer index when that is cheaper than the tree.
/// </summary>
internal sealed class SceneQueries
{
    /// <summary>
    /// A layer-masked overlap walks the index when its layers hold at most this share of the world's colliders;
    /// otherwise the broad phase's tree, which skips far-away shapes, is cheaper.
    /// </summary>
    private const int IndexShareDivisor = 4;

    private const int AllLayerBits = unchecked((int)0xFFFFFFFF);

    private readonly PhysicsScene _scene;
    private readonly ProxyBuffer _candidates = new();
    /// <summary>
    /// Filled only when the caller passes no result array; holds the colliders until CopyOverlaps
    /// or the next overlap query clears them.
    /// </summary>
    private readonly List<Collider> _overlaps = new();
    private readonly Collider[] _firstOverlap = new Collider[1];
    private RayHit[] _rayHits = new RayHit[16];
    private int _rayHitCount;
    private bool _rayCollectAll;
    /// <summary>
    /// Origin and unit direction of the last RaycastAll, kept because CopyRayHits computes the hit
    /// points later.
    /// </summary>
    private Vector3 _rayOrigin;
    private Vector3 _rayDirection;
    /// <summary>
    /// The mask and trigger flag must be set before each cast, since AcceptProxy receives only the
    /// proxy and reads them from here.
    /// </summary>
    private int _queryMask;
    private bool _queryTriggers;
    /// <summary>
    /// The delegates are created once in the constructor, so a cast does not allocate a new one for
    /// each call.
    /// </summary>
    private readonly DynamicTree.RayCastFilterPre _rayPre;
    private readonly DynamicTree.RayCastFilterPost _rayPost;
    private readonly DynamicTree.SweepCastFilterPre _sweepPre;
    private readonly DynamicTree.SweepCastFilterPost _sweepPost;

    private struct RayHit
    {
        public ColliderShape Shape;
        public float Distance;
        public Vector3 Normal;
    }

    public SceneQueries(PhysicsScene scene)
    {
        _scene = scene;
        _rayPre = AcceptProxy;
        _rayPost = AcceptRayHit;
        _sweepPre = AcceptProxy;
        _sweepPost = AcceptSweepHit;
    }

    /// <summary>Overlap queries walk the layer index when it is the cheaper way (on by default; off to compare).</summary>
    public bool UseLayerIndex = true;

    /// <summary>
    /// With an array, writes until it is full and returns the number written; with null, returns
    /// the full count and leaves the colliders for CopyOverlaps.
    /// </summary>
    public int OverlapSphere(Vector3 centre, float radius, int layerMask, bool hitTriggers, Collider[]? results)
    {
        _overlaps.Clear();
        // The negated comparison also rejects a NaN radius, which would pass a plain "radius <= 0"
        // test.
        if (_scene.Disposed || !JitterConvert.IsFinite(centre) || !(radius > 0f) || !float.IsFinite(radius)) return 0;
        _scene.Registry.Flush();

        var box = new JBoundingBox((centre - new Vector3(radius)).ToJitter(), (centre + new Vector3(radius)).ToJitter());
        // With a divisor of 4 and 40 colliders in the world, a mask covering 10 of them walks the
        // index (10 * 4 <= 40), while 11 goes to the tree (44 > 40). A mask with all bits set
        // excludes nothing, so it goes straight to the tree.
        if (UseLayerIndex && (layerMask & AllLayerBits) != AllLayerBits && _scene.Registry.Layers.CountIn(layerMask) * IndexShareDivisor <= _scene.Registry.Layers.Count)
            return OverlapSphereByLayer(centre, radius, box, layerMask, hitTriggers, results);

        _candidates.Clear();
        var sink = _candidates.AsSink();
        _scene.Jitter.DynamicTree.Query(ref sink, box);

        int written = 0;
        for (int i = 0; i < _candidates.Count; i++)
        {
            // The cheap layer and trigger checks come before the exact shape test; the tree has
            // only compared bounding boxes.
            if (_candidates[i] is not ColliderShape s || !Accepts(s.Owner, layerMask, hitTriggers)) continue;
            s.GetWorldPose(out Vector3 p, out Quaternion r);
            if (!s.Geometry.OverlapsSphere(p, r, centre, radius)) continue;
            if (results is null)
            {
                _overlaps.Add(s.Owner);
            }
            else
            {
                results[written++] = s.Owner;
                if (written == results.Length) break;
            }
        }
        _candidates.Clear();
        return results is null ? _overlaps.Count : written;
    }

    /// <summary>The overlap through the layer index: only colliders of the mask's layers are looked at.</summary>
    private int OverlapSphereByLayer(Vector3 centre, float radius, in JBoundingBox box, int layerMask, bool hitTriggers, Collider[]? results)
    {
        int written = 0;
        // Unsigned, so that the right shift brings in zeros and the loop ends even when bit 31 is
        // set; a negative int would never reach zero. Mask 0b101 visits layers 0 and 2, then
        // stops.
        uint bits = (uint)layerMask;
        for (int layer = 0; bits != 0; layer++, bits >>= 1)
        {
            if ((bits & 1u) == 0) continue;
            List<Collider> list = _scene.Registry.Layers.Layer(layer);
            for (int i = 0; i < list.Count; i++)
            {
                Collider c = list[i];
                ColliderShape? s = c.shape;
                if (s is null || (!hitTriggers && c.isTrigger)) continue;
                // Does the tree's job of discarding distant shapes by their boxes before the exact
                // test.
                if (!Touches(s.WorldBoundingBox, box)) continue;
                s.GetWorldPose(out Vector3 p, out Quaternion r);
                if (!s.Geometry.OverlapsSphere(p, r, centre, radius)) continue;
                if (results is null)
                {
                    _overlaps.Add(c);
                }
                else
                {
                    results[written++] = c;
                    if (written == results.Length) return written;
                }
            }
        }
        return results is null ? _overlaps.Count : written;
    }

    /// <summary>
    /// Boxes that merely share a face count as touching, leaving the decision to the exact test.
    /// </summary>
    private static bool Touches(in JBoundingBox a, in JBoundingBox b) =>
        a.Min.X <= b.Max.X && a.Max.X >= b.Min.X && a.Min.Y <= b.Max.Y && a.Max.Y >= b.Min.Y && a.Min.Z <= b.Max.Z && a.Max.Z >= b.Min.Z;

    /// <summary>
    /// Call it with a count no larger than the one OverlapSphere returned, and before any other
    /// overlap query, AnyInSphere included, because those clear the list.
    /// </summary>
    public void CopyOverlaps(Collider[] destination, int count)
    {
        for (int i = 0; i < count; i++) destination[i] = _overlaps[i];
        _overlaps.Clear();
    }

    /// <summary>
    /// The one-element array makes the search stop at its first match; the slot is emptied
    /// afterwards so that it does not keep the collider alive.
    /// </summary>
    public bool AnyInSphere(Vector3 centre, float radius, int layerMask, bool hitTriggers)
    {
        bool any = OverlapSphere(centre, radius, layerMask, hitTriggers, _firstOverlap) > 0;
        _firstOverlap[0] = null!;
        return any;
    }

    /// <summary>
    /// Hits come out nearest first. Sorting precedes the cut to the array's length, so a short
    /// array receives the nearest hits. With null, the hits wait for CopyRayHits, which must run
    /// before the next RaycastAll.
    /// </summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, bool hitTriggers, RaycastHit[]? results)
    {
        _rayHitCount = 0;
        if (!PrepareRay(origin, ref direction, maxDistance)) return 0;
        _scene.Registry.Flush();
        _queryMask = layerMask;
        _queryTriggers = hitTriggers;
        _rayCollectAll = true;
        _rayOrigin = origin;
        _rayDirection = direction;
        // The cast's own result is ignored: AcceptRayHit stores each hit and then refuses it, so
        // the tree has no nearest hit to report.
        CastRay(origin, direction, maxDistance, out _, out _, out _);
        SortRayHits();

        if (results is null) return _rayHitCount;
        int n = Math.Min(results.Length, _rayHitCount);
        for (int i = 0; i < n; i++) results[i] = MakeHit(origin, direction, _rayHits[i]);
        ClearRayHits();
        return n;
    }

    public void CopyRayHits(RaycastHit[] destination, int count)
    {
        for (int i = 0; i < count; i++) destination[i] = MakeHit(_rayOrigin, _rayDirection, _rayHits[i]);
        ClearRayHits();
    }

    /// <summary>
    /// Here AcceptRayHit accepts valid hits, which lets the tree narrow its search to the nearest
    /// one.
    /// </summary>
    public bool RaycastFirst(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, bool hitTriggers, out RaycastHit hit)
    {
        hit = default;
        if (!PrepareRay(origin, ref direction, maxDistance)) return false;
        _scene.Registry.Flush();
        _queryMask = layerMask;
        _queryTriggers = hitTriggers;
        _rayCollectAll = false;
        if (!CastRay(origin, direction, maxDistance, out IDynamicTreeProxy? proxy, out JVector normal, out float lambda)) return false;
        if (proxy is not ColliderShape s) return false;
        hit = MakeHit(origin, direction, new RayHit { Shape = s, Distance = lambda, Normal = normal.ToNumerics() });
        return true;
    }

    /// <summary>
    /// An infinite distance takes the overload without a length limit.
    /// </summary>
    private bool CastRay(Vector3 origin, Vector3 direction, float maxDistance, out IDynamicTreeProxy? proxy, out JVector normal, out float lambda)
    {
        JVector o = origin.ToJitter();
        JVector d = direction.ToJitter();
        return float.IsPositiveInfinity(maxDistance)
            ? _scene.Jitter.DynamicTree.RayCast(o, d, _rayPre, _rayPost, out proxy, out normal, out lambda)
            : _scene.Jitter.DynamicTree.RayCast(o, d, maxDistance, _rayPre, _rayPost, out proxy, out normal, out lambda);
    }

    /// <summary>
    /// The distance is how far the sphere's centre travels before contact, while the point lies on
    /// the shape that was hit.
    /// </summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, float maxDistance, int layerMask, bool hitTriggers, out RaycastHit hit)
    {
        hit = default;
        if (!(radius > 0f) || !float.IsFinite(radius) || !PrepareRay(origin, ref direction, maxDistance)) return false;
        _scene.Registry.Flush();
        _queryMask = layerMask;
        _queryTriggers = hitTriggers;
        JVector o = origin.ToJitter();
        JVector d = direction.ToJitter();
        IDynamicTreeProxy? proxy;
        JVector onSphere, onHit, normal;
        float lambda;
        bool found = float.IsPositiveInfinity(maxDistance)
            ? _scene.Jitter.DynamicTree.SweepCastSphere(radius, o, d, _sweepPre, _sweepPost, out proxy, out onSphere, out onHit, out normal, out lambda)
            : _scene.Jitter.DynamicTree.SweepCastSphere(radius, o, d, maxDistance, _sweepPre, _sweepPost, out proxy, out onSphere, out onHit, out normal, out lambda);
        if (!found || proxy is not ColliderShape s) return false;
        Vector3 n = normal.ToNumerics();
        // The surface normal faces the caster.
        if (Vector3.Dot(n, direction) > 0f) n = -n;
        hit = new RaycastHit { point = onHit.ToNumerics(), normal = n, distance = lambda, collider = s.Owner };
        return true;
    }

    /// <summary>
    /// Scales the direction to unit length in place, so that the cast's lambda is a distance in
    /// world units: (0, 0, 5) becomes (0, 0, 1). Positive infinity is a valid maxDistance; zero,
    /// negative and NaN are refused, as is a direction too short to divide by.
    /// </summary>
    private static bool PrepareRay(Vector3 origin, ref Vector3 direction, float maxDistance)
    {
        if (!JitterConvert.IsFinite(origin) || !JitterConvert.IsFinite(direction) || float.IsNaN(maxDistance) || !(maxDistance > 0f))
        {
            return false;
        }
        float length = direction.Length();
        if (!(length > 1e-12f)) return false;
        direction /= length;
        return true;
    }

    /// <summary>
    /// Layer 3 tests bit 8, so mask 0b1010 accepts it and mask 0b0101 does not.
    /// </summary>
    private static bool Accepts(Collider c, int layerMask, bool hitTriggers) =>
        (layerMask & (1 << c.gameObject.layer)) != 0 && (hitTriggers || !c.isTrigger);

    private bool AcceptProxy(IDynamicTreeProxy proxy) => proxy is ColliderShape s && Accepts(s.Owner, _queryMask, _queryTriggers);

    /// <summary>
    /// Runs for each shape the ray meets. Returning false discards the hit and leaves the search
    /// range as it was, which is how farther shapes are still found when collecting all.
    /// </summary>
    private bool AcceptRayHit(DynamicTree.RayCastResult result)
    {
        // A ray that starts inside a shape reports it at distance zero with no normal: such a shape is not hit.
        if (result.Lambda <= 0f && result.Normal.LengthSquared() == 0f) return false;
        if (!_rayCollectAll) return true;
        if (result.Entity is not ColliderShape s) return false;
        if (_rayHitCount == _rayHits.Length) Array.Resize(ref _rayHits, _rayHits.Length * 2);
        _rayHits[_rayHitCount++] = new RayHit { Shape = s, Distance = result.Lambda, Normal = result.Normal.ToNumerics() };
        return false;
    }

    /// <summary>
    /// Drops shapes the sphere already overlaps at its start, so the sweep can go on to report one
    /// farther along.
    /// </summary>
    private bool AcceptSweepHit(DynamicTree.SweepCastResult result) => result.Lambda > 0f;

    private void SortRayHits()
    {
        // Insertion sort: few hits, already mostly ordered, and no allocation.
        for (int i = 1; i < _rayHitCount; i++)
        {
            RayHit h = _rayHits[i];
            int k = i - 1;
            // The strict comparison keeps hits at equal distance in the order they were found.
            // Distances 5, 2, 9 become 2, 5, 9: the 5 moves up for the 2, and the 9 stays.
            while (k >= 0 && _rayHits[k].Distance > h.Distance)
            {
                _rayHits[k + 1] = _rayHits[k];
                k--;
            }
            _rayHits[k + 1] = h;
        }
    }

    /// <summary>
    /// The point is right only for a unit direction, which PrepareRay provides: origin (1, 0, 0),
    /// direction (0, 0, 1) and distance 4 give (1, 0, 4).
    /// </summary>
    private static RaycastHit MakeHit(Vector3 origin, Vector3 direction, in RayHit h) => new()
    {
        point = origin + direction * h.Distance,
        normal = h.Normal,
        distance = h.Distance,
        collider = h.Shape.Owner,
    };

    /// <summary>
    /// Wipes the used entries as well as the count, since the array outlives the query and would
    /// otherwise hold on to the shapes.
    /// </summary>
    private void ClearRayHits()
    {
        Array.Clear(_rayHits, 0, _rayHitCount);
        _rayHitCount = 0;
    }
}
