using System.Numerics;
using Crowbot.Platform.Core;
using Crowbot.Platform.Physics;
using Crowbot.Platform.Rendering;
using PhysicsQuery = Crowbot.Platform.Physics.Physics;
using Random = Crowbot.Platform.Core.Random;

namespace Crowbot.Platform.Packages.Traffic;

/// <summary>
/// Drives the cars of a scene along its roads. Cars keep to their lane at their cruising speed, brake for the car
/// ahead, stop for anything on <see cref="obstacleLayers"/> in front of them (the player standing in the road), and
/// pick a random road at each junction, which they cross one at a time. Cars are made near the registered player
/// camera from the scene's templates, within a budget, and taken away once they are far from it and out of sight.
/// <para>
/// Movement is kinematic: each car is placed on its lane (or its turn across a junction) every frame and snapped
/// to the road's height, so a kinematic rigid body on the template follows and pushes what it meets. A car never
/// closes on the car ahead beyond <see cref="followGap"/>, whatever the frame time.
/// </para>
/// </summary>
public class TrafficController : Behaviour
{
    /// <summary>The roads, as the scene describes them.</summary>
    public RoadNetworkDescription? roads;

    /// <summary>The car templates; a car type is an index into this array.</summary>
    public GameObject[] carTemplates = Array.Empty<GameObject>();

    public int maxCars = 20;
    public float spawnPerSecond = 2f;

    /// <summary>New cars appear between these distances from the player camera, preferably where it is not looking.</summary>
    public float minSpawnDistance = 40f;
    public float spawnRadius = 150f;

    /// <summary>Cars farther than this from the player camera and seen by no camera are taken away.</summary>
    public float removeDistance = 200f;

    public float cruiseSpeed = 10f;

    /// <summary>Each car cruises up to this fraction faster or slower than <see cref="cruiseSpeed"/>.</summary>
    public float speedVariation = 0.15f;

    public float acceleration = 4f;
    public float braking = 8f;

    /// <summary>The footprint every car is driven with (its length along the lane, its width across).</summary>
    public float carLength = 4.5f;
    public float carWidth = 2f;

    /// <summary>Bumper-to-bumper distance kept to the car ahead.</summary>
    public float followGap = 2.5f;

    /// <summary>Layers of what a car stops for; nothing by default.</summary>
    public int obstacleLayers;

    /// <summary>How far ahead of its bumper a car looks for obstacles, and how far short of one it stops.</summary>
    public float obstacleLookAhead = 12f;
    public float obstacleGap = 1.5f;

    /// <summary>Layers of the road surface the cars are snapped onto; nothing means the heights of the road description.</summary>
    public int groundLayers;

    /// <summary>Height of a car's pivot above the road.</summary>
    public float rideHeight;

    private const int SpawnTries = 8;
    private const float ProbeHeight = 0.8f;
    private const float GroundProbe = 6f;

    [NonSerialized] private RoadNetwork? _network;
    [NonSerialized] private readonly List<TrafficVehicle> _vehicles = new();
    [NonSerialized] private readonly Dictionary<GameObject, TrafficVehicle> _byObject = new();
    [NonSerialized] private List<TrafficVehicle>[] _laneCars = Array.Empty<List<TrafficVehicle>>();
    [NonSerialized] private TrafficVehicle?[] _junctionHolder = Array.Empty<TrafficVehicle?>();
    [NonSerialized] private float _spawnCredit;
    [NonSerialized] private readonly Collider[] _touching = new Collider[8];
    [NonSerialized] private readonly RaycastHit[] _ground = new RaycastHit[8];
    [NonSerialized] private bool _badTypeReported;
    [NonSerialized] private bool _noTemplatesReported;

    /// <summary>The lanes and turns the cars drive on.</summary>
    public RoadNetwork network => EnsureNetwork();

    /// <summary>The cars driven now.</summary>
    public IReadOnlyList<TrafficVehicle> vehicles => _vehicles;

    public int vehicleCount => _vehicles.Count;

    private float Half => carLength * 0.5f;

    /// <summary>Clear road kept behind a lane's start so a car crossing into the lane always has room.</summary>
    private float SpawnStartMargin => carLength * 2f + followGap;

