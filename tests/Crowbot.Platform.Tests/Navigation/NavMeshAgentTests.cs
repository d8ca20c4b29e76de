/*
 * Drives navigation agents through a simulated game loop and checks where they end up, what they
 * report on the way and what they log. A test opens a HeadlessHost, installs a mesh through the
 * static NavMesh, spawns agents on it, gives them destinations, and then runs frames by hand and
 * asserts on the result. That order matters, because agents are placed against whatever mesh is
 * current. Setting a destination is expected to answer at once, with the route and remaining
 * distance readable before a frame has run, while movement, turning and pushing apart happen only
 * as frames run.
 */
using System.Numerics;
using Crowbot.Platform.Core;
using Crowbot.Platform.Hosting;
using Crowbot.Platform.Navigation;
using Xunit;

namespace Crowbot.Platform.Tests.Navigation;

/// <summary>
/// Sixty frames make one second here, so loop limits such as 60 * 20 read as twenty seconds. Tests
/// that don't set the tuning themselves lean on the agent's defaults: 3.5 m/s, 8 m/s² and 120
/// degrees a second. Changing a default shifts their expected numbers.
/// </summary>
public class NavMeshAgentTests
{
    /// <summary>
    /// Call this only after the host and the mesh are in place, since some tests read isOnNavMesh
    /// or set a destination straight afterwards.
    /// </summary>
    private static NavMeshAgent Spawn(string name, Vector3 position)
    {
        // The position is set before the component is added, so the agent never exists at the
        // origin, which in the plaza scene lies inside the building.
        var go = new GameObject(name);
        go.transform.position = position;
        return go.AddComponent<NavMeshAgent>();
    }

    /// <summary>
    /// Height is dropped, so the result is the distance on the ground plane.
    /// </summary>
    private static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    /// <summary>
    /// The stopping distance of 0 is the strict case: the arrival test then passes only if
    /// remainingDistance comes down to exactly 0. With 2 the agent may halt short, yet must end in
    /// the same state.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(2f)]
    public void Walks_round_a_building_to_a_point_behind_it_without_entering_it(float stoppingDistance)
    {
        using var host = new HeadlessHost();
        NavMesh.SetData(NavTestScenes.PlazaWithBuilding());
        NavMeshAgent agent = Spawn("walker", new Vector3(-15f, 0f, 0.3f));
        agent.stoppingDistance = stoppingDistance;
        var target = new Vector3(10f, 0f, 0f);

        Assert.True(agent.SetDestination(target));
        Assert.True(agent.hasPath);
        Assert.False(agent.pathPending);
        // Hugging the grown corners at 5.5 m gives about 10.8 + 11 + 7.1 = 28.9 m, so the range
        // takes in a good route but not one through the block.
        Assert.InRange(agent.remainingDistance, 26f, 30f); // round the block, not the 25 m straight line
        Assert.Equal(target, agent.destination, new ApproxVector(1e-3f));

        bool arrived = false;
        for (int frame = 0; frame < 60 * 20 && !arrived; frame++)
        {
            host.RunFrames(1);
            Vector3 p = agent.transform.position;
            // Tested after each frame rather than at the end, because a route cutting a corner
            // would be inside for only a few frames.
            Assert.False(MathF.Abs(p.X) < 5f && MathF.Abs(p.Z) < 5f, $"frame {frame}: inside the building at {p}");
            arrived = agent.remainingDistance <= agent.stoppingDistance;
        }
        Assert.True(arrived);
        Assert.InRange(Flat(agent.transform.position, target), 0f, stoppingDistance + 0.05f);
        // Arriving drops the path and zeroes the distance, even when the agent stopped 2 m short
        // of the target.
        Assert.False(agent.hasPath);
        Assert.Equal(0f, agent.remainingDistance);
        // An agent that has arrived must not creep or jitter, so half a second later it still has
        // to be in the same place.
        Vector3 rest = agent.transform.position;
        host.RunFrames(30);
        Assert.Equal(rest, agent.transform.position, new ApproxVector(1e-4f));
    }

