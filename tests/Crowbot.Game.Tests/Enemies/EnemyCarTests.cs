/*
 * Tests an enemy car that chases the player over a baked navigation mesh but may drive only on its
 * street area. StreetCross bakes the map and Car places a car limited to those streets; each test
 * bakes first, then adds the robot and the car. Frames are then run while the robot is moved or
 * hidden, and isChasing and the car's position show its decision.
 */
using System.Numerics;
using Crowbot.Game.Enemies;
using Crowbot.Platform.Core;
using Crowbot.Platform.Navigation;
using Xunit;

namespace Crowbot.Game.Tests.Enemies;

public class EnemyCarTests : EnemyTestBase
{
    /// <summary>
    /// An area index, not a mask: the code shifts it, so 1 &lt;&lt; 2 gives the mask value 4.
    /// </summary>
    private const int StreetArea = 2;

    /// <summary>Pavement everywhere, a cross of streets through the middle, and a block in each corner.</summary>
    private static NavMeshData StreetCross()
    {
        // The streets are 8 wide and lie over the pavement, so their kerbs are 4 units from the
        // centre lines.
        var sources = new List<NavMeshBuildSource>
        {
            NavMeshBuildSource.Walkable(Vector3.Zero, new Vector2(120f, 120f)),
            NavMeshBuildSource.Walkable(Vector3.Zero, new Vector2(120f, 8f), area: StreetArea),
            NavMeshBuildSource.Walkable(Vector3.Zero, new Vector2(8f, 120f), area: StreetArea),
        };
        foreach (var (x, z) in new[] { (1, 1), (1, -1), (-1, 1), (-1, -1) })
        {
            // Each block is 40 wide and centred 32 out, so it spans 12 to 52 and leaves pavement
            // between 4 and 12.
            sources.Add(NavMeshBuildSource.Obstacle(new Vector3(x * 32f, 5f, z * 32f), new Vector3(40f, 10f, 40f)));
        }
        return NavMesh.Bake(new NavMeshBuildSettings { cellSize = 0.5f, agentRadius = 0.5f }, sources);
    }

    /// <summary>
    /// The agent is added before the car behaviour. A chase starts within 80 and ends beyond 100;
    /// the gap stops a player near one limit from switching it on and off.
    /// </summary>
    private static EnemyCar Car(Vector3 position)
    {
        var go = new GameObject("Enemy Car");
        go.transform.position = position;
        NavMeshAgent agent = go.AddComponent<NavMeshAgent>();
        agent.radius = 1f;
        EnemyCar car = go.AddComponent<EnemyCar>();
        car.roadAreaMask = 1 << StreetArea;
        car.chaseRange = 80f;
        car.giveUpRange = 100f;
        return car;
    }

    [Fact]
    public void It_hunts_the_player_along_the_streets_only()
    {
        FreeMode();
        NavMeshData mesh = StreetCross();
        // The player waits on the pavement round the corner, a step from the kerb.
        Robot(new Vector3(30f, 0f, 5.5f));
        EnemyCar car = Car(new Vector3(0f, 0f, -45f));
        bool offStreet = false;
        float closest = float.MaxValue;
        for (int i = 0; i < 64 * 12; i++)
        {
            Host.RunFrames(1);
            // Accumulates over all 768 frames, so a single frame off the street fails the test
            // even if the car returns.
            offStreet |= !mesh.IsWalkable(car.transform.position, 1 << StreetArea);
            closest = MathF.Min(closest, Vector3.Distance(car.transform.position, Scene.Robot.transform.position));
        }
        Assert.True(car.isChasing);
        Assert.False(offStreet, "the car left the streets");
        // The limit of 3 exceeds the 1.5 units to the kerb, so the car can meet it without leaving
        // the street.
        Assert.True(closest < 3f, $"it came within {closest:F1} m of the player");
        Assert.True(car.agent!.speed > 10f);
    }

    [Fact]
    public void It_waits_until_the_player_comes_near_and_gives_up_when_the_player_gets_away()
    {
        FreeMode();
        StreetCross();
        GameObject robot = Robot(new Vector3(0f, 0f, 55f));
        EnemyCar car = Car(new Vector3(0f, 0f, -50f));
        // Narrower ranges than the helper's. The first gap of 105 is outside both, and moving the
        // player to z = 5 makes it 55, inside 60.
        car.chaseRange = 60f;
        car.giveUpRange = 90f;
        Host.RunSeconds(1f);
        Assert.False(car.isChasing);
        Assert.Equal(new Vector3(0f, 0f, -50f), car.transform.position);

        robot.transform.position = new Vector3(0f, 0f, 5f);
        Host.RunFrames(2);
        Assert.True(car.isChasing);
        Host.RunSeconds(1f);
        robot.transform.position = new Vector3(200f, 0f, 200f);
        Host.RunFrames(2);
        Assert.False(car.isChasing);
        Vector3 parked = car.transform.position;
        Host.RunSeconds(1f);
        // Half a unit allows for rolling to a stop once the chase is dropped.
        Assert.True(Vector3.Distance(parked, car.transform.position) < 0.5f);
    }

    [Fact]
    public void A_hidden_form_is_not_chased()
    {
        Crowbot.Game.Tests.Level.LevelScene s = FreeMode();
        StreetCross();
        Robot(new Vector3(0f, 0f, 5f));
        EnemyCar car = Car(new Vector3(0f, 0f, -30f));
        Host.RunFrames(2);
        Assert.True(car.isChasing);
        // The robot is hidden where it stands, well within range, so only its inactive state can
        // end the chase.
        s.Robot.SetActive(false);
        Host.RunFrames(2);
        Assert.False(car.isChasing);
    }

    [Fact]
    public void A_car_off_the_navigation_mesh_stays_parked_and_says_so_once()
    {
        FreeMode();
        StreetCross();
        Robot(new Vector3(300f, 0f, 10f));
        // The mesh ends 60 units from the centre, so x = 300 is off it. The player is just 10
        // units away, which rules out distance as the reason for staying parked.
        EnemyCar car = Car(new Vector3(300f, 0f, 0f));
        Host.RunSeconds(2f);
        Assert.Equal(new Vector3(300f, 0f, 0f), car.transform.position);
        Assert.Equal(1, Log.Count("navigation agent is not on the navigation mesh"));
    }
}