    protected override void Awake()
    {
        TrafficSystem.SetActive(this);
        EnsureNetwork();
    }

    protected override void OnEnable() => TrafficSystem.SetActive(this);

    protected override void OnDestroy() => TrafficSystem.ClearActive(this);

    /// <summary>Replaces the roads; the cars driven so far are taken away.</summary>
    public void SetRoads(RoadNetworkDescription? description)
    {
        for (int i = _vehicles.Count - 1; i >= 0; i--) Destroy(_vehicles[i].gameObject);
        _vehicles.Clear();
        _byObject.Clear();
        roads = description;
        _network = null;
        EnsureNetwork();
    }

    private RoadNetwork EnsureNetwork()
    {
        if (_network is not null) return _network;
        _network = RoadNetwork.Build(roads);
        _laneCars = new List<TrafficVehicle>[_network.lanes.Count];
        for (int i = 0; i < _laneCars.Length; i++) _laneCars[i] = new List<TrafficVehicle>(8);
        _junctionHolder = new TrafficVehicle?[_network.junctionCount];
        return _network;
    }

    protected override void Update()
    {
        EnsureNetwork();
        DropLost();
        float dt = Time.deltaTime;
        if (dt > 0f)
        {
            for (int i = 0; i < _vehicles.Count; i++) Drive(_vehicles[i], dt);
        }
        Transform? camera = TrafficSystem.PlayerCamera;
        if (camera is null) return;
        RemoveFar(camera);
        SpawnNear(camera, dt);
    }

    // ---- the fixed operations ----

    /// <summary>Stops driving the car; it stays where it is.</summary>
    public void RemoveVehicle(GameObject vehicle)
    {
        if (vehicle is not null && _byObject.TryGetValue(vehicle, out TrafficVehicle? v)) Forget(v);
    }

