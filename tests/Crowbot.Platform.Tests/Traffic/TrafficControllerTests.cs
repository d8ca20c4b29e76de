/*
 * Steps simulated street traffic frame by frame and checks how cars drive, wait, turn, appear and
 * are put away. Tests build a TrafficScene, put cars on lanes with PlaceCar or let the controller
 * spawn them, run the host for some frames or seconds, then read the state of each TrafficVehicle.
 * Spawning and removal are measured from a viewpoint registered through the static TrafficSystem,
 * so those tests set the distances first and register an eye after. A negative turn means a car is
 * on a lane; otherwise it indexes the network's turns. Tests that count allocated bytes warm the
 * scene up before they measure.
 */
using System.Numerics;
using Crowbot.Platform.Core;
using Crowbot.Platform.Packages.Traffic;
using Crowbot.Platform.Physics;
using Crowbot.Platform.Rendering;
using Xunit;

namespace Crowbot.Platform.Tests.Traffic;

public class TrafficControllerTests
{
    /// <summary>
    /// Checks each frame of a simulated minute, so a single frame of overlap or of a corner off the
    /// road fails, and sums distance, roads and waiting time per car to show that the traffic also
    /// kept flowing. Without those totals, cars that never moved would pass.
    /// </summary>
    [Theory]
    [InlineData(4, 4, 50f, 8f, 1, 11, false)]
    [InlineData(3, 3, 40f, 8f, 1, 12, false)]  // denser: 20 cars on 1.2 km of lanes
    [InlineData(3, 2, 54f, 14f, 2, 13, false)] // the city's street size, two lanes each way
    [InlineData(3, 3, 40f, 8f, 1, 14, true)]   // the cars themselves on a layer cars stop for
    public void Twenty_cars_drive_a_street_grid_for_a_minute_without_touching_or_leaving_the_roads(
        int columns, int rows, float spacing, float roadWidth, int lanes, int seed, bool carsAreObstacles)
    {
        using var scene = new TrafficScene(RoadNetworkDescription.Grid(columns, rows, spacing, roadWidth, lanes), maxCars: 20,
            spawnPerSecond: 20f, seed: seed);
        if (carsAreObstacles)
        {
            // Done before the first frame, so the cars copied from the templates start on that
            // layer. A car that took its own body for an obstacle would never get going and would
            // fail the distance total below.
            foreach (GameObject t in scene.Traffic.carTemplates) t.layer = TrafficScene.ObstacleLayer;
        }
        TrafficController traffic = scene.Traffic;
        // The distances are wide enough to take the grid out of play: in the 4 by 4 case the eye
        // is at (100, 100) and the far corner about 141 m off, inside the 500 m spawn radius and
        // far below the 1000 m at which cars are removed. The count can therefore stay at 20.
        traffic.minSpawnDistance = 0f;
        traffic.spawnRadius = 500f;
        traffic.removeDistance = 1000f;
        // A camera above the middle of the grid keeps every car near the player.
        var eye = new GameObject("Eye");
        eye.transform.position = new Vector3(columns * spacing * 0.5f, 50f, rows * spacing * 0.5f);
        TrafficSystem.RegisterPlayerCamera(eye.transform);

        float length = traffic.carLength, width = traffic.carWidth;
        var last = new Dictionary<TrafficVehicle, Vector3>();
        var roadsDriven = new Dictionary<TrafficVehicle, HashSet<int>>();
        // Seconds each car has been standing without a break. The entry goes back to zero on the
        // first frame the car moves, so longestStand is one single wait and not a sum of several.
        var standing = new Dictionary<TrafficVehicle, float>();
        float longestStand = 0f;
        float travelled = 0f;
        int frames = (int)(60f / TrafficScene.Frame);
        for (int f = 0; f < frames; f++)
        {
            scene.Host.RunFrames(1);
            IReadOnlyList<TrafficVehicle> cars = traffic.vehicles;
            for (int i = 0; i < cars.Count; i++)
            {
                TrafficVehicle a = cars[i];
                // The corners are tested and not the centre, because a car can keep its centre on
                // the road while its nose or tail cuts a bend.
                foreach (Vector3 corner in TrafficScene.Corners(a, length, width))
                {
                    Assert.True(scene.Network.IsOnRoad(corner, 0.05f), $"frame {f}: a car's corner left the road at {corner}");
                }
                // Starting at i + 1 takes each pair once and never a car with itself: 20 cars make
                // 190 pairs a frame.
                for (int j = i + 1; j < cars.Count; j++)
                {
                    Assert.False(TrafficScene.Overlap(a, cars[j], length, width), $"frame {f}: two cars overlap at {a.position} and {cars[j].position}");
                }
                float stood = a.speed < 0.01f ? standing.GetValueOrDefault(a) + TrafficScene.Frame : 0f;
                standing[a] = stood;
                longestStand = MathF.Max(longestStand, stood);
                // A car's first frame only stores its position; from the second on, the step since
                // the last frame is added.
                if (last.TryGetValue(a, out Vector3 before)) travelled += Vector3.Distance(before, a.position);
                last[a] = a.position;
                // Roads are noted only while the car is on a lane, not while it is on a turn
                // through a junction.
                if (a.turn < 0)
                {
                    if (!roadsDriven.TryGetValue(a, out HashSet<int>? set)) roadsDriven[a] = set = new HashSet<int>();
                    set.Add(scene.Network.lanes[a.lane].road);
                }
            }
            // Twenty cars at 20 a second are due after one second; the check waits for two, which
            // leaves room for tries that find no free place.
            if (f == (int)(2f / TrafficScene.Frame)) Assert.Equal(20, cars.Count);
        }
        Assert.Equal(20, traffic.vehicleCount);
        // They really drove: about 10 m/s for most of the minute, round corners onto other roads.
        Assert.True(travelled > 20 * 60 * 4f, $"the cars drove {travelled:F0} m in all");
        Assert.True(roadsDriven.Values.Count(s => s.Count >= 3) >= 15, "most cars drove at least three roads");
        // Queues at junctions clear: no car waits anywhere near the whole minute.
        Assert.True(longestStand < 30f, $"a car stood still for {longestStand:F1} s");
    }

