/*
 * Moves bodies into hazard volumes and reads the health that is lost, for damage triggers,
 * projectiles, water and the car's ramming volume. A test usually parks a body well away, runs a
 * few frames to show that nothing happens, then sets its position inside the volume and counts
 * frames. Volume builds the trigger and Mover a body that can enter it, while the level and the
 * robot come from the base class. Exact frame counts matter, because some hazards charge on entry,
 * some on every step, and some on both.
 */
using System.Numerics;
using Crowbot.Game.Enemies;
using Crowbot.Game.Tests.Level;
using Crowbot.Platform.Core;
using Crowbot.Platform.Physics;
using Crowbot.Platform.Rendering;
using Xunit;

namespace Crowbot.Game.Tests.Enemies;

/// <summary>Every frame here is exactly one physics step, so "per step" reads "per frame".</summary>
public class DamageSourceTests : EnemyTestBase
{
    public DamageSourceTests() : base(StepFrame)
    {
    }

    /// <summary>
    /// Builds a static trigger cube centred on the position, so a size of 3 reaches 1.5 each way.
    /// The collider is set up before the behaviour is added, so it is already there when the
    /// behaviour starts.
    /// </summary>
    private static T Volume<T>(Vector3 position, float size = 3f) where T : Behaviour, new()
    {
        var go = new GameObject(typeof(T).Name);
        go.transform.position = position;
        BoxCollider box = go.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(size);
        return go.AddComponent<T>();
    }

    /// <summary>A body of its own with a kinematic rigid body, so it reports entering static volumes.</summary>
    private static GameObject Mover(string tag, Vector3 position)
    {
        var go = new GameObject("Mover " + tag) { tag = tag };
        go.transform.position = position;
        go.AddComponent<BoxCollider>().size = new Vector3(0.8f);
        Rigidbody rb = go.AddComponent<Rigidbody>();
        // Kinematic and without gravity, the body stays where a test puts it and moves only when
        // its transform is set.
        rb.isKinematic = true;
        rb.useGravity = false;
        return go;
    }

    [Fact]
    public void Standing_in_a_damage_trigger_costs_5_on_entry_and_5_every_step_until_the_twentieth_hit_kills()
    {
        LevelScene s = FreeMode();
        // 30 units away is far outside the volume, so the full health checked below proves that
        // the hazard does nothing at a distance.
        GameObject robot = Robot(new Vector3(0f, 0f, 30f));
        Volume<TriggerDamage>(new Vector3(0f, 0f, 0f));
        Host.RunFrames(2);
        Assert.Equal(100f, s.Health.hp);

        robot.transform.position = Vector3.Zero;
        // Stops on the frame of the first loss. Running a fixed number of frames instead could
        // take in later hits and spoil the count below.
        Assert.True(Host.RunUntil(() => s.Health.hp < 100f, 0.2f));
        Assert.Equal(95f, s.Health.hp);
        Assert.True(s.Ui.bloodEff.activeSelf);
        // The entry was hit 1. Hit 2 leaves 90 and hit 19 leaves 5, so the twentieth, after the
        // loop, brings health to exactly 0.
        for (int hit = 2; hit <= 19; hit++)
        {
            Host.RunFrames(1);
            Assert.Equal(100f - 5f * hit, s.Health.hp);
            Assert.False(s.Health.isPlayerDead);
        }
        Host.RunFrames(1);
        Assert.Equal(0f, s.Health.hp);
        Assert.True(s.Health.isPlayerDead);
        Assert.False(robot.activeSelf);
        // The hidden form stands in the volume no more.
        Host.RunFrames(5);
        // Five more steps in the volume would have cost another 25, so health staying at 0 shows
        // the hits have stopped.
        Assert.Equal(0f, s.Health.hp);
    }

    [Fact]
    public void The_blood_overlay_goes_a_second_after_the_last_hurt()
    {
        LevelScene s = FreeMode();
        GameObject robot = Robot(Vector3.Zero);
        Volume<TriggerDamage>(Vector3.Zero);
        Assert.True(Host.RunUntil(() => s.Health.hp < 100f, 0.2f));
        // Leaving the volume ends the hits, and the overlay's second counts from the last one. It
        // is still on three frames later and gone after a further 1.1 s.
        robot.transform.position = new Vector3(0f, 0f, 40f);
        Host.RunFrames(3);
        Assert.True(s.Ui.bloodEff.activeSelf);
        Host.RunSeconds(1.1f);
        Assert.False(s.Ui.bloodEff.activeSelf);
    }

