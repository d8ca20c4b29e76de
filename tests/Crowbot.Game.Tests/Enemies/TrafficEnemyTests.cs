/*
 * Puts cars with enemy health on the streets of a generated city and checks how they drive, die,
 * park, return and stop for the player. Each test opens a scene with FreeMode, then calls Traffic,
 * which uses Roads to turn the city into a road network and CarTemplate to make the two kinds of
 * car. Tests that follow a particular car pass a spawn rate of 0 and place it themselves with
 * TrafficSystem.AddVehicle, naming the kind by its template index. Settings changed after Traffic
 * returns, such as distances, are set before the next frame runs.
 */
using System.Numerics;
using Crowbot.Game.City.Plan;
using Crowbot.Game.Enemies;
using Crowbot.Game.Tests.Level;
using Crowbot.Platform.Core;
using Crowbot.Platform.Packages.Traffic;
using Crowbot.Platform.Physics;
using Xunit;

namespace Crowbot.Game.Tests.Enemies;

/// <summary>Traffic cars that carry enemy health, on the roads of the generated city.</summary>
public class TrafficEnemyTests : EnemyTestBase
{
    /// <summary>
    /// A layer index, not a mask: the robot's layer takes the 8 itself, while obstacleLayers needs
    /// the bit 1 &lt;&lt; 8 = 256. Both must come from this constant or the cars would not see the
    /// robot.
    /// </summary>
    private const int PlayerLayer = 8;

    /// <summary>The city's streets as the traffic reads them: its junctions and the streets between them.</summary>
    internal static RoadNetworkDescription Roads(CityLayout city)
    {
        // Junctions go in before the roads that refer to them, and in the city's own order,
        // because FromJunction and ToJunction are passed on untranslated.
        var d = new RoadNetworkDescription();
        foreach (Vector3 j in city.Junctions) d.AddJunction(j);
        foreach (CityStreet s in city.Streets) d.AddRoad(s.FromJunction, s.ToJunction, s.LanesEachWay, s.Width);
        return d;
    }

    /// <summary>
    /// The type argument picks the health component and with it what happens on death. Both kinds
    /// get 50 health, and the damage amounts in the tests rely on that: 50 or 80 wrecks a car in
    /// one hit, 30 leaves 20.
    /// </summary>
    private static GameObject CarTemplate<T>(string name, AIType type, int points) where T : AIDamage, IOnDeath, new()
    {
        GameObject t = GameObject.CreateTemplate(name);
        t.AddComponent<BoxCollider>().size = new Vector3(1.8f, 1.4f, 4.2f);
        Rigidbody rb = t.AddComponent<Rigidbody>();
        // A kinematic body is moved by code and not by forces, so a car keeps the pose the traffic
        // gives it and does not fall.
        rb.isKinematic = true;
        rb.useGravity = false;
        EnemyBuilder.AddHealth<T>(t, type, 50f, points);
        return t;
    }

    private TrafficController Traffic(CityLayout city, int maxCars, float spawnPerSecond)
    {
        var go = new GameObject("Traffic");
        TrafficController traffic = go.AddComponent<TrafficController>();
        // The position in this array is the car type used by AddVehicle and carType: 0 is worth no
        // points, 1 is worth 40. Reordering the entries would break the tests that pass those
        // numbers.
        traffic.carTemplates = new[]
        {
            CarTemplate<EnemyHandler>("Saloon", AIType.TrafficCars, 0),
            CarTemplate<EnemyWrapper>("Enemy Car", AIType.Car, 40),
        };
        traffic.maxCars = maxCars;
        traffic.spawnPerSecond = spawnPerSecond;
        traffic.obstacleLayers = 1 << PlayerLayer;
        // Comes after the templates and limits are set. The network can be read as soon as this
        // returns, as the driving test does without running a frame first.
        traffic.SetRoads(Roads(city));
        return traffic;
    }

