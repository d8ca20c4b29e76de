/*
 * Runs the people spawner and the despawner in a simulated free-mode level and checks when people
 * appear, where they are placed and when they are removed. Spawning builds the level, a mesh, a
 * population and a spawner at the origin; a test then puts a body on the watched layer, steps the
 * Host and compares population.currentHumans with what People finds. The population holds the cap,
 * the templates and the running count that placements, removals and deaths all change. The removal
 * tests build their people with Despawner instead, because there the distance runs from the player
 * and not from a spawner.
 */
using System.Numerics;
using Crowbot.Game.Enemies;
using Crowbot.Game.Tests.Level;
using Crowbot.Platform.Core;
using Crowbot.Platform.Physics;
using Crowbot.Platform.Rendering;
using Xunit;

namespace Crowbot.Game.Tests.Enemies;

public class SpawnerTests : EnemyTestBase
{
    /// <summary>
    /// A layer index: Body takes it as it stands, while the spawner wants a mask, so Spawning
    /// passes 1 &lt;&lt; 8.
    /// </summary>
    private const int Watched = 8;

    /// <summary>A person template: tagged "Human", with or without a body the crowding test can find.</summary>
    private static GameObject Person(bool withBody = false)
    {
        GameObject t = GameObject.CreateTemplate("Person");
        t.tag = CreateAI.HumanTag;
        if (withBody) t.AddComponent<CapsuleCollider>();
        // The Marker lets People find the copies made from this template. The template itself is
        // not counted: the full-population test gets 0 while one exists.
        t.AddComponent<Marker>();
        return t;
    }

    /// <summary>
    /// A mesh size of 0 skips the bake, so a test can lay its own mesh or have none. People get no
    /// collider by default, so those already placed do not crowd out the next spot.
    /// </summary>
    private (LevelScene scene, AIContoller population, CreateAI spawner) Spawning(float meshSize = 160f, bool withBodies = false,
        int maxHumans = 10, float rest = 2f)
    {
        LevelScene s = FreeMode();
        s.Ui.startSpawning = true;
        if (meshSize > 0f) BakePlaza(meshSize);
        AIContoller population = EnemyBuilder.CreatePopulation(new[] { Person(withBodies) }, maxHumans);
        CreateAI spawner = EnemyBuilder.CreateSpawner(Vector3.Zero, 1 << Watched, rest);
        // The player stands 400 m from the spawner, far outside its band, so only the bodies a
        // test adds can wake it.
        s.Robot.transform.position = new Vector3(0f, 0f, -400f);
        return (s, population, spawner);
    }

    /// <summary>
    /// Counts the objects in the scene, independently of the population's counter, so a test can
    /// tell a real placement from a changed number.
    /// </summary>
    private static int People() => GameObject.FindObjectsOfType<Marker>().Length;

    /// <summary>
    /// Both ends of the band are open: a body wakes the spawner only when 20 &lt; distance &lt; 50.
    /// The 2 s rest outlasts the two frames run here, so a waking body gives exactly one person.
    /// </summary>
    [Theory]
    [InlineData(20f, false)]    // exactly 20 does not wake it
    [InlineData(20.01f, true)]
    [InlineData(35f, true)]
    [InlineData(49.99f, true)]
    [InlineData(50f, false)]    // exactly 50 does not either
    [InlineData(10f, false)]
    [InlineData(120f, false)]
    public void Only_a_body_at_a_middle_distance_wakes_a_spawner(float distance, bool wakes)
    {
        var (_, population, spawner) = Spawning();
        Body("Walker", new Vector3(0f, 0f, distance), Watched);
        Host.RunFrames(2);
        Assert.Equal(wakes ? 1 : 0, population.currentHumans);
        Assert.Equal(wakes ? 1 : 0, People());
        Assert.Equal(wakes, spawner.restRemaining > 0f);
    }

    /// <summary>
    /// At 30 m the walker is inside the band, so its layer alone, 0 instead of 8, leaves the
    /// spawner asleep.
    /// </summary>
    [Fact]
    public void Bodies_off_the_watched_layers_do_not_wake_it()
    {
        var (_, population, _) = Spawning();
        Body("Walker", new Vector3(0f, 0f, 30f), 0);
        Host.RunFrames(5);
        Assert.Equal(0, population.currentHumans);
    }