    /// <summary>
    /// The car starts 12 m along lane 0 and the player stands at 30 m, which leaves it room to get
    /// up to speed and brake. Eight seconds are enough for it to come to rest before the gap is
    /// measured.
    /// </summary>
    [Fact]
    public void A_car_stops_short_of_the_player_in_the_road_and_drives_on_when_the_way_is_clear()
    {
        using var scene = new TrafficScene();
        RoadLane lane = scene.Network.lanes[0];
        GameObject car = scene.PlaceCar(0, 12f);
        TrafficVehicle v = scene.Traffic.Find(car)!;
        Vector3 feet = lane.PointAt(30f);
        GameObject player = TrafficScene.Pedestrian(feet);
        scene.Host.RunSeconds(8f);

        Assert.True(v.blocked);
        Assert.Equal(0f, v.speed, 3);
        // The offset to the player is projected on the lane's direction, so a sideways difference
        // does not count. Half the car's length takes the measure from its centre to its front
        // bumper, and a further 0.4 comes off for the player's side.
        float bumperToPlayer = Vector3.Dot(feet - v.position, lane.direction) - scene.Traffic.carLength * 0.5f - 0.4f;
        Assert.InRange(bumperToPlayer, scene.Traffic.obstacleGap - 0.05f, scene.Traffic.obstacleGap + 1f);

        EngineObject.Destroy(player);
        scene.Host.RunSeconds(2f);
        Assert.False(v.blocked);
        Assert.True(v.speed > 1f);
        // Once the car is on a turn its heading has left the lane, so being on a turn is accepted
        // as proof that it passed.
        Assert.True(Vector3.Dot(v.position - feet, lane.direction) > 0f || v.turn >= 0, "the car went past where the player stood");
    }

    [Fact]
    public void A_body_off_the_obstacle_layers_does_not_stop_a_car()
    {
        using var scene = new TrafficScene();
        GameObject car = scene.PlaceCar(0, 12f);
        TrafficVehicle v = scene.Traffic.Find(car)!;
        GameObject ghost = TrafficScene.Pedestrian(scene.Network.lanes[0].PointAt(25f));
        // The same body as in the stopping test, moved to layer 0, so the layer is what makes the
        // difference.
        ghost.layer = 0;
        scene.Host.RunSeconds(3f);
        Assert.False(v.blocked);
        // Beyond 25 m on the lane, or already on a turn after it, means the car drove through the
        // place where the body stands.
        Assert.True(v.laneDistance > 25f || v.turn >= 0);
    }