    [Theory]
    [InlineData(false, "Player", 0f, 5f)]   // the player when "Player" is not listed: nothing on entry, hurt every step inside
    [InlineData(true, "Player", 5f, 5f)]    // listed: hurt on entry and every step
    [InlineData(true, "Enemy", 5f, 0f)]     // another listed tag: once on entry, never while it stays
    [InlineData(false, "Enemy", 0f, 0f)]
    public void The_tag_list_only_decides_the_entry(bool listed, string tag, float onEntry, float perStep)
    {
        LevelScene s = FreeMode();
        DamageToPlayer hazard = Volume<DamageToPlayer>(Vector3.Zero);
        // Keeps the list from being empty, so the unlisted cases test a tag that is missing from a
        // filled list.
        hazard.triggerTags.Add("Bike");
        if (listed) hazard.triggerTags.Add(tag);
        GameObject robot = Robot(new Vector3(0f, 0f, 40f));
        // For another tag the robot stays 40 units away, so any health lost is the player paying
        // for a different body's entry.
        GameObject body = tag == "Player" ? robot : Mover(tag, new Vector3(0f, 0f, 40f));
        Host.RunFrames(2);

        // The physics reports the entry in the first step the two overlap, and a stay in every step after it.
        var seen = new List<float>();
        // Sits on the hazard's own object and so hears of the same entry. Waiting on it rather
        // than on health also works for the cases where entry costs nothing.
        var journal = hazard.gameObject.AddComponent<TriggerJournal>();
        body.transform.position = Vector3.Zero;
        float before = s.Health.hp;
        Assert.True(Host.RunUntil(() => journal.entered, 0.2f));
        Assert.Equal(onEntry, before - s.Health.hp);
        for (int i = 0; i < 5; i++)
        {
            // Measures each step by itself. For the listed player, health goes from 100 to 95 on
            // entry and then 90, 85, 80, 75 and 70.
            float h = s.Health.hp;
            Host.RunFrames(1);
            seen.Add(h - s.Health.hp);
        }
        Assert.All(seen, d => Assert.Equal(perStep, d));
    }

    [Theory]
    [InlineData(0f, 100f)]   // the default: it touches the player and changes nothing
    [InlineData(12f, 88f)]
    public void A_projectile_trigger_costs_its_own_damage_once_and_shows_no_blood(float damage, float expectedHp)
    {
        LevelScene s = FreeMode();
        Robot(Vector3.Zero);
        BulletDamage bullet = Volume<BulletDamage>(new Vector3(0f, 0f, 20f), 0.5f);
        bullet.bulletDamage = damage;
        Host.RunFrames(2);
        bullet.transform.position = Vector3.Zero;
        // Ten frames inside would cost far more than 12 if the damage were charged per step, so 88
        // proves a single charge.
        Host.RunFrames(10);
        Assert.Equal(expectedHp, s.Health.hp);
        Assert.False(s.Ui.bloodEff.activeSelf);
        Assert.True(EngineObject.Alive(bullet.gameObject));
    }

    [Fact]
    public void A_solid_projectile_hurts_when_it_strikes_the_player()
    {
        LevelScene s = FreeMode();
        Robot(Vector3.Zero);
        var go = new GameObject("Slug");
        go.transform.position = new Vector3(0f, 0f, 3f);
        go.AddComponent<SphereCollider>().radius = 0.2f;
        Rigidbody rb = go.AddComponent<Rigidbody>();
        rb.useGravity = false;
        // At 20 units a second the 3 units to the player take at most 0.15 s, well within the
        // one-second limit below.
        rb.velocity = new Vector3(0f, 0f, -20f);
        go.AddComponent<BulletDamage>().bulletDamage = 7f;
        Assert.True(Host.RunUntil(() => s.Health.hp < 100f, 1f));
        Host.RunFrames(5);
        // The extra frames give a second charge time to show; 93 means the 7 was taken once.
        Assert.Equal(93f, s.Health.hp);
        Assert.True(EngineObject.Alive(go));
    }

    [Fact]
    public void A_projectile_that_hits_something_else_does_nothing()
    {
        LevelScene s = FreeMode();
        Robot(new Vector3(0f, 0f, -20f));
        // The body and the projectile share a position from the start, while the player stands 40
        // units from both.
        GameObject other = Mover("Untagged", new Vector3(0f, 0f, 20f));
        BulletDamage bullet = Volume<BulletDamage>(new Vector3(0f, 0f, 20f), 0.5f);
        bullet.bulletDamage = 12f;
        Host.RunFrames(5);
        Assert.Equal(100f, s.Health.hp);
        Assert.True(EngineObject.Alive(other));
    }