    /// <summary>A car of template <paramref name="carType"/> on the free lane spot nearest <paramref name="position"/>; null when there is none.</summary>
    public GameObject? AddVehicle(Vector3 position, int carType)
    {
        RoadNetwork net = EnsureNetwork();
        if (carType < 0 || carType >= carTemplates.Length || !Alive(carTemplates[carType]))
        {
            if (!_badTypeReported)
            {
                _badTypeReported = true;
                Debug.LogWarning($"'{name}': no car template {carType} ({carTemplates.Length} templates); no car added.");
            }
            return null;
        }
        if (!float.IsFinite(position.X) || !float.IsFinite(position.Y) || !float.IsFinite(position.Z) || net.lanes.Count == 0) return null;

        // Nearest lanes first: the nearest lane point, then along that lane both ways, then the next lanes.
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
            if (FindFreeSpot(bestLane, bestS, out float s)) return Create(bestLane, s, carType)!.gameObject;
        }
        return null;
    }

    /// <summary>The template index the car was made from, or -1 when this traffic does not drive it.</summary>
    public int GetCarType(GameObject vehicle) =>
        vehicle is not null && _byObject.TryGetValue(vehicle, out TrafficVehicle? v) ? v.carType : -1;

    /// <summary>The traffic's record of a car, or null.</summary>
    public TrafficVehicle? Find(GameObject vehicle) =>
        vehicle is not null && _byObject.TryGetValue(vehicle, out TrafficVehicle? v) ? v : null;

    // ---- driving ----

    private void Drive(TrafficVehicle v, float dt)
    {
        float free = FreeDistance(v);
        v.blocked = false;
        if (obstacleLayers != 0)
        {
            float obstacle = ObstacleDistance(v);
            if (obstacle < free)
            {
                free = obstacle;
                v.blocked = true;
            }
        }
        if (free < 0f) free = 0f;
        // Brake early enough to stop at the free distance, and never pass it whatever the frame time.
        float cap = MathF.Min(v.cruiseSpeed, MathF.Sqrt(2f * braking * free));
        v.speed = MathF.Min(v.speed + acceleration * dt, cap);
        float advance = MathF.Min(v.speed * dt, free);
        if (advance > 0f) Advance(v, advance);
        Place(v);
    }

    /// <summary>How far the car's centre may move on along its route before it would close on what is ahead.</summary>
    private float FreeDistance(TrafficVehicle v)
    {
        RoadNetwork net = _network!;
        float keep = carLength + followGap;
        if (v.turn >= 0)
        {
            RoadTurn t = net.turns[v.turn];
            return (t.length - v.turnDistance) + RoomOnLane(t.toLane, keep);
        }

        RoadLane lane = net.lanes[v.lane];
        List<TrafficVehicle> cars = _laneCars[v.lane];
        int i = cars.IndexOf(v);
        if (i >= 0 && i < cars.Count - 1) return cars[i + 1].laneDistance - v.laneDistance - keep;

        float toEnd = lane.length - v.laneDistance;
        int j = lane.toJunction;
        TrafficVehicle? holder = _junctionHolder[j];
        if (holder is not null && holder != v && holder.turn >= 0 && net.turns[holder.turn].fromLane == v.lane)
        {
            // The car ahead has only just turned off this lane: its tail is still in front of us.
            return MathF.Min(toEnd - Half, toEnd + holder.turnDistance - keep);
        }
        if (v.heldJunction == j) return toEnd + TurnRoom(v, keep);
        if (v.nextTurn >= 0 && toEnd - Half < StoppingDistance(v.speed) + carLength && TryEnterJunction(v, j))
        {
            return toEnd + TurnRoom(v, keep);
        }
        return toEnd - Half;
    }

    private float TurnRoom(TrafficVehicle v, float keep)
    {
        RoadTurn t = _network!.turns[v.nextTurn];
        return t.length + RoomOnLane(t.toLane, keep);
    }

    /// <summary>Distance from the start of a lane to where a car entering it would close on its last car.</summary>
    private float RoomOnLane(int lane, float keep)
    {
        List<TrafficVehicle> cars = _laneCars[lane];
        if (cars.Count == 0) return _network!.lanes[lane].length;
        return cars[0].laneDistance - keep;
    }

    private float StoppingDistance(float speed) => braking > 0f ? speed * speed / (2f * braking) : 0f;

    /// <summary>One car at a time crosses a junction, and only when it will fit on the lane beyond.</summary>
    private bool TryEnterJunction(TrafficVehicle v, int junction)
    {
        if (_junctionHolder[junction] is not null) return false;
        RoadTurn t = _network!.turns[v.nextTurn];
        if (RoomOnLane(t.toLane, carLength + followGap) < 0f) return false;
        if (_network.lanes[t.toLane].length < carLength + followGap) return false;
        _junctionHolder[junction] = v;
        v.heldJunction = junction;
        return true;
    }

    private void Advance(TrafficVehicle v, float distance)
    {
        RoadNetwork net = _network!;
        while (distance > 0f)
        {
            if (v.turn >= 0)
            {
                RoadTurn t = net.turns[v.turn];
                float left = t.length - v.turnDistance;
                if (distance < left)
                {
                    v.turnDistance += distance;
                    return;
                }
                distance -= left;
                EnterLane(v, t.toLane, 0f);
                continue;
            }
            RoadLane lane = net.lanes[v.lane];
            float toEnd = lane.length - v.laneDistance;
            if (distance <= toEnd || v.heldJunction != lane.toJunction || v.nextTurn < 0)
            {
                v.laneDistance += MathF.Min(distance, toEnd);
                ReleaseTail(v);
                return;
            }
            distance -= toEnd;
            _laneCars[v.lane].Remove(v);
            // Lanes too short for a whole car are never entered, so the tail is long out of the last junction.
            ReleaseTail(v, force: true);
            v.turn = v.nextTurn;
            v.turnDistance = 0f;
            v.lane = net.turns[v.turn].toLane;
        }
    }

    private void EnterLane(TrafficVehicle v, int lane, float s)
    {
        v.turn = -1;
        v.lane = lane;
        v.laneDistance = s;
        _laneCars[lane].Insert(0, v);
        // The junction stays held until the tail is out of it.
        v.tailJunction = v.heldJunction;
        v.heldJunction = -1;
        ChooseTurn(v);
        ReleaseTail(v);
    }

    /// <summary>Lets go of the junction behind once the car's tail has left it.</summary>
    private void ReleaseTail(TrafficVehicle v, bool force = false)
    {
        int j = v.tailJunction;
        if (j < 0) return;
        if (!force && v.laneDistance - Half < 0f) return;
        if (_junctionHolder[j] == v) _junctionHolder[j] = null;
        v.tailJunction = -1;
    }

    private void ChooseTurn(TrafficVehicle v)
    {
        int[] choices = _network!.lanes[v.lane].turns;
        v.nextTurn = choices.Length == 0 ? -1 : choices[Random.Range(0, choices.Length)];
    }

    /// <summary>Distance the car's centre may move before its bumper would come within <see cref="obstacleGap"/> of an obstacle.</summary>
    private float ObstacleDistance(TrafficVehicle v)
    {
        Vector3 dir = v.forward;
        float radius = carWidth * 0.45f;
        Vector3 origin = v.position + dir * Half + new Vector3(0f, ProbeHeight, 0f);
        Transform root = v.transform.root;
        int n = PhysicsQuery.OverlapSphereNonAlloc(origin, radius, _touching, obstacleLayers, QueryTriggerInteraction.Ignore);
        for (int i = 0; i < n; i++)
        {
            Collider? c = _touching[i];
            if (c is not null && c.transform.root != root) return 0f;
        }
        if (PhysicsQuery.SphereCast(origin, radius, dir, out RaycastHit hit, obstacleLookAhead, obstacleLayers, QueryTriggerInteraction.Ignore) &&
            hit.collider is not null && hit.collider.transform.root != root)
        {
            return hit.distance - obstacleGap;
        }
        return float.PositiveInfinity;
    }

    private void Place(TrafficVehicle v)
    {
        RoadNetwork net = _network!;
        Vector3 p, d;
        if (v.turn >= 0) net.turns[v.turn].Evaluate(v.turnDistance, out p, out d);
        else
        {
            RoadLane lane = net.lanes[v.lane];
            p = lane.PointAt(v.laneDistance);
            d = lane.direction;
        }
        if (groundLayers != 0) p.Y = GroundHeight(p, v.transform.root, p.Y);
        v.position = p;
        v.forward = d;
        var flat = new Vector3(d.X, 0f, d.Z);
        Quaternion rotation = flat.LengthSquared() > 1e-8f ? Rotation.LookRotation(flat) : v.transform.rotation;
        v.transform.SetPositionAndRotation(p + new Vector3(0f, rideHeight, 0f), rotation);
    }

    private float GroundHeight(Vector3 p, Transform own, float fallback)
    {
        int n = PhysicsQuery.RaycastNonAlloc(p + new Vector3(0f, GroundProbe, 0f), -Vector3.UnitY, _ground, GroundProbe * 2f, groundLayers,
            QueryTriggerInteraction.Ignore);
        float best = float.PositiveInfinity, y = fallback;
        for (int i = 0; i < n; i++)
        {
            Collider c = _ground[i].collider;
            if (c is null || c.transform.root == own) continue;
            if (_ground[i].distance < best)
            {
                best = _ground[i].distance;
                y = _ground[i].point.Y;
            }
        }
        return y;
    }

    // ---- population ----

    private void DropLost()
    {
        for (int i = _vehicles.Count - 1; i >= 0; i--)
        {
            GameObject go = _vehicles[i].gameObject;
            // A wrecked car is hidden at once and destroyed a moment later; it drives and blocks no more.
            if (!Alive(go) || !go.activeInHierarchy) Forget(_vehicles[i]);
        }
    }

    private void Forget(TrafficVehicle v)
    {
        if (v.turn < 0 && v.lane >= 0) _laneCars[v.lane].Remove(v);
        for (int j = 0; j < _junctionHolder.Length; j++)
        {
            if (_junctionHolder[j] == v) _junctionHolder[j] = null;
        }
        v.heldJunction = -1;
        v.tailJunction = -1;
        _byObject.Remove(v.gameObject);
        _vehicles.Remove(v);
    }

    private void RemoveFar(Transform camera)
    {
        Vector3 c = camera.position;
        for (int i = _vehicles.Count - 1; i >= 0; i--)
        {
            TrafficVehicle v = _vehicles[i];
            if (FlatDistance(v.position, c) <= removeDistance || IsSeen(v)) continue;
            GameObject go = v.gameObject;
            Forget(v);
            Destroy(go);
        }
    }

    private static bool IsSeen(TrafficVehicle v)
    {
        List<Renderer> rs = v.renderers;
        for (int i = 0; i < rs.Count; i++)
        {
            if (Alive(rs[i]) && rs[i].isVisible) return true;
        }
        return false;
    }

    private void SpawnNear(Transform camera, float dt)
    {
        if (carTemplates.Length == 0)
        {
            if (!_noTemplatesReported && maxCars > 0)
            {
                _noTemplatesReported = true;
                Debug.LogWarning($"'{name}': traffic without car templates; no cars are made.");
            }
            return;
        }
        _spawnCredit = MathF.Min(_spawnCredit + spawnPerSecond * dt, 1f);
        if (_spawnCredit < 1f || _vehicles.Count >= maxCars) return;
        _spawnCredit -= 1f;

        RoadNetwork net = _network!;
        if (net.lanes.Count == 0) return;
        Vector3 c = camera.position;
        Camera? view = camera.GetComponent<Camera>();
        for (int attempt = 0; attempt < SpawnTries; attempt++)
        {
            int lane = Random.Range(0, net.lanes.Count);
            RoadLane l = net.lanes[lane];
            float lo = SpawnStartMargin, hi = l.length - Half - 0.5f;
            if (hi < lo) continue;
            float s = Random.Range(lo, hi);
            Vector3 p = l.PointAt(s);
            float d = FlatDistance(p, c);
            if (d < minSpawnDistance || d > spawnRadius) continue;
            // Popping up in plain sight breaks the illusion; the later tries may still find a hidden spot.
            if (InView(view, camera, p) && attempt < SpawnTries - 1) continue;
            if (!IsFree(lane, s)) continue;
            int type = Random.Range(0, carTemplates.Length);
            if (!Alive(carTemplates[type])) continue;
            Create(lane, s, type);
            return;
        }
    }

    private static bool InView(Camera? view, Transform camera, Vector3 p)
    {
        if (view is not null && Alive(view))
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
        RoadLane l = _network!.lanes[lane];
        float lo = SpawnStartMargin, hi = l.length - Half - 0.5f;
        s = 0f;
        if (hi < lo) return false;
        float step = carLength + followGap;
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
        float keep = carLength + followGap;
        List<TrafficVehicle> cars = _laneCars[lane];
        for (int i = 0; i < cars.Count; i++)
        {
            float gap = cars[i].laneDistance - s;
            if (gap >= 0f ? gap < keep : -gap < keep + StoppingDistance(cars[i].speed)) return false;
        }
        Vector3 p = _network!.lanes[lane].PointAt(s) + new Vector3(0f, ProbeHeight, 0f);
        if (obstacleLayers != 0 && PhysicsQuery.CheckSphere(p, Half, obstacleLayers, QueryTriggerInteraction.Ignore)) return false;
        return true;
    }

    private TrafficVehicle? Create(int lane, float s, int carType)
    {
        RoadLane l = _network!.lanes[lane];
        GameObject template = carTemplates[carType];
        GameObject go = Instantiate(template, l.PointAt(s), Rotation.LookRotation(l.direction));
        float factor = 1f + Random.Range(-speedVariation, speedVariation);
        var v = new TrafficVehicle(go, carType, MathF.Max(0f, cruiseSpeed * factor)) { lane = lane, laneDistance = s };
        List<TrafficVehicle> cars = _laneCars[lane];
        int at = 0;
        while (at < cars.Count && cars[at].laneDistance < s) at++;
        cars.Insert(at, v);
        go.GetComponentsInChildren(true, v.renderers);
        _vehicles.Add(v);
        _byObject[go] = v;
        ChooseTurn(v);
        Place(v);
        return v;
    }

    private static float FlatDistance(Vector3 a, Vector3 b)
    {
        float dx = a.X - b.X, dz = a.Z - b.Z;
        return MathF.Sqrt(dx * dx + dz * dz);
    }
}