    [Fact]
    public void Twenty_cars_drive_the_city_streets_without_touching_or_leaving_them()
    {
        FreeMode();
        CityLayout city = CityGenerator.Generate(4, 4, seed: 3);
        TrafficController traffic = Traffic(city, 20, 20f);
        // Cars may appear right beside the camera and up to 1000 m away, and are dropped only
        // beyond 2000 m, so that distance does not thin out the fleet of 20 counted at the end.
        traffic.minSpawnDistance = 0f;
        traffic.spawnRadius = 1000f;
        traffic.removeDistance = 2000f;
        TrafficSystem.RegisterPlayerCamera(Scene.RobotCamera.transform);
        RoadNetwork net = traffic.network;
        float travelled = 0f;
        var last = new Dictionary<TrafficVehicle, Vector3>();
        for (int f = 0; f < 64 * 60; f++)
        {
            Host.RunFrames(1);
            IReadOnlyList<TrafficVehicle> cars = traffic.vehicles;
            for (int i = 0; i < cars.Count; i++)
            {
                // Either the layout or the network may accept the position. One point per car is
                // tested, not its whole footprint.
                Assert.True(city.IsOnStreet(cars[i].position.X, cars[i].position.Z) || net.IsOnRoad(cars[i].position),
                    $"a car left the streets at {cars[i].position}");
                // Starting at i + 1 checks each pair once: 20 cars make 190 pairs in a frame.
                for (int j = i + 1; j < cars.Count; j++)
                {
                    Assert.False(Touch(cars[i], cars[j], traffic.carLength, traffic.carWidth),
                        $"two cars drove into each other at {cars[i].position}");
                }
                // Keyed by vehicle and not by list index, so a changed list order cannot mix up
                // two cars. A car seen for the first time has no earlier position and adds
                // nothing.
                if (last.TryGetValue(cars[i], out Vector3 p)) travelled += Vector3.Distance(p, cars[i].position);
                last[cars[i]] = cars[i].position;
            }
        }
        Assert.Equal(20, traffic.vehicleCount);
        // The bar is 20 * 60 * 4 = 4800 m for the whole fleet, so cars that avoid each other
        // merely by standing still fail.
        Assert.True(travelled > 20 * 60 * 4f, $"{travelled:F0} m driven");
    }

    /// <summary>Whether two car footprints overlap on the ground (separating axes of both rectangles).</summary>
    private static bool Touch(TrafficVehicle a, TrafficVehicle b, float length, float width)
    {
        // World X and Z become the X and Y of the 2D vectors, and height is ignored.
        Vector2 fa = Vector2.Normalize(new Vector2(a.forward.X, a.forward.Z)), fb = Vector2.Normalize(new Vector2(b.forward.X, b.forward.Z));
        Vector2 d = new(b.position.X - a.position.X, b.position.Z - a.position.Z);
        foreach (Vector2 axis in new[] { fa, new Vector2(-fa.Y, fa.X), fb, new Vector2(-fb.Y, fb.X) })
        {
            // Half of each rectangle's extent along the axis. With length 4 and width 2, two
            // parallel cars reach 2 + 2 = 4 along their heading and 1 + 1 = 2 across it, so 2.5 m
            // side by side counts as apart.
            float ra = MathF.Abs(Vector2.Dot(fa, axis)) * length / 2 + MathF.Abs(Vector2.Dot(new Vector2(-fa.Y, fa.X), axis)) * width / 2;
            float rb = MathF.Abs(Vector2.Dot(fb, axis)) * length / 2 + MathF.Abs(Vector2.Dot(new Vector2(-fb.Y, fb.X), axis)) * width / 2;
            // One axis with a gap proves the cars are apart. The comparison is strict, so
            // rectangles that just meet count as touching.
            if (MathF.Abs(Vector2.Dot(d, axis)) > ra + rb) return false;
        }
        return true;
    }

    [Fact]
    public void Wrecking_an_enemy_car_scores_and_a_fresh_one_of_its_kind_takes_its_place()
    {
        LevelScene s = FreeMode();
        TrafficController traffic = Traffic(CityGenerator.Generate(3, 3, seed: 2), 20, 0f);
        Host.RunFrames(1);
        GameObject car = TrafficSystem.AddVehicle(new Vector3(27f, 0f, 0f), 1)!;
        Assert.NotNull(car);
        Host.RunSeconds(1f);
        Vector3 at = car.transform.position;

        // Equals the full health, so one hit kills. No frame runs before the distance check below,
        // so scoring, removal and replacement must all happen inside this call.
        car.GetComponent<EnemyWrapper>()!.Damage(50f);
        Assert.Equal(40, s.Gm.currentPoints);
        Assert.Equal(1, s.Gm.currentKilled);
        Assert.Null(traffic.Find(car));
        TrafficVehicle replacement = Assert.Single(traffic.vehicles);
        Assert.Equal(1, replacement.carType);
        Assert.NotSame(car, replacement.gameObject);
        Assert.True(Vector3.Distance(at, replacement.position) < 10f);
        // The wreck has left the traffic already, but its object is destroyed later, within this
        // 0.3 s.
        Host.RunSeconds(0.3f);
        Assert.False(EngineObject.Alive(car));
        Assert.True(EngineObject.Alive(replacement.gameObject));
    }

    [Fact]
    public void A_wrecked_traffic_car_leaves_the_traffic_at_once_and_scores_nothing()
    {
        LevelScene s = FreeMode();
        TrafficController traffic = Traffic(CityGenerator.Generate(3, 3, seed: 2), 20, 0f);
        Host.RunFrames(1);
        GameObject car = TrafficSystem.AddVehicle(new Vector3(27f, 0f, 0f), 0)!;
        // A second car as a control: it must stay when the first is wrecked, and the final count
        // of 1 shows that this kind gets no replacement.
        GameObject other = TrafficSystem.AddVehicle(new Vector3(27f, 0f, 60f), 0)!;
        Host.RunSeconds(0.5f);
        car.GetComponent<EnemyHandler>()!.Damage(80f);
        Host.RunFrames(1);
        Assert.Null(traffic.Find(car));
        Assert.NotNull(traffic.Find(other));
        Assert.Equal(0, s.Gm.currentPoints);
        Host.RunSeconds(0.3f);
        Assert.False(EngineObject.Alive(car));
        Assert.Equal(1, traffic.vehicleCount);
    }