    [Fact]
    public void Falling_in_the_water_kills_from_full_health()
    {
        LevelScene s = FreeMode();
        GameObject robot = Robot(new Vector3(0f, 10f, 0f));
        WaterMover water = Volume<WaterMover>(Vector3.Zero, 10f);
        Host.RunFrames(2);
        robot.transform.position = Vector3.Zero;
        Assert.True(Host.RunUntil(() => s.Health.hp < 100f, 0.2f));
        // The water takes 1000 from 100, and health is not held at zero.
        Assert.Equal(-900f, s.Health.hp);
        Assert.True(s.Health.isPlayerDead);
        Assert.True(s.Gm.gameOver);
        Assert.False(s.Ui.bloodEff.activeSelf);
        Assert.True(EngineObject.Alive(water));
    }

    [Theory]
    [InlineData(typeof(TriggerDamage))]
    [InlineData(typeof(DamageToPlayer))]
    [InlineData(typeof(WaterMover))]
    [InlineData(typeof(BulletDamage))]
    public void Nothing_hurts_the_player_without_a_level_controller(Type hazardType)
    {
        HealthManager health = null!;
        GameObject robot = null!;
        // Builds a scene by hand with a health manager and a player but no level. The hazards that
        // need arming get a listed tag or a damage of 10, so full health at the end is not down to
        // an idle hazard.
        Host.Build(() =>
        {
            health = new GameObject("Health").AddComponent<HealthManager>();
            robot = Mover("Player", new Vector3(0f, 0f, 30f));
            var go = new GameObject("Hazard");
            BoxCollider box = go.AddComponent<BoxCollider>();
            box.isTrigger = true;
            box.size = new Vector3(3f);
            Component c = go.AddComponent(hazardType);
            if (c is DamageToPlayer d) d.triggerTags.Add("Player");
            if (c is BulletDamage b) b.bulletDamage = 10f;
        });
        Host.RunFrames(2);
        robot.transform.position = Vector3.Zero;
        Host.RunFrames(10);
        Assert.Equal(100f, health.hp);
    }

    [Fact]
    public void The_water_scrolls_both_maps_together_from_the_clock_and_stops_while_paused()
    {
        FreeMode();
        var shared = new Material(ShaderKind.Lit, Color.blue);
        var go = new GameObject("River");
        go.AddComponent<MeshFilter>().sharedMesh = MeshPrimitives.Plane(20f, 20f);
        MeshRenderer r = go.AddComponent<MeshRenderer>();
        r.sharedMaterial = shared;
        WaterMover water = go.AddComponent<WaterMover>();
        water.speed = 0.25f;
        Host.RunSeconds(1f);

        // The renderer hands out a material of its own here, and the scrolling must land on that
        // one. The shared material, which other objects may use, keeps a zero offset.
        Material own = r.material!;
        Assert.NotSame(shared, own);
        Vector2 main = own.GetTextureOffset(WaterMover.MainTexture), bump = own.GetTextureOffset(WaterMover.BumpMap);
        Assert.Equal(main, bump);
        // The offset is the game clock times the speed, about 0.25 after one second. It is
        // compared with Time.time because the clock need not stand at exactly 1.
        Assert.Equal(Time.time * 0.25f, main.X, 4);
        Assert.Equal(main.X, main.Y);
        Assert.Equal(Vector2.Zero, shared.GetTextureOffset(WaterMover.MainTexture));

        Time.timeScale = 0f;
        // One frame runs at time scale 0 before the sample is taken, so the offset compared later
        // already belongs to the paused clock.
        Host.RunFrames(1);
        Vector2 paused = own.GetTextureOffset(WaterMover.MainTexture);
        Host.RunSeconds(1f);
        Assert.Equal(paused, own.GetTextureOffset(WaterMover.MainTexture));
        Assert.Equal(paused, own.GetTextureOffset(WaterMover.BumpMap));
        Time.timeScale = 1f;
        Host.RunSeconds(0.5f);
        // Half a second at 0.25 adds 0.125 to the paused offset, so the water carries on from
        // where it stopped without a jump.
        Assert.Equal(paused.X + 0.125f, own.GetTextureOffset(WaterMover.BumpMap).X, 3);
    }

    [Fact]
    public void Water_without_a_renderer_says_so_once()
    {
        FreeMode();
        // Volume adds no renderer, and five frames give the message time to repeat if it were
        // logged per frame.
        Volume<WaterMover>(Vector3.Zero);
        Host.RunFrames(5);
        Assert.Equal(1, Log.Count("water without a renderer"));
    }