    /// <summary>
    /// A pedestrian at 36 m stops the front car, and the back car has only that car to react to.
    /// Ten seconds let both come to rest, so the gap is measured with nothing moving.
    /// </summary>
    [Fact]
    public void A_follower_keeps_its_gap_behind_a_stopped_car()
    {
        using var scene = new TrafficScene();
        RoadLane lane = scene.Network.lanes[0];
        TrafficSystemPlayerBlock(lane.PointAt(36f));
        GameObject front = scene.PlaceCar(0, 24f);
        GameObject back = scene.PlaceCar(0, 12f);
        scene.Host.RunSeconds(10f);
        TrafficVehicle f = scene.Traffic.Find(front)!, b = scene.Traffic.Find(back)!;
        Assert.Equal(0f, b.speed, 3);
        // Both distances run along the same lane to the car's centre, so half a length comes off
        // for each car: one whole carLength.
        float bumperGap = f.laneDistance - b.laneDistance - scene.Traffic.carLength;
        Assert.Equal(scene.Traffic.followGap, bumperGap, 0.05f);
    }

    private static void TrafficSystemPlayerBlock(Vector3 at) => TrafficScene.Pedestrian(at);

    [Fact]
    public void A_car_turns_onto_another_road_at_a_junction()
    {
        using var scene = new TrafficScene();
        GameObject car = scene.PlaceCar(0, 12f);
        TrafficVehicle v = scene.Traffic.Find(car)!;
        int road = scene.Network.lanes[0].road;
        // Gathered inside the polled condition, because by the time RunUntil returns the car is
        // back on a lane and its turn is negative again.
        bool crossed = false;
        Assert.True(scene.Host.RunUntil(() =>
        {
            crossed |= v.turn >= 0;
            // Both halves are needed: the car must have left the junction, and the lane it is now
            // on must belong to another road than the one it started on.
            return v.turn < 0 && scene.Network.lanes[v.lane].road != road;
        }, 15f));
        Assert.True(crossed);
        // A car that still held the junction after leaving it would keep others waiting there, so
        // the hold has to be back at -1.
        Assert.Equal(-1, v.heldJunction);
    }

    [Fact]
    public void Cars_share_a_junction_only_on_paths_that_keep_clear_and_all_get_across()
    {
        using var scene = new TrafficScene(seed: 5);
        // Four cars driving into the same junction from its four sides.
        int junction = 2 * 5 + 2;
        var incoming = scene.Network.lanes.Where(l => l.toJunction == junction).ToList();
        Assert.Equal(4, incoming.Count);
        // Each car starts 12 m before the end of its own lane, so all four reach the junction at
        // about the same time and have to sort out who goes first.
        foreach (RoadLane l in incoming) scene.PlaceCar(l.index, l.length - 12f);
        var crossed = new HashSet<TrafficVehicle>();
        int together = 0;
        for (int f = 0; f < 600; f++)
        {
            scene.Host.RunFrames(1);
            // Filtered by junction as well as by turn, since a car that has crossed may already be
            // on a turn at the next junction.
            var inside = scene.Traffic.vehicles.Where(v => v.turn >= 0 && scene.Network.turns[v.turn].junction == junction).ToList();
            foreach (TrafficVehicle v in inside) crossed.Add(v);
            together = Math.Max(together, inside.Count);
            for (int i = 0; i < inside.Count; i++)
            {
                for (int j = i + 1; j < inside.Count; j++)
                {
                    Assert.False(TrafficScene.Overlap(inside[i], inside[j], scene.Traffic.carLength, scene.Traffic.carWidth));
                }
            }
        }
        // Waiting is taking turns, not a jam: every one of them got across within ten seconds.
        Assert.Equal(4, crossed.Count);
        Assert.InRange(together, 1, 4);
    }

    /// <summary>
    /// The turns are chosen by hand and not left to the random choice, so that north and south are
    /// sure to meet with east, whose path cuts across both.
    /// </summary>
    [Fact]
    public void Crossing_paths_are_never_driven_at_once_but_opposite_straight_ones_are()
    {
        using var scene = new TrafficScene();
        RoadNetwork net = scene.Network;
        int junction = 2 * 5 + 2;
        // Finds the turn that enters and leaves the junction in the same heading. A dot product
        // above 0.99 instead of exactly 1 allows for rounding in the lane directions, and First
        // throws if the junction has no such turn.
        RoadTurn Straight(Vector3 heading) => net.TurnsAt(junction).Select(t => net.turns[t])
            .First(t => Vector3.Dot(net.lanes[t.fromLane].direction, heading) > 0.99f &&
                        Vector3.Dot(net.lanes[t.toLane].direction, heading) > 0.99f);
        RoadTurn north = Straight(Vector3.UnitZ), south = Straight(-Vector3.UnitZ), east = Straight(Vector3.UnitX);
        // Put two cars at their stop lines with those turns chosen, and see which may cross together.
        GameObject a = scene.PlaceCar(north.fromLane, net.lanes[north.fromLane].length - 3f);
        GameObject b = scene.PlaceCar(south.fromLane, net.lanes[south.fromLane].length - 3f);
        GameObject c = scene.PlaceCar(east.fromLane, net.lanes[east.fromLane].length - 3f);
        Assert.True(scene.Traffic.SetNextTurn(a, north.index));
        Assert.True(scene.Traffic.SetNextTurn(b, south.index));
        Assert.True(scene.Traffic.SetNextTurn(c, east.index));
        // Car a stands on the lane that north starts from, while east starts from another one, so
        // the call is refused. The loop below then needs a to drive north still.
        Assert.False(scene.Traffic.SetNextTurn(a, east.index)); // not a turn off its lane
        bool northAndSouth = false, eastWithOthers = false;
        for (int f = 0; f < 240; f++)
        {
            scene.Host.RunFrames(1);
            TrafficVehicle va = scene.Traffic.Find(a)!, vb = scene.Traffic.Find(b)!, vc = scene.Traffic.Find(c)!;
            // Compared within one frame, because two cars that cross one after the other would
            // otherwise look as if they crossed together. The flags keep a hit from any of the 240
            // frames.
            northAndSouth |= va.turn == north.index && vb.turn == south.index;
            eastWithOthers |= vc.turn == east.index && (va.turn == north.index || vb.turn == south.index);
        }
        Assert.True(northAndSouth);
        Assert.False(eastWithOthers);
    }