    /// <summary>
    /// At 1000 m/s² one frame adds up to 16.7 m/s, so even the 6 m/s case is at full speed well
    /// within the six warm-up frames. The following 60 frames last one second, which makes the
    /// metres covered equal to the speed. The 50 m route is long enough that braking at its end
    /// plays no part.
    /// </summary>
    [Theory]
    [InlineData(2f)]
    [InlineData(3.5f)]
    [InlineData(6f)]
    public void Covers_its_speed_in_a_second_once_at_speed(float speed)
    {
        using var host = new HeadlessHost();
        NavMesh.SetData(NavMeshBuilder.Build(NavTestScenes.Settings(), new[] { NavTestScenes.Plaza(60f) }));
        NavMeshAgent agent = Spawn("runner", new Vector3(-25f, 0f, 0f));
        agent.speed = speed;
        agent.acceleration = 1000f;
        agent.SetDestination(new Vector3(25f, 0f, 0f));
        host.RunFrames(6);
        float before = agent.transform.position.X;
        host.RunFrames(60);
        Assert.Equal(speed, agent.transform.position.X - before, 1);
        Assert.Equal(speed, agent.velocity.Length(), 2);
    }

    /// <summary>
    /// Uses the default speed and acceleration. The expected distance is 0.766 m while speeding up
    /// plus 1.969 m at full speed, about 2.73 m, and adding speed before each step accounts for
    /// roughly 0.03 m more.
    /// </summary>
    [Fact]
    public void Accelerates_from_standing()
    {
        using var host = new HeadlessHost();
        NavMesh.SetData(NavMeshBuilder.Build(NavTestScenes.Settings(), new[] { NavTestScenes.Plaza(60f) }));
        NavMeshAgent agent = Spawn("runner", new Vector3(-25f, 0f, 0f));
        agent.SetDestination(new Vector3(25f, 0f, 0f));
        host.RunFrames(60);
        // 3.5 m/s reached after 3.5 / 8 s: 0.77 m while speeding up, then 0.5625 s at full speed.
        float expected = 0.5f * 8f * (3.5f / 8f) * (3.5f / 8f) + 3.5f * (1f - 3.5f / 8f);
        // Speed is raised before each frame's step, so the frames run a hair ahead of the exact curve.
        Assert.InRange(agent.transform.position.X + 25f, expected, expected + 0.05f);
    }

    /// <summary>
    /// Stopping by flag and stopping by time scale are separate routes to standing still, and
    /// neither may lose the path. The same held position serves for both halves, so the agent must
    /// not slip a step between them.
    /// </summary>
    [Fact]
    public void Stands_still_while_stopped_or_paused_and_resumes_after()
    {
        using var host = new HeadlessHost();
        NavMesh.SetData(NavMeshBuilder.Build(NavTestScenes.Settings(), new[] { NavTestScenes.Plaza(60f) }));
        NavMeshAgent agent = Spawn("walker", new Vector3(-25f, 0f, 0f));
        agent.SetDestination(new Vector3(25f, 0f, 0f));
        host.RunFrames(30);

        agent.isStopped = true;
        Vector3 held = agent.transform.position;
        host.RunFrames(30);
        // Compared without a tolerance: a stopped agent may not move at all, and its velocity must
        // read zero rather than keep the last walking value.
        Assert.Equal(held, agent.transform.position);
        Assert.Equal(Vector3.Zero, agent.velocity);
        Assert.True(agent.hasPath);

        agent.isStopped = false;
        Time.timeScale = 0f;
        try
        {
            host.RunFrames(30);
            Assert.Equal(held, agent.transform.position);
        }
        finally
        {
            // The time scale is static, so it is put back even if the assertion above throws. The
            // resume check below needs it at 1 as well.
            Time.timeScale = 1f;
        }
        host.RunFrames(30);
        // Half a second from standing covers about 0.98 m at the default acceleration, so 0.5 m
        // leaves room.
        Assert.True(agent.transform.position.X > held.X + 0.5f);
    }

