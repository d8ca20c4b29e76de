/*
 * Exercises the actor factories by copying their templates into a world the test steps by hand,
 * then checks movement, damage, score, shadows and shared assets. Tests that need a player call
 * Level first; it builds a small free-mode scene and fills the robot and scene fields the rest of
 * the test reads. Template turns a kind's name into a template, so theories can run one body over
 * many actors. Time moves only when a test asks the host for frames or seconds, so an assert
 * straight after a call sees that call's immediate effect.
 */
using System.Numerics;
using Crowbot.Game.Actors;
using Crowbot.Game.Art.Actors;
using Crowbot.Game.City;
using Crowbot.Game.Enemies;
using Crowbot.Game.Frontend;
using Crowbot.Game.Tests.Level;
using Crowbot.Platform.Animation;
using Crowbot.Platform.Core;
using Crowbot.Platform.Navigation;
using Crowbot.Platform.Physics;
using Crowbot.Platform.Rendering;
using Xunit;

namespace Crowbot.Game.Tests.Actors;

public class ActorTemplatesTests : ActorsTestBase
{
    /// <summary>
    /// Both fields are null until Level has run, so RobotAt and the scene's health or score can be
    /// used only after it. xUnit makes a new instance for each test case, so neither carries over.
    /// </summary>
    private ActorsWalkingRobot _robot = null!;
    private LevelScene _scene = null!;

    public static TheoryData<string> Templates() => new()
    {
        "Person", "Rooster", "Human Enemy", "Shooter", "Enemy Car", "Traffic Car", "Health",
    };

    /// <summary>
    /// Health is reached through the default arm, so a name misspelled in a theory's data would
    /// quietly test the health pick-up instead of failing.
    /// </summary>
    private static GameObject Template(string kind, ActorsArmory a) => kind switch
    {
        "Person" => ActorsPeople.CreateTemplate(2, a),
        "Rooster" => ActorsEnemies.CreateRoosterTemplate(a),
        "Human Enemy" => ActorsEnemies.CreateHumanEnemyTemplate(a),
        "Shooter" => ActorsEnemies.CreateShooterTemplate(a),
        "Enemy Car" => ActorsEnemies.CreateEnemyCarTemplate(a),
        "Traffic Car" => ActorsTraffic.CreateTemplate(1, a),
        _ => ActorsPickups.CreateHealthTemplate(),
    };

    /// <summary>A small free-mode level with the real walking robot as the player, on a walkable lot.</summary>
    private void Level(Vector3 robotAt)
    {
        // The mode is static and not part of the scene, so it is set before the scene is built,
        // for anything that reads it while starting.
        ModeSelection.modeNumber = 1;
        WalkableGround();
        _scene = LevelScene.Build(Host, LevelScene.Records((1000, 50)), () => LevelScene.SimpleLevels(1), withAudio: false, configure: s =>
        {
            // The robot is made inside the configure callback, and its body and camera go into
            // slot 0 of the scene's forms, which is how the level comes to treat it as the player.
            _robot = ActorsPlayer.CreateWalkingRobot(robotAt, Quaternion.Identity);
            s.Forms.Player[0] = _robot.root;
            s.Forms.playerCam[0] = _robot.cameraObject;
        });
        // A few frames pass here so that callers place actors and take readings in a scene that is
        // already running.
        Host.RunFrames(3);
    }

    /// <summary>
    /// Read afresh on each use, so offsets taken from it follow the robot after a test moves it or
    /// it walks.
    /// </summary>
    private Vector3 RobotAt => _robot.root.transform.position;

    [Theory]
    [MemberData(nameof(Templates))]
    public void Every_template_copies_and_runs_two_seconds_near_the_player_without_a_complaint(string kind)
    {
        Level(Vector3.Zero);
        GameObject t = Template(kind, ActorsArmory.Create());
        Assert.True(t.isTemplate);
        // The copy lands about 13.4 units from the robot (6 across, 12 ahead), and 120 frames make
        // the two seconds of the test's name.
        GameObject copy = EngineObject.Instantiate(t, RobotAt + new Vector3(6f, 0f, 12f), Quaternion.Identity);
        Host.RunFrames(120);
        Assert.True(EngineObject.Alive(copy));
        AssertNoProblems();
    }