    /// <summary>
    /// The rest begun by the first body does not hold back the second in the same frame. It then
    /// covers both: after 1 s, half of the 2 s rest, there are still two people.
    /// </summary>
    [Fact]
    public void Two_bodies_in_the_band_give_two_attempts_in_one_frame()
    {
        var (_, population, spawner) = Spawning();
        Body("Walker A", new Vector3(0f, 0f, 30f), Watched);
        Body("Walker B", new Vector3(30f, 0f, 0f), Watched);
        Host.RunFrames(2);
        Assert.Equal(2, population.currentHumans);
        Assert.Equal(2, People());
        Host.RunSeconds(1f);
        Assert.Equal(2, People());
    }

    [Fact]
    public void After_each_attempt_it_rests_and_then_tries_again()
    {
        var (_, population, spawner) = Spawning(rest: 2f);
        Body("Walker", new Vector3(0f, 0f, 30f), Watched);
        Host.RunFrames(1);
        Assert.Equal(1, population.currentHumans);
        Assert.Equal(2f, spawner.restRemaining, 3);
        // The first frame set the rest to 2 s, so 1.95 s is just too short for a second attempt,
        // and a further 0.1 s, 2.05 s in all, carries it past the end.
        Host.RunSeconds(1.95f);
        Assert.Equal(1, population.currentHumans);
        Host.RunSeconds(0.1f);
        Assert.Equal(2, population.currentHumans);
        foreach (Marker m in GameObject.FindObjectsOfType<Marker>())
        {
            Assert.True(Vector3.Distance(Vector3.Zero, m.transform.position) <= 200f + 200f);
            Assert.Equal(Quaternion.Identity, m.transform.rotation);
        }
    }

    [Fact]
    public void A_full_population_gets_no_one_but_the_spawner_still_rests()
    {
        var (_, population, spawner) = Spawning(maxHumans: 3);
        // Setting the counter by hand fills the population without one person in the scene, so the
        // cap of 3 is held against currentHumans and not against a count of objects.
        population.currentHumans = 3;
        Body("Walker", new Vector3(0f, 0f, 30f), Watched);
        Host.RunFrames(1);
        Assert.Equal(0, People());
        Assert.Equal(3, population.currentHumans);
        Assert.Equal(2f, spawner.restRemaining, 3);
    }

    /// <summary>
    /// A rest that has begun is frozen, not run down, while templates are missing, startSpawning is
    /// off or createHumans is off. Each 3 s wait is longer than the 2 s rest, so a running
    /// countdown would show. Each condition is restored before the next is broken, so that each is
    /// tested alone.
    /// </summary>
    [Fact]
    public void Without_templates_switched_off_or_outside_spawning_time_nothing_happens_and_the_rest_holds()
    {
        var (s, population, spawner) = Spawning();
        Body("Walker", new Vector3(0f, 0f, 30f), Watched);
        Host.RunFrames(1);
        Assert.Equal(2f, spawner.restRemaining, 3);

        GameObject[] templates = population.humansPrefabs;
        population.humansPrefabs = Array.Empty<GameObject>();
        Host.RunSeconds(3f);
        Assert.Equal(2f, spawner.restRemaining, 3);

        population.humansPrefabs = templates;
        s.Ui.startSpawning = false;
        Host.RunSeconds(3f);
        Assert.Equal(2f, spawner.restRemaining, 3);

        s.Ui.startSpawning = true;
        spawner.createHumans = false;
        Host.RunSeconds(3f);
        Assert.Equal(2f, spawner.restRemaining, 3);
        Assert.Equal(1, population.currentHumans);

        spawner.createHumans = true;
        // The frozen 2 s must still be waited out in full, which 2.1 s just covers.
        Host.RunSeconds(2.1f);
        Assert.Equal(2, population.currentHumans);
    }