    /// <summary>
    /// Follows one agent through three kinds of request: too far off the mesh (refused, path
    /// dropped), slightly off it (moved onto the edge) and not a number (refused, path kept).
    /// </summary>
    [Fact]
    public void A_destination_off_the_mesh_stops_the_agent_and_is_logged_once()
    {
        using var host = new HeadlessHost();
        using var log = new LogCapture();
        NavMesh.SetData(NavTestScenes.PlazaWithBuilding());
        NavMeshAgent agent = Spawn("lost", new Vector3(-15f, 0f, 0f));
        Assert.True(agent.SetDestination(new Vector3(15f, 0f, 15f)));
        host.RunFrames(20);
        Assert.True(agent.hasPath);

        // The plaza ends at x = 20, so this point is 60 m away from it. The second call uses
        // another point to show that the log is held back for repeated failures, not just for the
        // same destination.
        Assert.False(agent.SetDestination(new Vector3(80f, 0f, 0f)));
        Assert.False(agent.SetDestination(new Vector3(80f, 0f, 5f)));
        // A chaser keeps asking every frame: once said, asking again costs nothing.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++) Assert.False(agent.SetDestination(new Vector3(80f, 0f, i)));
        // The counter is read before Assert.Equal is entered, so the assertion's own allocations
        // don't count. The two refusals above have already written the log line and run the code
        // once.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.False(agent.hasPath);
        Assert.Equal(0f, agent.remainingDistance);
        Vector3 held = agent.transform.position;
        host.RunFrames(30);
        Assert.Equal(held, agent.transform.position, new ApproxVector(1e-4f));
        Assert.Equal(1, log.Count("lost: destination"));

        // Within the snap distance of the mesh is fine: the destination moves onto it.
        Assert.True(agent.SetDestination(new Vector3(22f, 0f, 0f)));
        // Two metres beyond the edge is within snapping range, so the destination reads back as
        // the edge at 20, not the 22 that was asked for.
        Assert.Equal(20f, agent.destination.X, 2);
        Assert.False(agent.SetDestination(new Vector3(float.NaN, 0f, 0f)));
        // Unlike a destination off the mesh, a NaN one leaves the route to x = 20 standing.
        Assert.True(agent.hasPath);
    }

    /// <summary>
    /// Both the refused destination and the sixty frames give the agent a reason to complain, yet
    /// one line is all that may appear. Warp then has to bring it back into full use without a new
    /// component.
    /// </summary>
    [Fact]
    public void An_agent_off_the_mesh_stands_still_and_says_so_once()
    {
        using var host = new HeadlessHost();
        using var log = new LogCapture();
        NavMesh.SetData(NavTestScenes.PlazaWithBuilding());
        NavMeshAgent agent = Spawn("Stray", new Vector3(0f, 0f, 0f)); // in the middle of the building
        Assert.False(agent.isOnNavMesh);
        Assert.False(agent.SetDestination(new Vector3(15f, 0f, 0f)));
        host.RunFrames(60);
        Assert.Equal(Vector3.Zero, agent.transform.position);
        Assert.Equal(1, log.Count("Stray: navigation agent is not on the navigation mesh"));

        Assert.True(agent.Warp(new Vector3(-15f, 0f, 0f)));
        Assert.True(agent.isOnNavMesh);
        Assert.True(agent.SetDestination(new Vector3(-10f, 0f, 0f)));
        // Two seconds cover about 6.2 m at the default speed, enough for the 5 m walk.
        host.RunFrames(120);
        Assert.Equal(-10f, agent.transform.position.X, 2);
    }

    /// <summary>
    /// The building's wall is at 5 m and its margin reaches 5.5 m, so x = 5.3 is off the mesh by
    /// 0.2 m. Such a small gap must be bridged, in contrast to an agent in the middle of the block,
    /// which stays put.
    /// </summary>
    [Fact]
    public void An_agent_placed_a_hair_inside_a_wall_margin_steps_onto_the_mesh()
    {
        using var host = new HeadlessHost();
        NavMesh.SetData(NavTestScenes.PlazaWithBuilding());
        NavMeshAgent agent = Spawn("close", new Vector3(5.3f, 0f, 0f));
        Assert.True(agent.SetDestination(new Vector3(15f, 0f, 0f)));
        host.RunSeconds(5f);
        Assert.Equal(15f, agent.transform.position.X, 2);
    }