    public static TheoryData<string> ShadowCasters() => new()
    {
        "Person", "Rooster", "Human Enemy", "Shooter", "Enemy Car", "Traffic Car", "Health", "Walking Robot", "Bike", "Car", "Cart", "Tank", "Helicopter",
    };

    [Theory]
    [MemberData(nameof(ShadowCasters))]
    public void Every_actor_and_vehicle_casts_one_blob_shadow_that_lies_on_the_ground_under_it(string kind)
    {
        // The player stands at x = -20, about 28.6 units from the actor at (6, 0, 12), which
        // leaves the actor's surroundings clear.
        Level(new Vector3(-20f, 0f, 0f));
        var armory = ActorsArmory.Create();
        var at = new Vector3(6f, 0f, 12f);
        // The walking robot and the vehicles are built straight into the scene and give their
        // root; the other kinds are copied from a template.
        GameObject actor = kind switch
        {
            "Walking Robot" => ActorsPlayer.CreateWalkingRobot(at, Quaternion.Identity).root,
            "Bike" => ActorsVehicles.CreateBike(at, Quaternion.Identity, armory).root,
            "Car" => ActorsVehicles.CreateCar(at, Quaternion.Identity, armory).root,
            "Cart" => ActorsVehicles.CreateCart(at, Quaternion.Identity, armory).root,
            "Tank" => ActorsVehicles.CreateTank(at, Quaternion.Identity, armory).root,
            "Helicopter" => ActorsVehicles.CreateHelicopter(at, Quaternion.Identity, armory).root,
            _ => EngineObject.Instantiate(Template(kind, armory), at, Quaternion.Identity),
        };
        actor.SetActive(true);
        Host.RunFrames(1);

        // Only renderers that really draw count. Assert.Single then fails on no caster as well as
        // on two, which also proves the array is not empty before Min runs on it.
        Renderer[] shown = actor.GetComponentsInChildren<Renderer>().Where(r => r.enabled && r.gameObject.activeInHierarchy).ToArray();
        Renderer caster = Assert.Single(shown, r => r.castBlobShadow);
        Transform ground = Assert.IsAssignableFrom<Transform>(caster.blobShadowGround);
        // The disc lies where the actor stands, not under a body that rides above its legs or wheels.
        Assert.InRange(ground.position.Y - actor.transform.position.Y, -0.05f, 0.05f);
        float lowest = shown.Min(r => r.bounds.min.Y);
        // The lowest drawn point must be within 0.15 of the disc, so wheels or feet neither float
        // nor sink. Health alone is let off this; the checks on its disc and caster still apply.
        if (kind != "Health") Assert.InRange(lowest - ground.position.Y, -0.15f, 0.15f);
        Assert.True(caster.bounds.min.Y - ground.position.Y < 1.5f, kind + "'s caster is far above its ground");
    }

    [Fact]
    public void People_are_humans_that_stroll_flee_the_player_and_score_when_knocked_out_in_free_mode()
    {
        Level(Vector3.Zero);
        var armory = ActorsArmory.Create();
        GameObject[] templates = ActorsPeople.CreateTemplates(armory);
        Assert.Equal(PersonLooks.CivilianCount, templates.Length);
        foreach (GameObject t in templates)
        {
            Assert.Equal("Human", t.tag);
            Assert.Equal(CityLayers.Human, t.layer);
            // People carry the Rooster AI type, so it is the tag, the layer and the human flag
            // that set them apart.
            Assert.Equal(AIType.Rooster, t.GetComponent<EnemyHandler>()!.type);
            DestroyGameObject d = t.GetComponent<DestroyGameObject>()!;
            Assert.Same(t, d.myRoot);
            Assert.NotNull(d.myBody);
            Assert.True(d.human);
        }
        GameObject person = EngineObject.Instantiate(templates[0], RobotAt + new Vector3(0f, 0f, 5f), Quaternion.Identity);
        DestroyGameObject despawn = person.GetComponent<DestroyGameObject>()!;
        // On the template myRoot is the template itself; on a copy it must point to the copy, or
        // despawning would act on the template.
        Assert.Same(person, despawn.myRoot);
        Host.RunFrames(20);
        Assert.True(person.GetComponent<TownsfolkWander>()!.isFleeing);
        Host.RunSeconds(2f);
        // The person starts 5 units away, so passing 7 means it gained at least 2 by running.
        Assert.True(Vector3.Distance(person.transform.position, RobotAt) > 7f, "ran away");
        Assert.True(person.GetComponent<Animator>()!.GetFloat("Speed") > 2f);

        // One punch knocks a person out.
        int before = _scene.Gm.currentPoints;
        EnemyHandler h = person.GetComponent<EnemyHandler>()!;
        h.Damage(h.punchAttack);
        Assert.True(h.isDead);
        // No frame runs between the blow and this check, so the points must be added within Damage
        // itself. The body goes later, within half a second.
        Assert.Equal(before + ActorsPeople.Points, _scene.Gm.currentPoints);
        Host.RunSeconds(0.5f);
        Assert.False(EngineObject.Alive(person));
    }