    [Theory]
    [InlineData(23f, false)]   // a person's body reaches within 25 m of the only spot: refused
    [InlineData(27f, true)]    // the nearest one is farther: accepted
    public void A_spot_with_a_person_near_it_is_refused(float personDistance, bool placed)
    {
        // A single small island of mesh, so every attempt lands on the same spot.
        var (_, population, _) = Spawning(meshSize: 0f);
        BakePlaza(2f);
        // The bystander stands on layer 0 because 23 m and 27 m both lie in the waking band; on
        // the watched layer it would cause attempts of its own.
        Body("Bystander", new Vector3(personDistance, 0f, 0f), 0, CreateAI.HumanTag);
        Body("Walker", new Vector3(0f, 0f, 30f), Watched);
        Host.RunFrames(2);
        Assert.Equal(placed ? 1 : 0, population.currentHumans);
    }

    /// <summary>
    /// A failed attempt costs a rest just as a successful one does. Attempts fall at about 0, 2 and
    /// 4 s, which leaves about 1 s of rest when the 5 s are up.
    /// </summary>
    [Fact]
    public void Without_a_navigation_mesh_near_it_no_one_is_placed()
    {
        var (_, population, spawner) = Spawning(meshSize: 0f);
        Body("Walker", new Vector3(0f, 0f, 30f), Watched);
        Host.RunSeconds(5f);
        Assert.Equal(0, population.currentHumans);
        Assert.True(spawner.restRemaining > 0f);
    }

    [Fact]
    public void People_are_never_placed_inside_a_building()
    {
        // With no rest the spawner can try on each frame, about 320 times in 5 s at 64 frames a
        // second, and the cap is too high to interfere. That gives a large sample of spots.
        var (_, population, spawner) = Spawning(meshSize: 0f, maxHumans: 100000, rest: 0f);
        // A block of buildings round the spawner, with streets between them.
        var buildings = new List<(Vector3, Vector3)>();
        for (int i = -3; i <= 3; i++)
        {
            // Seven by seven boxes, 40 m wide on a 60 m grid, leave streets 20 m wide. The middle
            // box covers the spawner itself, and the walker at z = 30 stands in the street between
            // z = 20 and z = 40.
            for (int j = -3; j <= 3; j++) buildings.Add((new Vector3(i * 60f, 10f, j * 60f), new Vector3(40f, 20f, 40f)));
        }
        BakePlaza(440f, buildings.ToArray());
        Body("Walker", new Vector3(0f, 0f, 30f), Watched);
        Host.RunSeconds(5f);
        Marker[] people = GameObject.FindObjectsOfType<Marker>();
        // Without this minimum the loop below would pass on an empty scene.
        Assert.True(people.Length > 100, $"{people.Length} placed");
        foreach (Marker m in people)
        {
            Vector3 p = m.transform.position;
            foreach (var (centre, size) in buildings)
            {
                // Only the footprint is compared, so a person on a roof would count as inside too.
                // The comparison is strict: someone exactly on a wall line passes.
                bool inside = MathF.Abs(p.X - centre.X) < size.X * 0.5f && MathF.Abs(p.Z - centre.Z) < size.Z * 0.5f;
                Assert.False(inside, $"a person at {p} stands in the building at {centre}");
            }
            Assert.Equal(0f, p.Y, 3);
        }
    }

    // ---- despawning ----

    private static DestroyGameObject Despawner(Vector3 position, bool human = true)
    {
        var root = new GameObject("Person Root");
        root.transform.position = position;
        // The script sits on this child while myRoot names the parent, so the tests can check that
        // the whole person goes and not just the body.
        var body = new GameObject("Body", root.transform);
        body.AddComponent<MeshFilter>().sharedMesh = MeshPrimitives.Box(new Vector3(0.6f, 1.8f, 0.4f));
        MeshRenderer r = body.AddComponent<MeshRenderer>();
        r.sharedMaterial = new Material(ShaderKind.Lit, Color.white);
        DestroyGameObject d = body.AddComponent<DestroyGameObject>();
        d.myRoot = root;
        d.myBody = r;
        d.human = human;
        return d;
    }