    /// <summary>
    /// Goes through three stages: a camera that exists but is not registered brings no cars, the
    /// rate limits the first ones, and the budget of 6 caps the rest.
    /// </summary>
    [Fact]
    public void Cars_appear_near_the_camera_within_the_budget()
    {
        using var scene = new TrafficScene(maxCars: 6, spawnPerSecond: 2f);
        TrafficController traffic = scene.Traffic;
        traffic.minSpawnDistance = 30f;
        traffic.spawnRadius = 90f;
        traffic.removeDistance = 1000f;
        Camera cam = TrafficScene.Camera(new Vector3(0f, 10f, 0f), Quaternion.Identity);
        scene.Host.RunSeconds(0.5f);
        Assert.Empty(traffic.vehicles); // no camera registered yet

        TrafficSystem.RegisterPlayerCamera(cam.transform);
        scene.Host.RunSeconds(1.01f);
        // Two a second over 1.01 s gives at most two cars. Had the half second before registration
        // been saved up, 1.51 s would have given three.
        Assert.InRange(traffic.vehicleCount, 1, 2);
        scene.Host.RunSeconds(10f);
        Assert.Equal(6, traffic.vehicleCount);
        foreach (TrafficVehicle v in traffic.vehicles) Assert.True(scene.Network.IsOnRoad(v.position));
    }

    [Fact]
    public void Spawned_cars_start_between_the_spawn_distances_from_the_camera()
    {
        using var scene = new TrafficScene(maxCars: 20, spawnPerSecond: 60f);
        TrafficController traffic = scene.Traffic;
        traffic.minSpawnDistance = 40f;
        traffic.spawnRadius = 80f;
        traffic.removeDistance = 1000f;
        // With no cruise speed the cars stay where they were made, so the distances measured after
        // three seconds are still the ones they were spawned at.
        traffic.cruiseSpeed = 0f;
        var eye = new GameObject("Eye");
        eye.transform.position = new Vector3(100f, 2f, 100f);
        TrafficSystem.RegisterPlayerCamera(eye.transform);
        scene.Host.RunSeconds(3f);
        // Only half the budget is asked for, as the ring between 40 and 80 m has limited lane
        // space and places too close to another car are not free.
        Assert.True(traffic.vehicleCount >= 10);
        foreach (TrafficVehicle v in traffic.vehicles)
        {
            // Measured on the ground plane, without the eye's height of 2 m.
            float d = Vector2.Distance(new Vector2(v.position.X, v.position.Z), new Vector2(100f, 100f));
            Assert.InRange(d, 40f, 80f);
        }
    }