    [Fact]
    public void A_human_enemy_patrols_its_way_points_then_chases_and_hits_the_player()
    {
        Level(Vector3.Zero);
        GameObject t = ActorsEnemies.CreateHumanEnemyTemplate(ActorsArmory.Create());
        Vector3 home = RobotAt + new Vector3(20f, 0f, 20f);
        GameObject enemy = ActorsEnemies.PlaceHumanEnemy(t, home, new[] { home + new Vector3(6f, 0f, 0f), home + new Vector3(6f, 0f, 6f) });
        HumanAiRef brain = enemy.GetComponent<HumanAiRef>()!;
        Assert.Equal(2, brain.wayPointCount);
        Animator anim = enemy.GetComponent<Animator>()!;
        Host.RunSeconds(6f);
        Assert.Equal("Patrol", anim.GetCurrentAnimatorStateInfo(0).name);
        Host.RunSeconds(2f);
        Assert.True(Vector3.Distance(enemy.transform.position, home) > 1f, "walked toward a way point");

        _robot.root.transform.position = enemy.transform.position + new Vector3(0f, 0f, 5f);
        // The robot is put 5 units from the enemy, and RunUntil stops once health drops, so the
        // next line reads the animator while the swing is still playing.
        Assert.True(Host.RunUntil(() => _scene.Health.hp < 100f, 8f), "the swing landed");
        Assert.Equal("Attack", anim.GetCurrentAnimatorStateInfo(0).name);
    }

    [Fact]
    public void A_shooter_raises_its_gun_at_the_player_in_range_and_its_rounds_hurt()
    {
        Level(Vector3.Zero);
        GameObject t = ActorsEnemies.CreateShooterTemplate(ActorsArmory.Create(), range: 15f);
        // With a range of 15, the test goes through three distances: 30 (gun idle), 8 (gun raised
        // and firing) and 40 (gun lowered again).
        GameObject shooter = EngineObject.Instantiate(t, RobotAt + new Vector3(0f, 0f, 30f), Quaternion.Identity);
        ShootingAI brain = shooter.GetComponentInChildren<ShootingAI>()!;
        Host.RunFrames(10);
        Assert.False(brain.isShooting);
        Assert.True(brain.idleGun!.activeSelf);
        Assert.False(brain.shootingGun!.activeSelf);

        _robot.root.transform.position = shooter.transform.position + new Vector3(0f, 0f, -8f);
        Assert.True(Host.RunUntil(() => brain.isShooting, 1f));
        Assert.False(brain.idleGun.activeSelf);
        Assert.True(brain.shootingGun.activeSelf);
        Assert.True(Host.RunUntil(() => _scene.Health.hp < 100f, 5f), "a round struck");

        _robot.root.transform.position = shooter.transform.position + new Vector3(0f, 0f, -40f);
        Assert.True(Host.RunUntil(() => !brain.isShooting, 1f));
        Assert.True(brain.idleGun.activeSelf);
    }

    [Fact]
    public void An_enemy_car_hunts_the_player_rams_and_its_wreck_scores()
    {
        Level(Vector3.Zero);
        GameObject t = ActorsEnemies.CreateEnemyCarTemplate(ActorsArmory.Create());
        GameObject car = EngineObject.Instantiate(t, RobotAt + new Vector3(25f, 0f, 25f), Quaternion.Identity);
        GenericAI brain = car.GetComponent<GenericAI>()!;
        // The message is built after RunUntil returns, so it describes the car and robot as they
        // stood when the wait ended.
        Assert.True(Host.RunUntil(() => _scene.Health.hp < 100f, 12f), $"the ram landed: {brain.behavior} at {car.transform.position} robot {RobotAt} d {brain.lastDistance} {string.Join(";", Problems())}");
        EnemyWrapper health = car.GetComponent<EnemyWrapper>()!;
        Assert.Equal(AIType.Car, health.type);
        int before = _scene.Gm.currentPoints;
        health.Damage(1000f);
        Assert.Equal(before + health.points, _scene.Gm.currentPoints);
    }

