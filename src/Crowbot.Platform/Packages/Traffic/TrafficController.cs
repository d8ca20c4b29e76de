using System.Numerics;
using Crowbot.Platform.Core;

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
/// <para>
/// The controller is the traffic's face to the scene and holds its settings; the work is done by its parts, each
/// with one job: <see cref="LaneOccupancy"/> (which cars are on each lane), <see cref="JunctionControl"/> (who may
/// cross each junction), <see cref="TrafficDriver"/> (moving cars along lanes and turns), <see cref="TrafficFleet"/>
/// (making, finding and letting go of cars), <see cref="TrafficParking"/> (cars kept hidden for reuse) and
/// <see cref="TrafficSpawner"/> (where new cars go).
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

    /// <summary>Height above the road at which a car probes for obstacles.</summary>
    internal const float ProbeHeight = 0.8f;

    [NonSerialized] private RoadNetwork? _network;
    [NonSerialized] private LaneOccupancy? _lanes;
    [NonSerialized] private JunctionControl? _junctions;
    [NonSerialized] private TrafficDriver? _driver;
    [NonSerialized] private TrafficFleet? _fleet;
    [NonSerialized] private TrafficParking? _parking;
    [NonSerialized] private TrafficSpawner? _spawner;
    [NonSerialized] private ObstacleGrid? _obstacles;
    [NonSerialized] private bool _badTypeReported;

    /// <summary>The lanes and turns the cars drive on.</summary>
    public RoadNetwork network => EnsureNetwork();

    /// <summary>The cars driven now.</summary>
    public IReadOnlyList<TrafficVehicle> vehicles => Fleet.Vehicles;

    public int vehicleCount => Fleet.Vehicles.Count;

    /// <summary>Cars taken away and hidden, kept to be driven again; at most <see cref="maxCars"/>.</summary>
    public int parkedCount => Parking.Count;

    internal RoadNetwork Network => _network ?? EnsureNetwork();
    internal LaneOccupancy Lanes => _lanes ?? BuildParts().lanes;
    internal JunctionControl Junctions => _junctions ?? BuildParts().junctions;
    internal TrafficDriver Driver => _driver ??= new TrafficDriver(this);
    internal TrafficFleet Fleet => _fleet ??= new TrafficFleet(this);
    internal TrafficParking Parking => _parking ??= new TrafficParking(this);
    private TrafficSpawner Spawner => _spawner ??= new TrafficSpawner(this);

    /// <summary>What the cars stop for this frame (see <see cref="ObstacleGrid"/>).</summary>
    internal ObstacleGrid Obstacles => _obstacles ?? BuildObstacles();

    private ObstacleGrid BuildObstacles()
    {
        _obstacles = new ObstacleGrid();
        _obstacles.Cover(Network, obstacleLookAhead + carLength);
        return _obstacles;
    }

    /// <summary>Distance to stop from <paramref name="speed"/> at a deceleration of <paramref name="braking"/>.</summary>
    internal static float StoppingDistance(float speed, float braking) => braking > 0f ? speed * speed / (2f * braking) : 0f;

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
        Fleet.DestroyAll();
        Parking.Clear();
        roads = description;
        _network = null;
        _obstacles = null;
        EnsureNetwork();
    }

    private RoadNetwork EnsureNetwork()
    {
        if (_network is not null) return _network;
        _network = RoadNetwork.Build(roads);
        _lanes = new LaneOccupancy(_network.lanes.Count);
        _junctions = new JunctionControl(_network, carLength, carWidth);
        if (parkRemovedCars) Parking.EnsureLists();
        return _network;
    }

    private (LaneOccupancy lanes, JunctionControl junctions) BuildParts()
    {
        EnsureNetwork();
        return (_lanes!, _junctions!);
    }

    protected override void Update()
    {
        EnsureNetwork();
        TrafficFleet fleet = Fleet;
        fleet.DropLost();
        float dt = Time.deltaTime;
        if (dt > 0f)
        {
            TrafficDriver driver = Driver;
            List<TrafficVehicle> cars = fleet.Vehicles;
            if (obstacleLayers != 0 && cars.Count > 0) Obstacles.Rebuild(fleet, obstacleLayers, carWidth * 0.45f);
            for (int i = 0; i < cars.Count; i++) driver.Drive(cars[i], dt);
        }
        Transform? camera = TrafficSystem.PlayerCamera;
        if (camera is null) return;
        fleet.RemoveFar(camera);
        Spawner.SpawnNear(camera, dt);
    }

    // ---- the fixed operations ----

    /// <summary>Stops driving the car; it stays where it is.</summary>
    public void RemoveVehicle(GameObject vehicle)
    {
        if (Fleet.Find(vehicle) is { } v) Fleet.Forget(v);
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
        return Spawner.AddNear(position, carType)?.gameObject;
    }

    /// <summary>The template index the car was made from, or -1 when this traffic does not drive it.</summary>
    public int GetCarType(GameObject vehicle) => Fleet.Find(vehicle)?.carType ?? -1;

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
    public TrafficVehicle? Find(GameObject vehicle) => Fleet.Find(vehicle);
}