    [Fact]
    public void A_crowd_sent_to_one_point_spreads_round_it()
    {
        using var host = new HeadlessHost();
        // A wall in front of the point: those from the south come round both its ends at once and jam.
        NavMesh.SetData(NavMeshBuilder.Build(NavTestScenes.Settings(), new[]
        {
            NavTestScenes.Plaza(60f),
            NavMeshBuildSource.Obstacle(new Vector3(0f, 5f, 3f), new Vector3(8f, 10f, 2f)),
        }));
        // A fixed seed gives the same starting places on each run, so a failure can be repeated.
        var rng = new System.Random(3);
        var agents = new List<NavMeshAgent>();
        var target = new Vector3(0f, 0f, 10f);
        while (agents.Count < 30)
        {
            float angle = (float)(rng.NextDouble() * Math.PI * 2);
            float distance = 10f + (float)rng.NextDouble() * 15f;
            // The 0.6 flattens the ring: starts lie 10 to 25 m out along x but 6 to 15 m along z,
            // which keeps them between z = -5 and 25 on a plaza reaching 30.
            Vector3 p = target + new Vector3(MathF.Sin(angle) * distance, 0f, MathF.Cos(angle) * distance * 0.6f);
            // Points that fall on the wall or its margin are thrown away and drawn again, so the
            // loop counts accepted agents rather than attempts.
            if (NavMesh.data!.IsWalkable(p)) agents.Add(Spawn("person" + agents.Count, p));
        }
        foreach (NavMeshAgent a in agents) Assert.True(a.SetDestination(target));
        host.RunSeconds(20f);

        float minPair = float.MaxValue;
        for (int i = 0; i < agents.Count; i++)
        {
            Vector3 p = agents[i].transform.position;
            Assert.True(NavMesh.data!.IsWalkable(p));
            Assert.InRange(Flat(p, target), 0f, 6f);
            // Starting j at i + 1 visits each pair once and never measures an agent against
            // itself.
            for (int j = i + 1; j < agents.Count; j++) minPair = MathF.Min(minPair, Flat(p, agents[j].transform.position));
        }
        // Full clearance would be two radii. The bound of 0.6 of one radius allows squeezing in
        // the crush but not agents standing in each other.
        Assert.True(minPair > 0.6f * agents[0].radius, $"closest pair {minPair} m apart");
        // And they have settled: nobody is still pressing on.
        int walking = 0;
        foreach (NavMeshAgent a in agents) if (a.hasPath) walking++;
        // Only a few can stand on the point itself, so the others must give up their paths while
        // still some way off instead of pushing for ever.
        Assert.Equal(0, walking);
    }

    /// <summary>
    /// With identical positions there is no direction from one agent to the other, so the push has
    /// to find one itself. Neither agent has a destination, which shows that idle agents are
    /// separated too.
    /// </summary>
    [Fact]
    public void Two_agents_on_the_same_spot_are_pushed_apart()
    {
        using var host = new HeadlessHost();
        NavMesh.SetData(NavMeshBuilder.Build(NavTestScenes.Settings(), new[] { NavTestScenes.Plaza(20f) }));
        NavMeshAgent a = Spawn("a", new Vector3(1f, 0f, 1f));
        NavMeshAgent b = Spawn("b", new Vector3(1f, 0f, 1f));
        host.RunSeconds(2f);
        Assert.InRange(Flat(a.transform.position, b.transform.position), 0.95f, 1.05f);
    }

    /// <summary>
    /// At 120 degrees a second the agent has turned 60 after half a second and reaches 90 after
    /// 0.75 s. The check at one second therefore also catches overshooting, and the x and z angles
    /// catch any tilt.
    /// </summary>
    [Fact]
    public void Turns_about_the_vertical_axis_only_at_its_angular_speed()
    {
        using var host = new HeadlessHost();
        NavMesh.SetData(NavMeshBuilder.Build(NavTestScenes.Settings(), new[] { NavTestScenes.Plaza(60f) }));
        NavMeshAgent agent = Spawn("turner", new Vector3(-20f, 0f, 0f));
        agent.SetDestination(new Vector3(20f, 0f, 0f)); // +x: yaw 90, from facing +z
        host.RunSeconds(0.5f);
        Assert.Equal(60f, agent.transform.eulerAngles.Y, 0);
        host.RunSeconds(0.5f);
        Vector3 e = agent.transform.eulerAngles;
        Assert.Equal(90f, e.Y, 1);
        Assert.Equal(0f, e.X, 3);
        Assert.Equal(0f, e.Z, 3);
    }