    [Fact]
    public void Traffic_cars_come_in_several_paints_with_a_kinematic_body_and_traffic_health()
    {
        GameObject[] cars = ActorsTraffic.CreateTemplates(ActorsArmory.Create());
        Assert.True(cars.Length >= 4);
        // As many distinct meshes as cars means each paint is a mesh of its own, with no two
        // templates sharing one.
        Assert.Equal(cars.Length, cars.Select(c => c.GetComponentInChildren<Crowbot.Platform.Rendering.MeshFilter>(true)!.sharedMesh).Distinct().Count());
        foreach (GameObject c in cars)
        {
            Assert.True(c.GetComponent<Rigidbody>()!.isKinematic);
            Assert.Equal(AIType.TrafficCars, c.GetComponent<EnemyHandler>()!.type);
            Assert.Equal(CityLayers.Vehicle, c.layer);
        }
    }

    [Fact]
    public void A_health_pick_up_heals_the_robot_that_walks_into_it()
    {
        Level(Vector3.Zero);
        GameObject pick = EngineObject.Instantiate(ActorsPickups.CreateHealthTemplate(), RobotAt + new Vector3(0f, 0f, 6f), Quaternion.Identity);
        // Health is lowered first so that healing can show; the pick-up adds 15, giving exactly 65
        // in the frame the rise is seen.
        _scene.Health.UpdateHealth(50f, HealthMode.subtract);
        Host.RunFrames(5);
        // The input stays set, so the robot keeps walking along +Z to the pick-up 6 units ahead.
        _robot.character.moveInput = new Vector2(0f, 1f);
        Assert.True(Host.RunUntil(() => _scene.Health.hp > 50f, 4f));
        Assert.Equal(65f, _scene.Health.hp);
        Host.RunSeconds(0.3f);
        Assert.False(EngineObject.Alive(pick));
    }

    /// <summary>
    /// Each number is the kind's renderer budget, inclusive: a Traffic Car passes with 3 renderers
    /// and fails with 4. Adding a separately drawn part to a template can break this.
    /// </summary>
    [Theory]
    [InlineData("Person", 8)]
    [InlineData("Rooster", 13)]
    [InlineData("Human Enemy", 12)]
    [InlineData("Shooter", 13)]
    [InlineData("Enemy Car", 6)]
    [InlineData("Traffic Car", 3)]
    [InlineData("Health", 2)]
    public void Copies_share_their_meshes_and_materials_and_draw_with_few_renderers(string kind, int maxRenderers)
    {
        GameObject t = Template(kind, ActorsArmory.Create());
        GameObject a = EngineObject.Instantiate(t, Vector3.Zero, Quaternion.Identity);
        GameObject b = EngineObject.Instantiate(t, new Vector3(5f, 0f, 0f), Quaternion.Identity);
        var fa = a.GetComponentsInChildren<Crowbot.Platform.Rendering.MeshFilter>(true);
        var fb = b.GetComponentsInChildren<Crowbot.Platform.Rendering.MeshFilter>(true);
        Assert.Equal(fa.Length, fb.Length);
        // Same compares references, so an equal but duplicated mesh or material fails. Equal
        // lengths are checked first so that the parts pair up by index.
        for (int i = 0; i < fa.Length; i++) Assert.Same(fa[i].sharedMesh, fb[i].sharedMesh);
        var ra = a.GetComponentsInChildren<Crowbot.Platform.Rendering.MeshRenderer>(true);
        var rb = b.GetComponentsInChildren<Crowbot.Platform.Rendering.MeshRenderer>(true);
        for (int i = 0; i < ra.Length; i++) Assert.Same(ra[i].sharedMaterial, rb[i].sharedMaterial);
        Assert.InRange(ra.Length, 1, maxRenderers);
    }
}