    /// <summary>
    /// Parking happens during play, so even the first time must not allocate, for instance by
    /// growing a list. Spawning and driving are switched off, which leaves the parking as the thing
    /// measured.
    /// </summary>
    [Fact]
    public void The_first_car_parked_in_play_allocates_nothing()
    {
        using var scene = new TrafficScene();
        TrafficController traffic = scene.Traffic;
        traffic.removeDistance = 100f;
        traffic.cruiseSpeed = 0f;
        traffic.spawnPerSecond = 0f;
        var eye = new GameObject("Eye");
        eye.transform.position = new Vector3(5f, 2f, 5f);
        TrafficSystem.RegisterPlayerCamera(eye.transform);
        RoadNetwork net = scene.Network;
        GameObject car = scene.PlaceCar(net.lanes.First(l => l.start.X < 10f && l.start.Z < 40f).index, 20f);
        // These frames warm the update loop up while the car is still within 100 m of the eye, so
        // what the first frames allocate stays out of the measurement.
        scene.Host.RunFrames(30);
        Assert.Equal(0, traffic.parkedCount);

        // The camera goes to the far corner, out of the car's sight: the car is put away on the next frames.
        eye.transform.position = new Vector3(190f, 2f, 190f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        scene.Host.RunFrames(3);
        // Read before the asserts, whose own allocations would otherwise be counted.
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.False(car.activeSelf);
        Assert.Equal(1, traffic.parkedCount);
        Assert.Equal(0, bytes);
    }

    /// <summary>
    /// Removal of a far car depends on its renderers being seen. The test keeps one renderer in
    /// view and changes only countsAsSeen, so the flag alone decides whether the car stays.
    /// </summary>
    [Fact]
    public void A_far_car_seen_only_by_what_does_not_count_as_it_is_taken_away()
    {
        using var scene = new TrafficScene();
        TrafficController traffic = scene.Traffic;
        traffic.removeDistance = 100f;
        traffic.cruiseSpeed = 0f;
        Camera player = TrafficScene.Camera(new Vector3(0f, 5f, 0f), Quaternion.Identity);
        TrafficSystem.RegisterPlayerCamera(player.transform);
        RoadNetwork net = scene.Network;
        GameObject far = scene.PlaceCar(net.lanes.First(l => l.start.X > 150f && l.start.Z > 150f).index, 20f);
        // Its light on the road lies far to one side, where a second camera looks; the car's own body is out of its view.
        var glow = new GameObject("Glow", far.transform);
        glow.transform.localPosition = new Vector3(60f, 0f, 0f);
        glow.AddComponent<MeshFilter>().sharedMesh = MeshPrimitives.Box(Vector3.One);
        MeshRenderer light = glow.AddComponent<MeshRenderer>();
        // The glow is a child of the car, but it was added after the car was placed, so it has to
        // be put into the vehicle's renderer list by hand to take part in the check.
        scene.Traffic.Find(far)!.renderers.Add(light);
        Vector3 g = glow.transform.position;
        TrafficScene.Camera(g + new Vector3(0f, 3f, -8f), Rotation.LookRotation(new Vector3(0f, -3f, 8f)));
        // Counted, the glow in view keeps the car.
        scene.Host.RunFrames(3);
        Assert.True(light.isVisible);
        Assert.NotNull(traffic.Find(far));
        light.countsAsSeen = false;
        scene.Host.RunFrames(3);
        Assert.Null(traffic.Find(far));
        Assert.False(far.activeSelf);
    }

    /// <summary>
    /// Three cars cover the cases: far and watched, far and unseen, and near. Only the second may
    /// go, which leaves two driven and one parked.
    /// </summary>
    [Fact]
    public void Far_cars_go_only_when_no_camera_sees_them()
    {
        using var scene = new TrafficScene();
        TrafficController traffic = scene.Traffic;
        traffic.removeDistance = 100f;
        traffic.cruiseSpeed = 0f;
        // The player camera looks along +Z from the origin corner; a second camera watches one far car.
        Camera player = TrafficScene.Camera(new Vector3(0f, 5f, 0f), Quaternion.Identity);
        TrafficSystem.RegisterPlayerCamera(player.transform);
        RoadNetwork net = scene.Network;
        int farLane = net.lanes.First(l => l.start.X > 150f && l.start.Z > 150f).index;
        // A lane more than 150 m out along X but less than 60 m along Z, so its car is beyond the
        // 100 m limit and far to the side of the player camera's view along +Z.
        int otherFar = net.lanes.First(l => l.start.X > 150f && l.start.Z < 60f && l.start.Z > 0f && l.direction.Z != 0f).index;
        GameObject watched = scene.PlaceCar(farLane, 20f);
        GameObject unseen = scene.PlaceCar(otherFar, 20f);
        GameObject near = scene.PlaceCar(net.lanes.First(l => l.start.X < 10f && l.start.Z < 40f).index, 20f);
        Vector3 w = watched.transform.position;
        // The second camera stands 20 m back from the car and 5 m above it, with the opposite
        // offset as its view direction, so the car is in the middle of its picture.
        TrafficScene.Camera(w + new Vector3(0f, 5f, -20f), Rotation.LookRotation(new Vector3(0f, -5f, 20f)));
        scene.Host.RunFrames(3);

        Assert.True(EngineObject.Alive(watched));
        Assert.NotNull(traffic.Find(watched));
        // The unseen one is taken away: hidden, no longer driven, kept for the next car of its kind.
        Assert.False(unseen.activeSelf);
        Assert.Null(traffic.Find(unseen));
        Assert.Equal(1, traffic.parkedCount);
        Assert.True(near.activeSelf);
        Assert.Equal(2, traffic.vehicleCount);
    }

    /// <summary>What a drive leaves on a car: damage taken, a light switched on.</summary>
    private sealed class Wear : Behaviour, ITrafficReuse
    {
        public float damage;
        public bool lightsOn;
        public int reused;

        /// <summary>
        /// Runs when a parked car goes back into service, not when a car is first made. The counter
        /// therefore reads 1 after one round of parking and reuse.
        /// </summary>
        public void OnTrafficReuse()
        {
            damage = 0f;
            lightsOn = false;
            reused++;
        }
    }

    [Fact]
    public void A_car_taken_away_far_off_drives_again_as_the_next_new_car_with_a_clean_state()
    {
        using var scene = new TrafficScene(maxCars: 1, spawnPerSecond: 60f);
        // Added to the templates before the first frame, so the car that is spawned from one
        // carries its own Wear.
        foreach (GameObject t in scene.Traffic.carTemplates) t.AddComponent<Wear>();
        TrafficController traffic = scene.Traffic;
        traffic.removeDistance = 100f;
        traffic.minSpawnDistance = 0f;
        traffic.spawnRadius = 60f;
        var eye = new GameObject("Eye");
        eye.transform.position = new Vector3(25f, 2f, 25f);
        TrafficSystem.RegisterPlayerCamera(eye.transform);
        scene.Host.RunFrames(5);
        TrafficVehicle first = Assert.Single(traffic.vehicles);
        GameObject car = first.gameObject;
        Wear wear = car.GetComponent<Wear>()!;
        wear.damage = 35f;
        wear.lightsOn = true;
        car.GetComponent<Rigidbody>()!.velocity = new Vector3(3f, 1f, 0f);
        scene.Host.RunSeconds(1f);
        Assert.True(first.speed > 1f);

        // The player goes far away: the car is parked, and the one made near the player is the same object.
        eye.transform.position = new Vector3(150f, 2f, 150f);
        scene.Host.RunFrames(5);
        TrafficVehicle again = Assert.Single(traffic.vehicles);
        Assert.Same(car, again.gameObject);
        Assert.Equal(0, traffic.parkedCount);
        Assert.True(car.activeSelf);
        Assert.Equal(1, wear.reused);
        Assert.Equal(0f, wear.damage);
        Assert.False(wear.lightsOn);
        Assert.True(car.GetComponent<Rigidbody>()!.velocity.Length() < 1f, "the push it had before parking is gone");
        Assert.Equal(first.carType, again.carType);
        Assert.True(Vector2.Distance(new Vector2(again.position.X, again.position.Z), new Vector2(150f, 150f)) <= 60f);
        Assert.True(scene.Network.IsOnRoad(again.position));
        // What the last drive left in the driving state must be gone too: a junction still held
        // from the old place would block other cars there.
        Assert.Equal(-1, again.turn);
        Assert.Equal(-1, again.heldJunction);
        Assert.Equal(-1, again.tailJunction);
        Assert.False(again.blocked);
        Assert.True(again.speed < 1f, $"a reused car starts from standing, not at {again.speed:F1} m/s");
    }

    [Fact]
    public void Parked_cars_are_at_most_the_car_budget_and_the_rest_are_destroyed()
    {
        using var scene = new TrafficScene(maxCars: 3);
        TrafficController traffic = scene.Traffic;
        traffic.removeDistance = 50f;
        var cars = new List<GameObject>();
        // Steps of 7 spread the five cars over different lanes, and i % 2 alternates the two car
        // types, so the limit on parked cars is tested over both types together.
        for (int i = 0; i < 5; i++) cars.Add(scene.PlaceCar(i * 7 % scene.Network.lanes.Count, 12f, i % 2));
        traffic.maxCars = 3;
        var eye = new GameObject("Eye");
        eye.transform.position = new Vector3(2000f, 2f, 2000f);
        TrafficSystem.RegisterPlayerCamera(eye.transform);
        // The eye is far beyond the grid, so all five cars go: three fill the parking and the
        // other two are destroyed.
        scene.Host.RunFrames(4);
        Assert.Equal(0, traffic.vehicleCount);
        Assert.Equal(3, traffic.parkedCount);
        Assert.Equal(3, cars.Count(c => EngineObject.Alive(c) && !c.activeSelf));
        Assert.Equal(2, cars.Count(c => !EngineObject.Alive(c)));

        // New roads take the parked cars away with the driven ones.
        traffic.SetRoads(RoadNetworkDescription.Grid(2, 2, 50f));
        scene.Host.RunFrames(1);
        Assert.Equal(0, traffic.parkedCount);
        Assert.All(cars, c => Assert.False(EngineObject.Alive(c)));
    }

    /// <summary>
    /// The two corners are about 141 m apart, so a car within 50 m of one is at least 91 m from the
    /// other, beyond the 60 m limit. Each jump thus replaces the whole set of cars.
    /// </summary>
    [Fact]
    public void Cars_coming_and_going_round_a_moving_camera_allocate_nothing_once_warm()
    {
        using var scene = new TrafficScene(maxCars: 8, spawnPerSecond: 10f);
        TrafficController traffic = scene.Traffic;
        traffic.removeDistance = 60f;
        traffic.minSpawnDistance = 10f;
        traffic.spawnRadius = 50f;
        var eye = new GameObject("Eye");
        TrafficSystem.RegisterPlayerCamera(eye.transform);
        // The camera jumps between two far corners of the grid: each jump sends every car away and brings new ones.
        var corners = new[] { new Vector3(25f, 2f, 25f), new Vector3(125f, 2f, 125f) };
        int jumps = 0;
        // A local function that is only called directly and never turned into a delegate needs no
        // closure on the heap, so jumping adds nothing to the byte count.
        void Jump() => eye.transform.position = corners[jumps++ % 2];
        // Six warm-up jumps visit each corner three times, so enough cars of both types exist and
        // the lists have grown before anything is counted.
        for (int i = 0; i < 6; i++)
        {
            Jump();
            scene.Host.RunSeconds(1.5f);
        }
        Assert.True(traffic.vehicleCount >= 4);
        int objects = SceneManager.activeScene.objectCount;
        long before = GC.GetAllocatedBytesForCurrentThread();
        int madeBefore = jumps, sentAway = 0;
        for (int i = 0; i < 6; i++)
        {
            Jump();
            scene.Host.RunFrames(3);
            // Read three frames after the jump, when the cars have been put away but at 10 a
            // second hardly any has been taken back yet.
            sentAway += traffic.parkedCount;
            scene.Host.RunSeconds(1.5f);
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(jumps > madeBefore && traffic.vehicleCount >= 4);
        // Every jump sent cars away and the ones driven now came back from the parked ones: nothing made, nothing destroyed.
        Assert.True(sentAway >= 6 * 4, $"{sentAway} cars parked over six jumps");
        Assert.Equal(objects, SceneManager.activeScene.objectCount);
        Assert.Equal(0, bytes);
    }

    /// <summary>
    /// RemoveVehicle only ends the driving: the object stays alive and in place for whoever took
    /// it, and its type reads -1 because the traffic no longer knows it.
    /// </summary>
    [Fact]
    public void Removing_a_car_leaves_it_where_it_is_and_forgets_its_kind()
    {
        using var scene = new TrafficScene();
        GameObject car = scene.PlaceCar(0, 12f, type: 1);
        Assert.Equal(1, TrafficSystem.GetCarType(car));
        scene.Host.RunSeconds(1f);
        Vector3 at = car.transform.position;
        TrafficSystem.RemoveVehicle(car);
        scene.Host.RunSeconds(1f);
        Assert.True(EngineObject.Alive(car));
        Assert.Equal(at, car.transform.position);
        Assert.Equal(-1, TrafficSystem.GetCarType(car));
        Assert.Equal(0, scene.Traffic.vehicleCount);
    }

    [Fact]
    public void Adding_a_car_puts_it_on_the_nearest_free_lane_spot()
    {
        using var scene = new TrafficScene();
        GameObject? first = TrafficSystem.AddVehicle(new Vector3(25f, 0f, -1f), 0);
        Assert.NotNull(first);
        Assert.Equal(0, TrafficSystem.GetCarType(first));
        // The request at Z = -1 is moved sideways to the lane's middle at Z = -2, while X stays at
        // 25.
        Assert.Equal(-2f, first!.transform.position.Z, 3);
        Assert.Equal(25f, first.transform.position.X, 3);
        // The same spot again: the next free place along the same lane.
        GameObject? second = TrafficSystem.AddVehicle(new Vector3(25f, 0f, -1f), 1);
        Assert.NotNull(second);
        Assert.Equal(-2f, second!.transform.position.Z, 3);
        // The centres must be a car length and a following gap apart; the small allowance is for
        // rounding.
        Assert.True(MathF.Abs(second.transform.position.X - 25f) >= scene.Traffic.carLength + scene.Traffic.followGap - 1e-3f);
    }

    /// <summary>
    /// The values lie just outside the two valid types, 0 and 1. Asking twice shows that a repeated
    /// bad request does not fill the log.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(2)]
    public void Adding_an_unknown_car_type_adds_nothing_and_says_so_once(int carType)
    {
        using var scene = new TrafficScene();
        using var log = new LogCapture();
        Assert.Null(TrafficSystem.AddVehicle(new Vector3(25f, 0f, 0f), carType));
        Assert.Null(TrafficSystem.AddVehicle(new Vector3(25f, 0f, 0f), carType));
        Assert.Equal(1, log.Count($"no car template {carType}"));
        Assert.Equal(0, scene.Traffic.vehicleCount);
    }

    [Fact]
    public void Without_traffic_in_the_scene_the_operations_do_nothing()
    {
        // The registered camera is static and may be left from an earlier test, so it is cleared
        // before the bare host starts.
        TrafficSystem.RegisterPlayerCamera(null);
        using var host = new Crowbot.Platform.Hosting.HeadlessHost();
        var loose = new GameObject("Loose");
        TrafficSystem.RemoveVehicle(loose);
        Assert.Equal(-1, TrafficSystem.GetCarType(loose));
        Assert.Null(TrafficSystem.AddVehicle(Vector3.Zero, 0));
        Assert.Null(TrafficSystem.Active);
    }

    [Fact]
    public void Cars_stand_still_while_the_game_is_paused_and_hidden_wrecks_stop_blocking()
    {
        using var scene = new TrafficScene();
        GameObject front = scene.PlaceCar(0, 24f);
        GameObject back = scene.PlaceCar(0, 12f);
        scene.Host.RunSeconds(0.5f);
        Vector3 at = back.transform.position;
        Time.timeScale = 0f;
        // The time scale is shared by the whole process, so it is put back even when the assert
        // fails; otherwise cars would stand still in later tests as well.
        try
        {
            scene.Host.RunSeconds(1f);
            Assert.Equal(at, back.transform.position);
        }
        finally
        {
            Time.timeScale = 1f;
        }
        // A hidden car is dropped from the driven ones on the next frame without a call to
        // RemoveVehicle, which leaves only the back car.
        front.SetActive(false);
        scene.Host.RunFrames(1);
        Assert.Null(scene.Traffic.Find(front));
        Assert.Equal(1, scene.Traffic.vehicleCount);
    }

    [Fact]
    public void Cars_follow_the_ground_where_the_road_rises()
    {
        using var scene = new TrafficScene();
        const int groundLayer = 10;
        // The layers are a bit mask, so layer 10 is given as 1 << 10. The deck has to be on that
        // layer for the car to be lifted by it.
        scene.Traffic.groundLayers = 1 << groundLayer;
        var deck = new GameObject("Deck") { layer = groundLayer };
        // The box reaches from X 20 to 30, Y 0 to 1 and Z -4 to 0, so it lies across lane 0 with
        // its top at 1 m. The car starts at 8 m, before it.
        deck.transform.position = new Vector3(25f, 0.5f, -2f);
        deck.AddComponent<BoxCollider>().size = new Vector3(10f, 1f, 4f);
        GameObject car = scene.PlaceCar(0, 8f);
        TrafficVehicle v = scene.Traffic.Find(car)!;
        float highest = 0f;
        scene.Host.RunUntil(() =>
        {
            // The height is sampled at each poll, since the car is down again when the run ends
            // past 40 m.
            highest = MathF.Max(highest, car.transform.position.Y);
            return v.laneDistance > 40f || v.turn >= 0;
        }, 10f);
        Assert.Equal(1f, highest, 3);
        Assert.Equal(0f, car.transform.position.Y, 3);
    }

    [Fact]
    public void Driving_allocates_nothing_once_the_cars_are_out()
    {
        using var scene = new TrafficScene();
        // The pedestrian makes the obstacle check find something during the measured time. Lane 4
        // is not among the multiples of 3 that the cars are placed on.
        TrafficScene.Pedestrian(scene.Network.lanes[4].PointAt(20f));
        for (int i = 0; i < 12; i++) scene.PlaceCar(i * 3, 12f);
        scene.Host.RunSeconds(2f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        scene.Host.RunSeconds(5f);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // A small allowance of under 1 KB over five seconds: an allocation for each car on each
        // frame would be far above it.
        Assert.True(allocated < 1024, $"{allocated} bytes allocated over 5 s of driving");
    }
}