    [Fact]
    public void Follows_the_ground_up_a_ramp_onto_a_deck()
    {
        using var host = new HeadlessHost();
        // A rise of 3 m over 10 m gives about 16.7 degrees and a sloping length of about 10.44 m,
        // close to the 10.4 m given to the ramp below.
        float slope = MathF.Atan(3f / 10f) * 180f / MathF.PI;
        NavMesh.Bake(NavTestScenes.Settings(), new[]
        {
            NavTestScenes.Plaza(40f),
            NavMeshBuildSource.Walkable(new Vector3(10f, 3f, 10f), new Vector2(10f, 10f)),
            NavMeshBuildSource.Walkable(new Vector3(10f, 1.5f, 0f), new Vector2(3f, 10.4f), 0f, NavMesh.WalkableArea, slope),
        });
        NavMeshAgent agent = Spawn("climber", new Vector3(10f, 0f, -10f));
        Assert.True(agent.SetDestination(new Vector3(10f, 3f, 12f)));
        float midway = float.NaN;
        for (int i = 0; i < 60 * 15 && agent.hasPath; i++)
        {
            host.RunFrames(1);
            Vector3 p = agent.transform.position;
            // Takes the height only in the first frame at or past z = 0, the middle of the ramp.
            // If the agent never gets there the value stays NaN and the assertion below fails.
            if (float.IsNaN(midway) && p.Z >= 0f) midway = p.Y;
        }
        Assert.Equal(1.5f, midway, 1);
        Assert.Equal(3f, agent.transform.position.Y, 2);
        Assert.Equal(12f, agent.transform.position.Z, 2);
    }

    /// <summary>
    /// Checks the usual patrol loop, in which remainingDistance alone decides when to move on. Six
    /// arrivals over three points make two rounds, about 180 m or 36 s at 5 m/s, within the limit
    /// of 60 s.
    /// </summary>
    [Fact]
    public void Patrolling_on_remaining_distance_visits_way_point_after_way_point()
    {
        using var host = new HeadlessHost();
        NavMesh.SetData(NavTestScenes.PlazaWithBuilding());
        NavMeshAgent agent = Spawn("patrol", new Vector3(-15f, 0f, -15f));
        agent.speed = 5f;
        Assert.Equal(0f, agent.remainingDistance); // never sent anywhere
        var points = new[] { new Vector3(15f, 0f, -15f), new Vector3(15f, 0f, 15f), new Vector3(-15f, 0f, 15f) };
        int next = 0, reached = 0;
        agent.destination = points[next];
        for (int frame = 0; frame < 60 * 60 && reached < 6; frame++)
        {
            host.RunFrames(1);
            if (agent.remainingDistance <= agent.stoppingDistance)
            {
                Assert.InRange(Flat(agent.transform.position, points[next]), 0f, 0.05f);
                reached++;
                next = (next + 1) % points.Length;
                agent.destination = points[next];
                // Read before another frame runs. If the distance stayed at 0 until the new route
                // was followed, the loop would count way points the agent had never visited.
                Assert.True(agent.remainingDistance > 20f, "a far destination never reads as reached");
            }
        }
        Assert.Equal(6, reached);
    }

    [Fact]
    public void Chasing_a_moving_target_set_every_frame_catches_it()
    {
        using var host = new HeadlessHost();
        NavMesh.SetData(NavTestScenes.PlazaWithBuilding());
        NavMeshAgent agent = Spawn("chaser", new Vector3(-15f, 0f, -15f));
        var target = new GameObject("target");
        float t = 0f;
        bool caught = false;
        for (int frame = 0; frame < 60 * 30 && !caught; frame++)
        {
            t += 1f / 60f;
            // The target circles at 12 × 0.2 = 2.4 m/s, slower than the agent's 3.5 m/s, so it can
            // be caught. A radius of 12 m also stays clear of the building's corners, about 7.8 m
            // out with the margin.
            target.transform.position = new Vector3(MathF.Cos(t * 0.2f) * 12f, 0f, MathF.Sin(t * 0.2f) * 12f);
            agent.SetDestination(target.transform.position);
            host.RunFrames(1);
            caught = Flat(agent.transform.position, target.transform.position) < 0.5f;
        }
        Assert.True(caught);
    }