    [Theory]
    [InlineData(0)] // a traffic car
    [InlineData(1)] // an enemy car
    public void A_damaged_car_parked_far_away_comes_back_at_full_health_and_can_still_be_wrecked(int carType)
    {
        LevelScene s = FreeMode();
        TrafficController traffic = Traffic(CityGenerator.Generate(3, 3, seed: 2), 20, 0f);
        traffic.removeDistance = 50f;
        var eye = new GameObject("Eye");
        eye.transform.position = new Vector3(27f, 2f, 0f);
        TrafficSystem.RegisterPlayerCamera(eye.transform);
        Host.RunFrames(1);
        GameObject car = TrafficSystem.AddVehicle(new Vector3(27f, 0f, 0f), carType)!;
        AIDamage health = car.GetComponent<AIDamage>()!;
        Host.RunSeconds(0.5f);
        health.Damage(30f);
        Assert.Equal(health.MaxHealth - 30f, health.currentHealth);

        // About 2800 m from the car, far past the removeDistance of 50, so the car is parked:
        // switched off and kept, not destroyed.
        eye.transform.position = new Vector3(2000f, 2f, 2000f);
        Host.RunFrames(3);
        Assert.Equal(1, traffic.parkedCount);
        Assert.False(car.activeSelf);
        // The eye returns first, otherwise the car would again be out of range on the next frame.
        eye.transform.position = new Vector3(27f, 2f, 0f);
        GameObject again = TrafficSystem.AddVehicle(new Vector3(27f, 0f, 0f), carType)!;
        Assert.Same(car, again);
        Assert.True(car.activeSelf);
        // The same object is reused, so without a reset it would come back with 20 of its 50
        // health. No frame has run since AddVehicle, so the reset belongs to that call.
        Assert.Equal(health.MaxHealth, health.currentHealth);
        Assert.False(health.isDead);

        Host.RunSeconds(0.5f);
        health.Damage(health.MaxHealth);
        Assert.True(health.isDead);
        Host.RunSeconds(0.5f);
        Assert.False(EngineObject.Alive(car));
        Assert.Equal(carType == 1 ? health.points : 0, s.Gm.currentPoints);
    }

    [Fact]
    public void Traffic_stops_for_the_player_standing_in_the_road()
    {
        FreeMode();
        CityLayout city = CityGenerator.Generate(3, 3, seed: 2);
        TrafficController traffic = Traffic(city, 20, 0f);
        Host.RunFrames(1);
        RoadNetwork net = traffic.network;
        RoadLane lane = net.lanes[0];
        // The robot stands 18 m ahead of the car on the same lane, at 30 m against 12 m.
        GameObject robot = Robot(lane.PointAt(30f));
        robot.layer = PlayerLayer;
        GameObject car = TrafficSystem.AddVehicle(lane.PointAt(12f), 0)!;
        Host.RunSeconds(6f);
        TrafficVehicle v = traffic.Find(car)!;
        Assert.True(v.blocked);
        // Measured from the car's position, so half its length is added to leave more than 1 m in
        // front of the bumper.
        Assert.True(Vector3.Distance(v.position, robot.transform.position) > traffic.carLength * 0.5f + 1f);
        robot.transform.position = new Vector3(-200f, 0f, -200f);
        Host.RunSeconds(3f);
        Assert.False(v.blocked);
        // Distance along the lane proves progress only while the car is still on it, so being in a
        // turn or on another lane counts too.
        Assert.True(v.laneDistance > 35f || v.turn >= 0 || v.lane != lane.index);
    }

    [Fact]
    public void A_level_start_gives_the_traffic_the_player_camera_and_cars_appear_round_it()
    {
        LevelScene s = FreeMode();
        CityLayout city = CityGenerator.Generate(4, 4, seed: 3);
        TrafficController traffic = Traffic(city, 8, 4f);
        traffic.minSpawnDistance = 20f;
        traffic.spawnRadius = 150f;
        // Nothing here registers a camera by hand, so this call has to do it. At 4 cars a second,
        // 5 s would allow 20, and maxCars holds the count at 8.
        s.Gm.OnObjectiveOK();
        Assert.Same(s.RobotCamera.transform, TrafficSystem.PlayerCamera);
        Host.RunSeconds(5f);
        Assert.Equal(8, traffic.vehicleCount);
    }
}