    // ---- the car's ramming volume ----

    private ColisionDamage Ram(Vector3 position)
    {
        // Here the volume is what moves, so it carries the kinematic body itself. A size of 2
        // reaches 1 unit each way.
        ColisionDamage ram = Volume<ColisionDamage>(position, 2f);
        Rigidbody rb = ram.gameObject.AddComponent<Rigidbody>();
        rb.isKinematic = true;
        rb.useGravity = false;
        return ram;
    }

    [Fact]
    public void Ramming_hurts_each_enemy_that_comes_in_by_its_own_car_damage_once_per_entry()
    {
        FreeMode();
        ColisionDamage ram = Ram(new Vector3(0f, 0f, 30f));
        EnemyHandler soft = Enemy<EnemyHandler>(AIType.LevelRooster, 100f, position: new Vector3(0f, 0f, 0f));
        soft.CarDamage = 25f;
        soft.gameObject.AddComponent<BoxCollider>().size = new Vector3(1f);
        // The ram reaches 1 unit and an enemy 0.5, so they touch within 1.5. At 6 units apart the
        // ram cannot be in both enemies at once.
        EnemyHandler tough = Enemy<EnemyHandler>(AIType.LevelRooster, 100f, position: new Vector3(6f, 0f, 0f));
        tough.CarDamage = 5f;
        tough.gameObject.AddComponent<BoxCollider>().size = new Vector3(1f);
        Host.RunFrames(2);

        ram.transform.position = new Vector3(0f, 0f, 0f);
        Host.RunFrames(10);
        // Ten frames of overlap cost 25 once, not once per step.
        Assert.Equal(75f, soft.currentHealth);
        Assert.Equal(100f, tough.currentHealth);
        ram.transform.position = new Vector3(6f, 0f, 0f);
        Host.RunFrames(10);
        Assert.Equal(75f, soft.currentHealth);
        Assert.Equal(95f, tough.currentHealth);
        // Driving back over the first one hits it again.
        ram.transform.position = new Vector3(0f, 0f, 0f);
        Host.RunFrames(5);
        // The ram left when it drove to the other enemy, so this is a new entry: 75 - 25 = 50.
        Assert.Equal(50f, soft.currentHealth);
    }

    [Theory]
    [InlineData("own", 1, 20f)]        // health on the collider's own object
    [InlineData("child", 1, 20f)]      // health on an active child of it
    [InlineData("hiddenChild", 1, 0f)] // an inactive child is not searched
    [InlineData("parent", 1, 0f)]      // parents are never searched
    [InlineData("own", 2, 40f)]        // two colliders on the enemy: hit once for each
    public void The_ramming_volume_finds_health_on_the_body_or_below_it(string where, int colliders, float expectedDamage)
    {
        FreeMode();
        ColisionDamage ram = Ram(new Vector3(0f, 0f, 30f));
        var body = new GameObject("Body");
        // The colliders share a centre but differ in size, 1 and then 1.2, and each one enters the
        // ram as a collider of its own.
        for (int i = 0; i < colliders; i++) body.AddComponent<BoxCollider>().size = new Vector3(1f + i * 0.2f);
        GameObject holder = body;
        if (where is "child" or "hiddenChild") holder = new GameObject("Health", body.transform);
        if (where == "parent")
        {
            // The health sits above the body with the collider, so a search from the collider
            // downwards does not meet it.
            holder = new GameObject("Enemy Root");
            body.transform.SetParent(holder.transform);
        }
        EnemyHandler health = EnemyBuilder.AddHealth<EnemyHandler>(holder, AIType.LevelRooster, 100f);
        health.CarDamage = 20f;
        // Hidden after the health is added, so the component exists but its object is inactive
        // when the ram arrives.
        if (where == "hiddenChild") holder.SetActive(false);
        Host.RunFrames(2);
        ram.transform.position = Vector3.Zero;
        Host.RunFrames(5);
        // With two colliders the expected loss is 2 x 20 = 40, which leaves 60.
        Assert.Equal(100f - expectedDamage, health.curentHealth);
    }
}

/// <summary>Notes when a volume first reports a body entering it.</summary>
public sealed class TriggerJournal : Behaviour, ITriggerReceiver
{
    /// <summary>
    /// Never goes back to false, so one journal can witness one entry.
    /// </summary>
    public bool entered;

    public void OnTriggerEnter(Collider other) => entered = true;
}