    /// <summary>
    /// Counts path searches through requestCount to show when a new destination reuses the present
    /// route. Partial routes get their own case because they end short of the target, so the
    /// route's end can't stand in for the target when judging how far it moved.
    /// </summary>
    [Theory]
    [InlineData(false)] // a complete route round the building
    [InlineData(true)]  // a partial route: the search budget runs out long before the far corner of the blocks
    public void A_target_that_drifts_a_little_keeps_the_route_and_one_that_moved_far_is_searched_again(bool partial)
    {
        using var host = new HeadlessHost();
        NavMeshData data = partial ? NavTestScenes.Blocks(1024) : NavTestScenes.PlazaWithBuilding();
        NavMesh.SetData(data);
        NavMeshAgent agent = Spawn("chaser", partial ? new Vector3(30f, 0f, 30f) : new Vector3(-15f, 0f, -15f));
        Vector3 target = partial ? new Vector3(147.5f, 0f, 147.5f) : new Vector3(15f, 0f, 15f);
        Vector3 drift = partial ? new Vector3(0f, 0f, -0.05f) : new Vector3(-0.02f, 0f, 0f);
        Assert.True(agent.SetDestination(target));
        Assert.Equal(partial ? NavMeshPathStatus.PathPartial : NavMeshPathStatus.PathComplete, agent.pathStatus);
        // Taken after the first SetDestination, so that search is already part of the baseline.
        int requests = data.Pathfinder.requestCount;

        // Over the 30 frames the target drifts 0.6 m in the complete case and 1.5 m in the partial
        // one. No search may be made, yet the destination must keep up with the target.
        for (int frame = 0; frame < 30; frame++)
        {
            target += drift;
            Assert.True(agent.SetDestination(target));
            host.RunFrames(1);
        }
        Assert.Equal(requests, data.Pathfinder.requestCount);
        Assert.Equal(target, agent.destination, new ApproxVector(1e-3f));

        Vector3 far = partial ? new Vector3(147.5f, 0f, 60f) : new Vector3(-15f, 0f, 15f);
        Assert.True(agent.SetDestination(far));
        // Exactly one more search: the jumps are 30 m and 87.5 m, too far for the old route to be
        // patched.
        Assert.Equal(requests + 1, data.Pathfinder.requestCount);
        Assert.Equal(far, agent.destination, new ApproxVector(1e-3f));
    }

    /// <summary>
    /// Distance alone would let the route be kept: the target is about 137 m away, which allows
    /// nearly 14 m, and it moves only 6 m. The wall between the old and new points has to force the
    /// search.
    /// </summary>
    [Fact]
    public void A_target_that_slips_behind_a_wall_is_searched_again_however_little_it_moved()
    {
        using var host = new HeadlessHost();
        NavMeshData data = NavTestScenes.Blocks(16384);
        NavMesh.SetData(data);
        // Far away, so the tolerance (a tenth of the distance) is much wider than the courtyard's wall is thick.
        var start = new Vector3(147.5f, 0f, 2.5f);
        NavMeshAgent agent = Spawn("chaser", start);
        Assert.True(agent.SetDestination(new Vector3(15f, 0f, 39f))); // in the courtyard, open to +z only
        Assert.Equal(NavMeshPathStatus.PathComplete, agent.pathStatus);
        int requests = data.Pathfinder.requestCount;

        var behind = new Vector3(15f, 0f, 33f); // 6 m south, on the street beyond the courtyard's back wall
        Assert.True(agent.SetDestination(behind));
        Assert.Equal(requests + 1, data.Pathfinder.requestCount);
        NavMeshAgent fresh = Spawn("fresh", start);
        Assert.True(fresh.SetDestination(behind));
        // A second agent with no earlier route gives the right length for comparison. No frames
        // have run, so both still stand on the same spot and haven't been pushed apart.
        Assert.Equal(fresh.remainingDistance, agent.remainingDistance, 0.01f);
    }