    [Theory]
    [InlineData(150f, true, false, 5)]     // exactly the clear distance: kept
    [InlineData(150.01f, false, false, 4)] // farther and unseen: removed, the count drops
    [InlineData(300f, true, true, 5)]      // farther but seen by a camera: kept
    public void A_person_far_from_the_player_and_out_of_sight_is_removed(float distance, bool kept, bool seen, int count)
    {
        LevelScene s = FreeMode();
        GameObject robot = Robot(Vector3.Zero);
        AIContoller population = EnemyBuilder.CreatePopulation(Array.Empty<GameObject>());
        population.currentHumans = 5;
        // The seen person starts at 100 m, inside the 150 m limit, because a body not yet drawn
        // counts as unseen and could be removed at 300 m before the camera had drawn it.
        DestroyGameObject person = Despawner(new Vector3(seen ? 100f : distance, 0f, 0f));
        if (seen)
        {
            // Seen from the frame it is first drawn in; then it walks off with a camera following it.
            var cam = new GameObject("Watcher");
            cam.transform.SetPositionAndRotation(new Vector3(100f, 1f, -10f), Quaternion.Identity);
            cam.AddComponent<Camera>();
            Host.RunFrames(1);
            Assert.True(person.myBody!.isVisible);
            person.myRoot.transform.position = new Vector3(distance, 0f, 0f);
            cam.transform.position = new Vector3(distance, 1f, -10f);
        }
        Host.RunFrames(3);
        Assert.Equal(kept, EngineObject.Alive(person.myRoot));
        Assert.Equal(count, population.currentHumans);
        // Three more frames show that a removal lowers the count once and not again on later
        // frames.
        Host.RunFrames(3);
        Assert.Equal(count, population.currentHumans);
        Assert.Same(robot.transform, population.player);
    }

    /// <summary>
    /// At 200 m the crate is past the limit and goes as a person would; the human flag decides only
    /// whether the count drops.
    /// </summary>
    [Fact]
    public void Removing_something_that_is_not_a_person_leaves_the_count_alone()
    {
        FreeMode();
        Robot(Vector3.Zero);
        AIContoller population = EnemyBuilder.CreatePopulation(Array.Empty<GameObject>());
        population.currentHumans = 5;
        DestroyGameObject crate = Despawner(new Vector3(200f, 0f, 0f), human: false);
        Host.RunFrames(2);
        Assert.False(EngineObject.Alive(crate.myRoot));
        Assert.Equal(5, population.currentHumans);
    }

    /// <summary>
    /// Without a player there is no distance to measure, so even a person at 500 m stays. The scene
    /// is built here without FreeMode or Robot, so that population.player stays null.
    /// </summary>
    [Fact]
    public void Before_there_is_a_player_no_one_is_removed()
    {
        AIContoller population = null!;
        DestroyGameObject person = null!;
        Host.Build(() =>
        {
            population = EnemyBuilder.CreatePopulation(Array.Empty<GameObject>());
            person = Despawner(new Vector3(500f, 0f, 0f));
        });
        population.currentHumans = 2;
        Host.RunFrames(5);
        Assert.Null(population.player);
        Assert.True(EngineObject.Alive(person.myRoot));
        Assert.Equal(2, population.currentHumans);
    }

    [Fact]
    public void A_free_mode_death_makes_room_for_one_more()
    {
        var (s, population, _) = Spawning(maxHumans: 2, rest: 0.5f);
        GameObject template = GameObject.CreateTemplate("Fighter");
        template.tag = CreateAI.HumanTag;
        template.AddComponent<Marker>();
        EnemyBuilder.AddHealth<EnemyHandler>(template, AIType.Rooster, 10f, points: 5);
        // Swapped in before the walker exists, so the first attempt already places a fighter and
        // no plain person takes up one of the two places.
        population.humansPrefabs = new[] { template };
        Body("Walker", new Vector3(0f, 0f, 30f), Watched);
        Host.RunSeconds(2f);
        Assert.Equal(2, population.currentHumans);
        Assert.Equal(2, People());
        Marker victim = GameObject.FindObjectsOfType<Marker>()[0];
        // Ten damage is the fighter's whole health. No frame runs before the next checks, so the
        // count and the points must change within the Damage call.
        victim.GetComponent<EnemyHandler>()!.Damage(10f);
        Assert.Equal(1, population.currentHumans);
        Assert.Equal(5, s.Gm.currentPoints);
        // One second is longer than the 0.5 s rest, enough to fill the freed place, and the cap of
        // 2 stops any further one.
        Host.RunSeconds(1f);
        Assert.Equal(2, population.currentHumans);
        Assert.Equal(2, People());
    }
}
