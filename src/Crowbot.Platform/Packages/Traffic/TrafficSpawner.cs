using System.Numerics;
using Crowbot.Platform.Core;
using Crowbot.Platform.Physics;
using Crowbot.Platform.Rendering;
using PhysicsQuery = Crowbot.Platform.Physics.Physics;
using Random = Crowbot.Platform.Core.Random;

namespace Crowbot.Platform.Packages.Traffic;

/// <summary>
/// Where new cars go: the spawner's spots in the ring round the player camera (preferably out of its view), and the
/// free spot nearest a point for a car the game asks for. A spot is free when a standing car there keeps its gap to
/// the cars on the lane, leaves braking room for a car driving up, is clear of obstacles, and is far enough from the
/// lane's start that a car crossing into the lane always fits.
/// </summary>
internal sealed class TrafficSpawner
{
    private const int SpawnTries = 8;

    private readonly TrafficController _traffic;
    private readonly List<int> _candidates = new();
    private float _credit;
    private bool _noTemplatesReported;

    public TrafficSpawner(TrafficController traffic) => _traffic = traffic;

    private float Half => _traffic.carLength * 0.5f;

    /// <summary>Clear road kept behind a lane's start so a car crossing into the lane always has room.</summary>
    private float StartMargin => _traffic.carLength * 2f + _traffic.followGap;

    /// <summary>Earns spawn credit and, with a whole credit and room in the budget, makes one car in the ring round the camera.</summary>
    public void SpawnNear(Transform camera, float dt)
    {
        TrafficController t = _traffic;
        if (t.carTemplates.Length == 0)
        {
            if (!_noTemplatesReported && t.maxCars > 0)
            {
                _noTemplatesReported = true;
                Debug.LogWarning($"'{t.name}': traffic without car templates; no cars are made.");
            }
            return;
        }
        _credit = MathF.Min(_credit + t.spawnPerSecond * dt, 1f);
        if (_credit < 1f || t.Fleet.Vehicles.Count >= t.maxCars) return;
        _credit -= 1f;

        RoadNetwork net = t.Network;
        Vector3 c = camera.position;
        // Only lanes that pass through the ring round the camera can give a spot.
        _candidates.Clear();
        for (int i = 0; i < net.lanes.Count; i++)
        {
            RoadLane l = net.lanes[i];
            float near = TrafficGeometry.FlatDistanceToSegment(c, l.start, l.end);
            float far = MathF.Max(TrafficGeometry.FlatDistance(c, l.start), TrafficGeometry.FlatDistance(c, l.end));
            if (near <= t.spawnRadius && far >= t.minSpawnDistance) _candidates.Add(i);
        }
        if (_candidates.Count == 0) return;
        Camera? view = camera.GetComponent<Camera>();
        TrafficParking parking = t.Parking;
        for (int attempt = 0; attempt < SpawnTries; attempt++)
        {
            int lane = _candidates[Random.Range(0, _candidates.Count)];
            RoadLane l = net.lanes[lane];
            float lo = StartMargin, hi = l.length - Half - 0.5f;
            if (hi < lo) continue;
            float s = Random.Range(lo, hi);
            Vector3 p = l.PointAt(s);
            float d = TrafficGeometry.FlatDistance(p, c);
            if (d < t.minSpawnDistance || d > t.spawnRadius) continue;
            // Popping up in plain sight breaks the illusion; the last try may still take a spot in view.
            if (attempt < SpawnTries - 1 && InView(view, camera, p)) continue;
            if (!IsFree(lane, s)) continue;
            // A parked car drives again before a new one is made: any of the parked ones, at random.
            int type = parking.Count > 0 ? parking.TypeAt(Random.Range(0, parking.Count)) : Random.Range(0, t.carTemplates.Length);
            if (!EngineObject.Alive(t.carTemplates[type])) continue;
            t.Fleet.Create(lane, s, type);
            return;
        }
    }

    /// <summary>
    /// A car of <paramref name="carType"/> on the free spot nearest <paramref name="position"/>: the nearest lane point,
    /// then along that lane both ways, then the next lanes. Null when none of the six nearest lanes has room.
    /// </summary>
    public TrafficVehicle? AddNear(Vector3 position, int carType)
    {
        RoadNetwork net = _traffic.Network;
        Span<int> tried = stackalloc int[6];
        int triedCount = 0;
        while (triedCount < tried.Length)
        {
            int bestLane = -1;
            float bestS = 0f, bestD = float.PositiveInfinity;
            for (int i = 0; i < net.lanes.Count; i++)
            {
                if (tried[..triedCount].Contains(i)) continue;
                RoadLane l = net.lanes[i];
                float along = Math.Clamp(Vector3.Dot(position - l.start, l.direction), 0f, l.length);
                float d = Vector3.DistanceSquared(position, l.start + l.direction * along);
                if (d < bestD)
                {
                    bestD = d;
                    bestLane = i;
                    bestS = along;
                }
            }
            if (bestLane < 0) break;
            tried[triedCount++] = bestLane;
            if (FindFreeSpot(bestLane, bestS, out float s)) return _traffic.Fleet.Create(bestLane, s, carType);
        }
        return null;
    }

    private static bool InView(Camera? view, Transform camera, Vector3 p)
    {
        if (view is not null && EngineObject.Alive(view))
        {
            Vector3 vp = view.WorldToViewportPoint(p);
            return vp.Z > 0f && vp.X >= -0.1f && vp.X <= 1.1f && vp.Y >= -0.1f && vp.Y <= 1.1f;
        }
        Vector3 f = camera.forward;
        var to = new Vector3(p.X - camera.position.X, 0f, p.Z - camera.position.Z);
        var ff = new Vector3(f.X, 0f, f.Z);
        if (to.LengthSquared() < 1e-6f || ff.LengthSquared() < 1e-6f) return false;
        return Vector3.Dot(Vector3.Normalize(to), Vector3.Normalize(ff)) > 0.5f;
    }

    private bool FindFreeSpot(int lane, float near, out float s)
    {
        RoadLane l = _traffic.Network.lanes[lane];
        float lo = StartMargin, hi = l.length - Half - 0.5f;
        s = 0f;
        if (hi < lo) return false;
        float step = _traffic.carLength + _traffic.followGap;
        float start = Math.Clamp(near, lo, hi);
        for (int k = 0; k < 64; k++)
        {
            // 0, +1, -1, +2, -2 ... steps away from the wanted spot.
            int m = (k + 1) / 2;
            float candidate = start + (k % 2 == 1 ? m : -m) * step;
            if (candidate < lo || candidate > hi)
            {
                if (start - m * step < lo && start + m * step > hi) break;
                continue;
            }
            if (IsFree(lane, candidate))
            {
                s = candidate;
                return true;
            }
        }
        return false;
    }

    /// <summary>Room for a standing car at <paramref name="s"/>, with braking room for whoever drives up behind.</summary>
    private bool IsFree(int lane, float s)
    {
        TrafficController t = _traffic;
        if (!t.Lanes.HasRoom(lane, s, t.carLength + t.followGap, t.braking)) return false;
        Vector3 p = t.Network.lanes[lane].PointAt(s) + new Vector3(0f, TrafficController.ProbeHeight, 0f);
        return t.obstacleLayers == 0 || !PhysicsQuery.CheckSphere(p, Half, t.obstacleLayers, QueryTriggerInteraction.Ignore);
    }
}