    /// <summary>
    /// For callers that move the object themselves. After two seconds the simulated agent has gone
    /// about 6.2 m, to x = -13.8, and only nextPosition and remainingDistance may show it.
    /// </summary>
    [Fact]
    public void Without_position_updates_it_simulates_but_leaves_the_object_alone()
    {
        using var host = new HeadlessHost();
        NavMesh.SetData(NavMeshBuilder.Build(NavTestScenes.Settings(), new[] { NavTestScenes.Plaza(60f) }));
        NavMeshAgent agent = Spawn("ghost", new Vector3(-20f, 0f, 0f));
        agent.updatePosition = false;
        agent.updateRotation = false;
        agent.SetDestination(new Vector3(20f, 0f, 0f));
        host.RunSeconds(2f);
        Assert.Equal(new Vector3(-20f, 0f, 0f), agent.transform.position);
        Assert.Equal(Quaternion.Identity, agent.transform.rotation);
        Assert.True(agent.nextPosition.X > -15f);
        Assert.True(agent.remainingDistance < 35f);
    }

    /// <summary>
    /// Settings must carry over from the template, but paths must not be shared: each copy gets its
    /// own goal and the template never receives one.
    /// </summary>
    [Fact]
    public void Copies_of_a_template_walk_on_their_own_and_a_destroyed_one_drops_out()
    {
        using var host = new HeadlessHost();
        NavMesh.SetData(NavMeshBuilder.Build(NavTestScenes.Settings(), new[] { NavTestScenes.Plaza(60f) }));
        GameObject template = GameObject.CreateTemplate("person");
        NavMeshAgent model = template.AddComponent<NavMeshAgent>();
        model.speed = 2f;
        model.stoppingDistance = 1f;

        var copies = new List<NavMeshAgent>();
        for (int i = 0; i < 3; i++)
        {
            GameObject copy = EngineObject.Instantiate(template, new Vector3(-20f, 0f, i * 3f), Quaternion.Identity);
            NavMeshAgent agent = copy.GetComponent<NavMeshAgent>()!;
            Assert.Equal(2f, agent.speed);
            Assert.Equal(1f, agent.stoppingDistance);
            Assert.True(agent.SetDestination(new Vector3(-20f + (i + 1) * 5f, 0f, i * 3f)));
            copies.Add(agent);
        }
        Assert.False(model.hasPath);
        host.RunFrames(10);
        // Destroyed in mid-walk, with its neighbours still moving, so the remaining agents have to
        // go on without it.
        EngineObject.Destroy(copies[1].gameObject);
        host.RunSeconds(12f);
        // The step of 2 skips the destroyed copy at index 1. The farthest goal is 15 m off, about
        // 7 s at 2 m/s, and 1.05 is the stopping distance plus 5 cm.
        for (int i = 0; i < 3; i += 2)
        {
            Assert.False(copies[i].hasPath);
            Assert.InRange(Flat(copies[i].transform.position, new Vector3(-20f + (i + 1) * 5f, 0f, i * 3f)), 0f, 1.05f);
        }
    }

    [Fact]
    public void Walking_agents_allocate_nothing_per_frame()
    {
        using var host = new HeadlessHost();
        NavMesh.SetData(NavTestScenes.PlazaWithBuilding());
        var agents = new List<NavMeshAgent>();
        for (int i = 0; i < 20; i++)
        {
            NavMeshAgent a = Spawn("a" + i, new Vector3(-18f + i * 0.9f, 0f, -15f));
            a.SetDestination(new Vector3(18f - i * 0.9f, 0f, 15f));
            agents.Add(a);
        }
        // Lets first-use costs such as growing buffers happen before counting starts.
        host.RunFrames(30);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int f = 0; f < 60; f++)
        {
            host.RunFrames(1);
            // Every fourth agent gets a new target each frame, sliding from x = 18 to 12.1, so
            // changing destinations is held to zero allocation along with walking.
            for (int i = 0; i < agents.Count; i += 4) agents[i].SetDestination(new Vector3(18f - f * 0.1f, 0f, 15f));
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
