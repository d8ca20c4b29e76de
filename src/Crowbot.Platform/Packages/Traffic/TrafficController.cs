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

    /// <summary>Cars taken away are hidden and driven again later instead of destroyed and copied anew.</summary>
    public bool parkRemovedCars = true;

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
    // Cars crossing each junction or still with their tail in it; several at once when their paths keep clear.
    [NonSerialized] private List<TrafficVehicle>[] _holders = Array.Empty<List<TrafficVehicle>>();
    [NonSerialized] private bool[][] _conflicts = Array.Empty<bool[]>();
    [NonSerialized] private List<TrafficVehicle>[] _waiters = Array.Empty<List<TrafficVehicle>>();
    [NonSerialized] private long _waitCounter;
    [NonSerialized] private float _spawnCredit;
    [NonSerialized] private readonly Collider[] _touching = new Collider[8];
    [NonSerialized] private readonly List<int> _candidates = new();
    [NonSerialized] private readonly RaycastHit[] _ground = new RaycastHit[8];
    // Cars taken away far from the camera, by car type, hidden until a new car of their type is wanted: making a
    // car copies its template, and a frame that does it allocates several kilobytes.
    [NonSerialized] private List<TrafficVehicle>[] _parked = Array.Empty<List<TrafficVehicle>>();
    [NonSerialized] private int _parkedCount;
    [NonSerialized] private bool _badTypeReported;
    [NonSerialized] private bool _noTemplatesReported;

    /// <summary>The lanes and turns the cars drive on.</summary>
    public RoadNetwork network => EnsureNetwork();

    /// <summary>The cars driven now.</summary>
    public IReadOnlyList<TrafficVehicle> vehicles => _vehicles;

    public int vehicleCount => _vehicles.Count;

    /// <summary>Cars taken away and hidden, kept to be driven again; at most <see cref="maxCars"/>.</summary>
    public int parkedCount => _parkedCount;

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
        ClearParked();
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
        _holders = new List<TrafficVehicle>[_network.junctionCount];
        _conflicts = new bool[_network.junctionCount][];
        _waiters = new List<TrafficVehicle>[_network.junctionCount];
        for (int j = 0; j < _holders.Length; j++)
        {
            _holders[j] = new List<TrafficVehicle>(4);
            _waiters[j] = new List<TrafficVehicle>(4);
            _conflicts[j] = TurnConflicts(_network, j);
        }
        if (parkRemovedCars) EnsureParkedLists();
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

    /// <summary>
    /// Sends the car along <paramref name="turnIndex"/> at the end of its lane instead of a random road (a scripted
    /// route). False when the turn does not leave the car's lane or the car is already committed to its crossing.
    /// </summary>
    public bool SetNextTurn(GameObject vehicle, int turnIndex)
    {
        TrafficVehicle? v = Find(vehicle);
        RoadNetwork net = EnsureNetwork();
        if (v is null || v.turn >= 0 || v.heldJunction >= 0 || turnIndex < 0 || turnIndex >= net.turns.Count) return false;
        if (Array.IndexOf(net.lanes[v.lane].turns, turnIndex) < 0) return false;
        v.nextTurn = turnIndex;
        return true;
    }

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
        List<TrafficVehicle> holders = _holders[j];
        for (int h = 0; h < holders.Count; h++)
        {
            TrafficVehicle ahead = holders[h];
            if (ahead == v || ahead.turn < 0 || net.turns[ahead.turn].fromLane != v.lane) continue;
            // The car ahead has only just turned off this lane: its tail is still in front of us.
            return MathF.Min(toEnd - Half, toEnd + ahead.turnDistance - keep);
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

    /// <summary>
    /// A car crosses a junction only when its path keeps clear of every car crossing it now (or still with its tail
    /// in it), and when it will fit on the lane beyond.
    /// </summary>
    private bool TryEnterJunction(TrafficVehicle v, int junction)
    {
        RoadNetwork net = _network!;
        RoadTurn t = net.turns[v.nextTurn];
        bool[] conflicts = _conflicts[junction];
        int n = net.TurnsAt(junction).Count;
        List<TrafficVehicle> holders = _holders[junction];
        for (int h = 0; h < holders.Count; h++)
        {
            int other = TurnHeld(holders[h], junction);
            if (other < 0 || conflicts[t.indexInJunction * n + net.turns[other].indexInJunction]) return false;
        }
        bool room = RoomOnLane(t.toLane, carLength + followGap) >= 0f && net.lanes[t.toLane].length >= carLength + followGap;
        // First come, first served among paths that cross: a busy junction must not keep one car waiting for ever.
        List<TrafficVehicle> waiters = _waiters[junction];
        bool waiting = v.waitingAt == junction;
        for (int w = 0; w < waiters.Count && room; w++)
        {
            TrafficVehicle other = waiters[w];
            if (other == v || other.nextTurn < 0 || (waiting && other.waitOrder > v.waitOrder)) continue;
            if (conflicts[t.indexInJunction * n + net.turns[other.nextTurn].indexInJunction]) room = false;
        }
        if (!room)
        {
            if (!waiting)
            {
                v.waitingAt = junction;
                v.waitOrder = ++_waitCounter;
                waiters.Add(v);
            }
            return false;
        }
        if (waiting) StopWaiting(v);
        holders.Add(v);
        v.heldJunction = junction;
        return true;
    }

    private void StopWaiting(TrafficVehicle v)
    {
        if (v.waitingAt < 0) return;
        _waiters[v.waitingAt].Remove(v);
        v.waitingAt = -1;
    }

    /// <summary>The turn a holder of the junction is on, about to take, or has just left.</summary>
    private static int TurnHeld(TrafficVehicle v, int junction)
    {
        if (v.heldJunction == junction) return v.turn >= 0 ? v.turn : v.nextTurn;
        if (v.tailJunction == junction) return v.tailTurn;
        return -1;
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
        v.lane = lane;
        v.laneDistance = s;
        _laneCars[lane].Insert(0, v);
        // The junction stays held until the tail is out of it.
        v.tailJunction = v.heldJunction;
        v.tailTurn = v.turn;
        v.heldJunction = -1;
        v.turn = -1;
        ChooseTurn(v);
        ReleaseTail(v);
    }

    /// <summary>Lets go of the junction behind once the car's tail has left it.</summary>
    private void ReleaseTail(TrafficVehicle v, bool force = false)
    {
        int j = v.tailJunction;
        if (j < 0) return;
        if (!force && v.laneDistance - Half < 0f) return;
        _holders[j].Remove(v);
        v.tailJunction = -1;
        v.tailTurn = -1;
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
        int n = PhysicsQuery.OverlapSphereNonAlloc(origin, radius, _touching, obstacleLayers, QueryTriggerInteraction.Ignore);
        for (int i = 0; i < n; i++)
        {
            Collider? c = _touching[i];
            if (c is not null && !IsTraffic(c)) return 0f;
        }
        // Cars this traffic drives are left to the lane and junction rules: stopping for one mid-junction could
        // wait for ever on a car that itself waits for the junction. The sweep goes on past them.
        float travelled = 0f;
        for (int pass = 0; pass < 4 && travelled < obstacleLookAhead; pass++)
        {
            if (!PhysicsQuery.SphereCast(origin + dir * travelled, radius, dir, out RaycastHit hit, obstacleLookAhead - travelled,
                    obstacleLayers, QueryTriggerInteraction.Ignore) || hit.collider is null)
            {
                break;
            }
            if (!IsTraffic(hit.collider)) return travelled + hit.distance - obstacleGap;
            travelled += hit.distance + 0.05f;
        }
        return float.PositiveInfinity;
    }

    /// <summary>Whether the collider belongs to a car this traffic drives (the car itself included).</summary>
    private bool IsTraffic(Collider c) => _byObject.ContainsKey(c.transform.root.gameObject);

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
        StopWaiting(v);
        if (v.heldJunction >= 0) _holders[v.heldJunction].Remove(v);
        if (v.tailJunction >= 0) _holders[v.tailJunction].Remove(v);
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
            // Visibility is known only once a frame has been drawn with the car in it.
            if (Time.frameCount - v.createdFrame < 2) continue;
            if (FlatDistance(v.position, c) <= removeDistance || IsSeen(v)) continue;
            Forget(v);
            Park(v);
        }
    }

    /// <summary>
    /// One list per car type, each with room for every car that may be kept: made with the road network, so the first
    /// car parked in play does not build them.
    /// </summary>
    private void EnsureParkedLists()
    {
        if (_parked.Length >= carTemplates.Length) return;
        var grown = new List<TrafficVehicle>[carTemplates.Length];
        for (int i = 0; i < grown.Length; i++) grown[i] = i < _parked.Length ? _parked[i] : new List<TrafficVehicle>(Math.Max(4, maxCars));
        _parked = grown;
    }

    /// <summary>Hides the car and keeps it for the next car of its type; destroyed when enough are kept.</summary>
    private void Park(TrafficVehicle v)
    {
        GameObject go = v.gameObject;
        if (!parkRemovedCars || _parkedCount >= maxCars || v.carType >= carTemplates.Length)
        {
            Destroy(go);
            return;
        }
        EnsureParkedLists();
        go.SetActive(false);
        _parked[v.carType].Add(v);
        _parkedCount++;
    }

    /// <summary>A parked car of that type still alive, taken from the parked ones; null when there is none.</summary>
    private TrafficVehicle? Unpark(int carType)
    {
        if (carType >= _parked.Length) return null;
        List<TrafficVehicle> list = _parked[carType];
        while (list.Count > 0)
        {
            TrafficVehicle v = list[^1];
            list.RemoveAt(list.Count - 1);
            _parkedCount--;
            // Something else may have destroyed it while it waited (a scene clean-up).
            if (Alive(v.gameObject)) return v;
        }
        return null;
    }

    /// <summary>The car type of the <paramref name="index"/>-th parked car, counting type by type.</summary>
    private int ParkedType(int index)
    {
        for (int t = 0; t < _parked.Length; t++)
        {
            if (index < _parked[t].Count) return t;
            index -= _parked[t].Count;
        }
        return 0;
    }

    private void ClearParked()
    {
        for (int t = 0; t < _parked.Length; t++)
        {
            foreach (TrafficVehicle v in _parked[t]) Destroy(v.gameObject);
            _parked[t].Clear();
        }
        _parkedCount = 0;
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
        Vector3 c = camera.position;
        // Only lanes that pass through the ring round the camera can give a spot.
        _candidates.Clear();
        for (int i = 0; i < net.lanes.Count; i++)
        {
            RoadLane l = net.lanes[i];
            float near = FlatDistanceToSegment(c, l.start, l.end);
            float far = MathF.Max(FlatDistance(c, l.start), FlatDistance(c, l.end));
            if (near <= spawnRadius && far >= minSpawnDistance) _candidates.Add(i);
        }
        if (_candidates.Count == 0) return;
        Camera? view = camera.GetComponent<Camera>();
        for (int attempt = 0; attempt < SpawnTries; attempt++)
        {
            int lane = _candidates[Random.Range(0, _candidates.Count)];
            RoadLane l = net.lanes[lane];
            float lo = SpawnStartMargin, hi = l.length - Half - 0.5f;
            if (hi < lo) continue;
            float s = Random.Range(lo, hi);
            Vector3 p = l.PointAt(s);
            float d = FlatDistance(p, c);
            if (d < minSpawnDistance || d > spawnRadius) continue;
            // Popping up in plain sight breaks the illusion; the last try may still take a spot in view.
            if (attempt < SpawnTries - 1 && InView(view, camera, p)) continue;
            if (!IsFree(lane, s)) continue;
            // A parked car drives again before a new one is made: any of the parked ones, at random.
            int type = _parkedCount > 0 ? ParkedType(Random.Range(0, _parkedCount)) : Random.Range(0, carTemplates.Length);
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
        float factor = 1f + Random.Range(-speedVariation, speedVariation);
        float cruise = MathF.Max(0f, cruiseSpeed * factor);
        Vector3 at0 = l.PointAt(s);
        Quaternion facing = Rotation.LookRotation(l.direction);
        TrafficVehicle? v = Unpark(carType);
        GameObject go;
        if (v is not null)
        {
            go = v.gameObject;
            v.Restart(cruise);
            go.transform.SetPositionAndRotation(at0, facing);
            // Everything a drive may have changed goes back before the car shows again.
            if (go.TryGetComponent(out Rigidbody body))
            {
                body.velocity = Vector3.Zero;
                body.angularVelocity = Vector3.Zero;
            }
            for (int i = 0; i < v.reuse.Count; i++) v.reuse[i].OnTrafficReuse();
            go.SetActive(true);
        }
        else
        {
            go = Instantiate(carTemplates[carType], at0, facing);
            v = new TrafficVehicle(go, carType, cruise);
            go.GetComponentsInChildren(true, v.renderers);
            go.GetComponentsInChildren(true, v.reuse);
        }
        v.lane = lane;
        v.laneDistance = s;
        v.createdFrame = Time.frameCount;
        List<TrafficVehicle> cars = _laneCars[lane];
        int at = 0;
        while (at < cars.Count && cars[at].laneDistance < s) at++;
        cars.Insert(at, v);
        _vehicles.Add(v);
        _byObject[go] = v;
        ChooseTurn(v);
        Place(v);
        return v;
    }

    // ---- junction paths ----

    /// <summary>
    /// Which pairs of turns across a junction could bring two cars into contact: every pose a car takes while it
    /// holds the junction (its front at the stop line, along the turn, until its tail is out) is tested against
    /// every pose of the other turn, with the car's footprint and a small margin.
    /// </summary>
    private bool[] TurnConflicts(RoadNetwork net, int junction)
    {
        IReadOnlyList<int> ids = net.TurnsAt(junction);
        int n = ids.Count;
        var result = new bool[n * n];
        var poses = new List<(Vector2 p, Vector2 f)>[n];
        for (int i = 0; i < n; i++) poses[i] = Poses(net, net.turns[ids[i]]);
        float halfL = Half + 0.25f, halfW = carWidth * 0.5f + 0.25f;
        // Two footprints further apart than twice their half diagonal cannot touch: most pairs end there.
        float reach = 2f * MathF.Sqrt(halfL * halfL + halfW * halfW);
        var lo = new Vector2[n];
        var hi = new Vector2[n];
        for (int i = 0; i < n; i++)
        {
            lo[i] = new Vector2(float.MaxValue);
            hi[i] = new Vector2(float.MinValue);
            foreach (var (p, _) in poses[i])
            {
                lo[i] = Vector2.Min(lo[i], p);
                hi[i] = Vector2.Max(hi[i], p);
            }
        }
        for (int a = 0; a < n; a++)
        {
            result[a * n + a] = true;
            for (int b = a + 1; b < n; b++)
            {
                bool hit = false;
                bool apart = lo[a].X - hi[b].X > reach || lo[b].X - hi[a].X > reach || lo[a].Y - hi[b].Y > reach || lo[b].Y - hi[a].Y > reach;
                for (int i = 0; !apart && !hit && i < poses[a].Count; i++)
                {
                    var pa = poses[a][i];
                    for (int k = 0; k < poses[b].Count; k++)
                    {
                        var pb = poses[b][k];
                        if (Vector2.DistanceSquared(pa.p, pb.p) > reach * reach) continue;
                        if (BoxesOverlap(pa.p, pa.f, pb.p, pb.f, halfL, halfW))
                        {
                            hit = true;
                            break;
                        }
                    }
                }
                result[a * n + b] = hit;
                result[b * n + a] = hit;
            }
        }
        return result;
    }

    private List<(Vector2, Vector2)> Poses(RoadNetwork net, RoadTurn t)
    {
        var list = new List<(Vector2, Vector2)>();
        RoadLane from = net.lanes[t.fromLane], to = net.lanes[t.toLane];
        for (float back = Half; back > 0f; back -= 0.5f) list.Add((Flat(from.end - from.direction * back), Flat(from.direction)));
        for (float s = 0f; s < t.length; s += 0.5f)
        {
            t.Evaluate(s, out Vector3 p, out Vector3 d);
            list.Add((Flat(p), Flat(d)));
        }
        for (float on = 0f; on <= Half + 1e-3f; on += 0.5f) list.Add((Flat(to.start + to.direction * on), Flat(to.direction)));
        return list;
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    private static bool BoxesOverlap(Vector2 ca, Vector2 fa, Vector2 cb, Vector2 fb, float halfL, float halfW)
    {
        fa = Vector2.Normalize(fa);
        fb = Vector2.Normalize(fb);
        Vector2 ra = new(-fa.Y, fa.X), rb = new(-fb.Y, fb.X);
        Vector2 d = cb - ca;
        return !Separated(fa, d, fa, ra, fb, rb, halfL, halfW) && !Separated(ra, d, fa, ra, fb, rb, halfL, halfW) &&
               !Separated(fb, d, fa, ra, fb, rb, halfL, halfW) && !Separated(rb, d, fa, ra, fb, rb, halfL, halfW);
    }

    private static bool Separated(Vector2 axis, Vector2 d, Vector2 fa, Vector2 ra, Vector2 fb, Vector2 rb, float halfL, float halfW)
    {
        float a = MathF.Abs(Vector2.Dot(fa, axis)) * halfL + MathF.Abs(Vector2.Dot(ra, axis)) * halfW;
        float b = MathF.Abs(Vector2.Dot(fb, axis)) * halfL + MathF.Abs(Vector2.Dot(rb, axis)) * halfW;
        return MathF.Abs(Vector2.Dot(d, axis)) > a + b;
    }

    private static float FlatDistanceToSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = new Vector2(b.X - a.X, b.Z - a.Z);
        var ap = new Vector2(p.X - a.X, p.Z - a.Z);
        float len2 = ab.LengthSquared();
        float t = len2 > 0f ? Math.Clamp(Vector2.Dot(ap, ab) / len2, 0f, 1f) : 0f;
        return Vector2.Distance(ap, ab * t);
    }

    private static float FlatDistance(Vector3 a, Vector3 b)
    {
        float dx = a.X - b.X, dz = a.Z - b.Z;
        return MathF.Sqrt(dx * dx + dz * dz);
    }
}
