/*
 * Fires projectiles carrying EnemyDamage at targets and checks when they go off, what damage and
 * push they cause and where they end up. A test builds a template with Round, launches it with
 * Fire, runs the host frame by frame, and then reads target health, the activations count, the
 * messages a DamageListener heard and the pool's idle count. Two damage paths are kept apart: a
 * contact takes the victim's own bulletDamage, while a blast sends the projectile's Damage as a
 * message. Pooled firing needs a PoolManager, so Pools() has to come before Fire unless the test
 * passes pooled: false. Frames last 1/64 s, and the speeds and times below are chosen to fit that.
 */
using System.Numerics;
using Crowbot.Game.Player;
using Crowbot.Platform.Core;
using Crowbot.Platform.Packages.Weapons;
using Crowbot.Platform.Physics;
using Xunit;

namespace Crowbot.Game.Tests.Player;

/// <summary>When a projectile goes off, what it shows, whom it hurts, what it pushes and where it goes back to.</summary>
public class ProjectileDamageTests : PlayerTestBase
{
    /// <summary>Answers the "ApplyDamage" message by writing down what it was told.</summary>
    private sealed class DamageListener : Behaviour
    {
        /// <summary>
        /// One entry per message, so the count also shows an object that was told twice.
        /// </summary>
        public readonly List<(int damage, GameObject? owner)> Heard = new();

        /// <summary>
        /// Found by its name through the message, so the name and parameter must stay as they are.
        /// A renamed method would leave Heard empty, and the checks for an empty list would then
        /// pass without proving anything.
        /// </summary>
        public void ApplyDamage(DamagePackage package) => Heard.Add((package.Damage, package.Owner));
    }

    /// <summary>Marks where an impact effect was shown.</summary>
    private sealed class EffectMark : Behaviour
    {
        public Vector3 ShownAt;
        public int Shows;

        protected override void OnEnable()
        {
            Shows++;
            // Taken on activation, so it holds the place where the effect appeared, provided that
            // the position was set before the object was switched on.
            ShownAt = transform.position;
        }
    }

    private static GameObject EffectTemplate()
    {
        GameObject fx = GameObject.CreateTemplate("Impact");
        fx.AddComponent<EffectMark>();
        return fx;
    }

    /// <summary>A projectile template: a straight-flying round with the impact damage, a trigger capsule unless told otherwise.</summary>
    private static GameObject Round(float speed, bool trigger = true, string tag = "Bullet", Action<EnemyDamage>? configure = null)
    {
        GameObject t = GameObject.CreateTemplate("Round");
        // The tag matters beyond naming: a projectile passes through objects that share its own
        // tag.
        t.tag = tag;
        t.AddComponent<Bullet>().Speed = speed;
        // Without this block the round has neither collider nor body, so contacts cannot occur and
        // only the ray sweep can find a target.
        if (trigger)
        {
            // A capsule along the flight, which the round stretches so it cannot slip past a target.
            CapsuleCollider ball = t.AddComponent<CapsuleCollider>();
            ball.direction = 2;
            ball.radius = 0.2f;
            // Twice the radius, so the capsule starts out as a plain ball.
            ball.height = 0.4f;
            ball.isTrigger = true;
            Rigidbody rb = t.AddComponent<Rigidbody>();
            // The Bullet component moves the round; physics only reports the overlaps.
            rb.isKinematic = true;
            rb.useGravity = false;
        }
        EnemyDamage d = t.AddComponent<EnemyDamage>();
        // The amount carried by a blast message. A contact ignores it and uses the victim's
        // bulletDamage, so 30 here against the usual 25 keeps the two apart.
        d.Damage = 30;
        // Runs last, so a test can override anything set above, the damage included.
        configure?.Invoke(d);
        return t;
    }

    /// <summary>
    /// Pooled rounds come from PoolManager.instance, which must exist by now, and go back after
    /// lifeTime at the latest. An unpooled copy takes no lifeTime and stays until something
    /// destroys it.
    /// </summary>
    private static GameObject Fire(GameObject template, Vector3 from, Vector3 direction, float lifeTime = 5f, bool pooled = true)
    {
        Quaternion rot = Rotation.LookRotation(direction);
        if (pooled) return PoolManager.instance!.Instantiate(template, from, rot, lifeTime)!;
        GameObject copy = EngineObject.Instantiate(template, from, rot);
        return copy;
    }

    /// <summary>
    /// An enemy with a box to hit and the default 100 health, so one contact leaves 100 minus
    /// bullet.
    /// </summary>
    private static TestEnemy Wall(string name, Vector3 at, Vector3 size, float bullet = 25f, string tag = "Enemy")
    {
        TestEnemy e = Enemy(name, at, bullet: bullet);
        e.tag = tag;
        e.gameObject.AddComponent<BoxCollider>().size = size;
        return e;
    }

    /// <summary>
    /// Call it before Fire. The base class clears the static instance around each test, so no
    /// manager carries over from another one.
    /// </summary>
    private PoolManager Pools() => new GameObject("Pools").AddComponent<PoolManager>();

    [Fact]
    public void A_projectile_left_at_its_defaults_goes_off_only_on_contact_and_hurts_only_what_it_touches()
    {
        PoolManager pools = Pools();
        // Nothing set beyond what every round has: not explosive, no ray check, no timer.
        GameObject template = Round(20f);
        // Two copies, one for the stray shot and one for the hit.
        pools.Prewarm(template, 2);
        TestEnemy hit = Wall("Hit", new Vector3(0f, 0f, 10f), Vector3.One, bullet: 25f);
        TestEnemy beside = Wall("Beside", new Vector3(3f, 0f, 10f), Vector3.One, bullet: 25f);
        var near = new GameObject("Near");
        near.transform.position = new Vector3(-2f, 0f, 10f);
        near.AddComponent<SphereCollider>().radius = 0.5f;
        Rigidbody body = near.AddComponent<Rigidbody>();
        // Without gravity the body's velocity stays exactly zero unless a blast pushes it.
        body.useGravity = false;
        DamageListener listener = near.AddComponent<DamageListener>();
        Host.RunFrames(2);

        // Into the sky it flies on and never goes off by itself.
        GameObject stray = Fire(template, new Vector3(0f, 5f, 0f), Vector3.UnitY, lifeTime: 10f);
        Host.RunSeconds(3f);
        Assert.True(stray.GetComponent<ObjectPoolRecord>()!.Active, "a round with no timer is still out");
        Assert.Equal(0, stray.GetComponent<EnemyDamage>()!.activations);

        // Into an enemy it goes off once and hurts that enemy alone, with no blast: the body beside it is not
        // pushed nor told of any damage, though it is well inside the damage and explosion radii.
        GameObject round = Fire(template, Vector3.Zero, Vector3.UnitZ);
        ObjectPoolRecord record = round.GetComponent<ObjectPoolRecord>()!;
        // The limit of 2 s is shorter than the default life of 5 s, so a return within it must
        // come from the hit, 9.5 m away at 20 m/s.
        Assert.True(Host.RunUntil(() => !record.Active, 2f), "the round goes back to its pool on the hit");
        Assert.Equal(1, round.GetComponent<EnemyDamage>()!.activations);
        // 100 minus the victim's 25. Had the round's own Damage of 30 been used, 70 would be left.
        Assert.Equal(75f, hit.currentHealth);
        Assert.Equal(beside.MaxHealth, beside.currentHealth);
        Assert.Empty(listener.Heard);
        Assert.Equal(Vector3.Zero, body.velocity);
    }

    /// <summary>
    /// Follows one contact through all its results: health, effect, activation count and return to
    /// the pool.
    /// </summary>
    [Fact]
    public void A_contact_hit_takes_the_victims_bullet_damage_shows_the_effect_and_goes_back_to_the_pool()
    {
        PoolManager pools = Pools();
        GameObject fx = EffectTemplate();
        GameObject template = Round(20f, configure: d => d.Effect = fx);
        pools.Prewarm(template, 3);
        TestEnemy enemy = Wall("Enemy", new Vector3(0f, 0f, 10f), Vector3.One, bullet: 25f);
        Host.RunFrames(2);

        GameObject round = Fire(template, Vector3.Zero, Vector3.UnitZ);
        ObjectPoolRecord record = round.GetComponent<ObjectPoolRecord>()!;
        Assert.True(Host.RunUntil(() => !record.Active, 2f));
        Assert.Equal(75f, enemy.currentHealth);
        Assert.Equal(1, round.GetComponent<EnemyDamage>()!.activations);
        Assert.False(round.activeSelf);
        // All three prewarmed copies are idle again, so the hit neither lost a round nor made an
        // extra one.
        Assert.Equal(3, pools.PoolFor(template).IdleCount);

        EffectMark effect = GameObject.FindObjectsOfType<EffectMark>()[0];
        // Where the round was when the physics saw it touch the near face (z 9.5), a step late at most.
        Assert.InRange(effect.ShownAt.Z, 9.2f, 10.2f);
        // The effect's pool was never prewarmed; the hit itself created its single copy.
        Assert.Equal(1, pools.PoolFor(fx).Count);
        // Just over the three seconds an effect stays up.
        Host.RunSeconds(3.1f);
        Assert.Empty(GameObject.FindObjectsOfType<EffectMark>());
    }

    /// <summary>
    /// The only solid projectile here: no trigger and no Bullet component, so physics moves it and
    /// the hit arrives as a collision instead of a trigger contact.
    /// </summary>
    [Fact]
    public void A_solid_projectile_bouncing_off_a_wall_goes_off_through_its_collision()
    {
        GameObject template = GameObject.CreateTemplate("Shell");
        template.AddComponent<SphereCollider>().radius = 0.3f;
        Rigidbody body = template.AddComponent<Rigidbody>();
        body.useGravity = false;
        template.AddComponent<EnemyDamage>();
        TestEnemy wall = Wall("Wall", new Vector3(0f, 0f, 8f), new Vector3(6f, 6f, 1f), bullet: 40f);
        Host.RunFrames(2);
        // No pool manager exists in this test, so the spent shell is destroyed, which is why the
        // wait below looks at IsAlive and not at a pool record.
        GameObject shell = Fire(template, Vector3.Zero, Vector3.UnitZ, pooled: false);
        shell.GetComponent<Rigidbody>()!.velocity = new Vector3(0f, 0f, 15f);
        Assert.True(Host.RunUntil(() => !shell.IsAlive, 2f));
        Assert.Equal(60f, wall.currentHealth);
    }

    /// <summary>
    /// A sweep hit sets the projectile off but does no contact damage, so the enemy keeps its 100
    /// health.
    /// </summary>
    [Fact]
    public void A_ray_sweep_hit_between_two_frames_goes_off_past_the_enemy_without_hurting_it()
    {
        PoolManager pools = Pools();
        GameObject fx = EffectTemplate();
        // 400 m/s: 6.25 m a frame, far more than the enemy is thick; no collider, only the sweep sees it.
        GameObject template = Round(400f, trigger: false, configure: d =>
        {
            d.RayChecker = true;
            d.Effect = fx;
        });
        TestEnemy enemy = Wall("Enemy", new Vector3(0f, 0f, 15f), new Vector3(2f, 2f, 0.5f));
        Host.RunFrames(2);
        GameObject round = Fire(template, Vector3.Zero, Vector3.UnitZ);
        // The round ends its frames at about z 6.25, 12.5 and 18.75, so it crosses the enemy (z
        // 14.75 to 15.25) in the third.
        Host.RunFrames(4);
        Assert.False(round.GetComponent<ObjectPoolRecord>()!.Active);
        Assert.Equal(100f, enemy.currentHealth);
        EffectMark effect = GameObject.FindObjectsOfType<EffectMark>()[0];
        // The lower bound is the enemy's back face: the effect appears where the round has got to,
        // not at the point the ray struck.
        Assert.InRange(effect.ShownAt.Z, 15.25f, 25f);
    }

    /// <summary>
    /// The same shot with and without an owner. Without one the hull counts as a target and sets
    /// the round off at the muzzle.
    /// </summary>
    [Theory]
    [InlineData(true, 0)]
    [InlineData(false, 1)]
    public void The_sweep_looks_past_the_shooters_own_vehicle(bool ownerSet, int activations)
    {
        Pools();
        // A tank whose turret fires; the hull sits just behind the muzzle, in the first frame's sweep.
        var tank = new GameObject("Tank");
        var hull = new GameObject("Hull", tank.transform);
        hull.transform.position = new Vector3(0f, 0f, -0.5f);
        hull.AddComponent<BoxCollider>().size = new Vector3(3f, 1f, 0.2f);
        var turret = new GameObject("Turret", tank.transform);
        GameObject template = Round(200f, trigger: false, configure: d => d.RayChecker = true);
        Host.RunFrames(2);
        GameObject round = Fire(template, Vector3.Zero, Vector3.UnitZ, lifeTime: 0.5f);
        EnemyDamage damage = round.GetComponent<EnemyDamage>()!;
        // The owner is the turret, while the obstacle is the hull beside it. Only their common
        // parent links them, so comparing the hit object with the owner alone would not be enough.
        // It is set before the first frame runs, as that frame's sweep already meets the hull.
        if (ownerSet) damage.Owner = turret;
        Host.RunFrames(3);
        Assert.Equal(activations, damage.activations);
    }

    /// <summary>
    /// The two radii are told apart by distance: Near at 3 m is pushed and told, Mid at 8 m is only
    /// pushed, Far at 12 m gets neither.
    /// </summary>
    [Fact]
    public void The_explosion_pushes_bodies_out_to_its_radius_and_messages_objects_out_to_the_damage_radius()
    {
        Pools();
        var owner = new GameObject("Shooter");
        owner.AddComponent<SphereCollider>().radius = 0.5f;
        // At 4 m the shooter is inside the damage radius of 5 m, so its empty list proves that the
        // owner is left out and not merely out of reach. The friend at 2 m does the same for the
        // ignored tag.
        owner.transform.position = new Vector3(0f, 0f, 4f);
        owner.AddComponent<DamageListener>();
        GameObject template = Round(0f, configure: d =>
        {
            d.Explosive = true;
            d.ExplosionRadius = 10f;
            d.DamageRadius = 5f;
            d.ExplosionForce = 500f;
            d.HitedActive = false; // goes off by itself in its first frame
            d.Damage = 42;
            d.IgnoreTag = new[] { "Friend" };
        });

        // No gravity, so any velocity found later comes from the blast.
        Rigidbody Body(string name, Vector3 at)
        {
            var go = new GameObject(name);
            go.transform.position = at;
            go.AddComponent<SphereCollider>().radius = 0.5f;
            Rigidbody rb = go.AddComponent<Rigidbody>();
            rb.useGravity = false;
            go.AddComponent<DamageListener>();
            return rb;
        }

        Rigidbody near = Body("Near", new Vector3(3f, 0f, 0f));
        near.gameObject.AddComponent<BoxCollider>().size = new Vector3(0.5f, 0.5f, 0.5f); // a second collider
        Rigidbody mid = Body("Mid", new Vector3(-8f, 0f, 0f));
        Rigidbody far = Body("Far", new Vector3(0f, 0f, -12f));
        var friend = new GameObject("Friend") { tag = "Friend" };
        friend.transform.position = new Vector3(0f, 0f, 2f);
        friend.AddComponent<SphereCollider>();
        friend.AddComponent<DamageListener>();
        Host.RunFrames(2);

        GameObject round = Fire(template, Vector3.Zero, Vector3.UnitZ);
        // Has to be set before frames run, because the round goes off in its first one.
        round.GetComponent<EnemyDamage>()!.Owner = owner;
        Host.RunFrames(4);

        Assert.True(near.velocity.Length() > mid.velocity.Length(), $"near {near.velocity}, mid {mid.velocity}");
        Assert.True(mid.velocity.Length() > 0.01f);
        Assert.True(near.velocity.Y > 0f, "the blast lifts");
        Assert.Equal(Vector3.Zero, far.velocity);

        List<(int, GameObject?)> heard = near.GetComponent<DamageListener>()!.Heard;
        // Messages go out per collider and not per object, so a target built from several
        // colliders is told several times.
        Assert.Equal(2, heard.Count); // once per collider
        Assert.All(heard, h => Assert.Equal((42, owner), h));
        Assert.Empty(mid.GetComponent<DamageListener>()!.Heard);
        Assert.Empty(far.GetComponent<DamageListener>()!.Heard);
        Assert.Empty(owner.GetComponent<DamageListener>()!.Heard);
        Assert.Empty(friend.GetComponent<DamageListener>()!.Heard);
    }

    /// <summary>
    /// Leaves Effect unset and checks that the steps after it, the blast and the return to the
    /// pool, still happen.
    /// </summary>
    [Fact]
    public void A_projectile_without_an_impact_effect_still_explodes_and_is_recycled()
    {
        PoolManager pools = Pools();
        GameObject template = Round(0f, configure: d =>
        {
            d.Explosive = true;
            d.HitedActive = false;
        });
        var go = new GameObject("Listener");
        // Relies on the default DamageRadius, which has to reach a sphere 5 m away.
        go.transform.position = new Vector3(0f, 0f, 5f);
        go.AddComponent<SphereCollider>();
        DamageListener listener = go.AddComponent<DamageListener>();
        Host.RunFrames(1);
        GameObject round = Fire(template, Vector3.Zero, Vector3.UnitZ);
        Host.RunFrames(2);
        Assert.Single(listener.Heard);
        // With no owner set, the package carries null, and receivers must accept that.
        Assert.Equal((30, (GameObject?)null), listener.Heard[0]);
        Assert.False(round.GetComponent<ObjectPoolRecord>()!.Active);
        // The pool was not prewarmed, so this one idle copy is the round just fired.
        Assert.Equal(1, pools.PoolFor(template).IdleCount);
    }

    /// <summary>
    /// First case: the enemy shares the round's tag and nothing is ignored. Second case: the tags
    /// differ and IgnoreTag alone lets the round through.
    /// </summary>
    [Theory]
    [InlineData("Bullet", "")]
    [InlineData("Enemy", "Enemy")]
    public void A_projectile_passes_through_its_own_tag_and_ignored_tags(string enemyTag, string ignored)
    {
        Pools();
        // An empty string stands for no ignored tag and becomes an empty array, not an array
        // holding an empty tag.
        GameObject template = Round(20f, configure: d => d.IgnoreTag = ignored.Length > 0 ? new[] { ignored } : Array.Empty<string>());
        TestEnemy enemy = Wall("Enemy", new Vector3(0f, 0f, 5f), Vector3.One, tag: enemyTag);
        Host.RunFrames(2);
        GameObject round = Fire(template, Vector3.Zero, Vector3.UnitZ);
        // 0.6 s at 20 m/s is about 12 m, well past the enemy's back face at z 5.5, so a round
        // stopped by the enemy would fail the next check.
        Host.RunSeconds(0.6f);
        Assert.True(round.transform.position.Z > 6f);
        Assert.Equal(0, round.GetComponent<EnemyDamage>()!.activations);
        Assert.Equal(100f, enemy.currentHealth);
    }

    /// <summary>
    /// Covers the fallback for a target without enemy health: the projectile looks for health among
    /// its own children and damages that.
    /// </summary>
    [Fact]
    public void Without_enemy_health_on_the_target_a_projectile_with_health_of_its_own_takes_the_hit()
    {
        Pools();
        GameObject template = Round(20f);
        GameObject core = new GameObject("Warhead", template.transform);
        TestEnemy breakable = core.AddComponent<TestEnemy>();
        breakable.SetHealth(50f);
        breakable.bulletDamage = 20f;
        var crate = new GameObject("Crate");
        crate.transform.position = new Vector3(0f, 0f, 5f);
        crate.AddComponent<BoxCollider>();
        Host.RunFrames(2);
        GameObject round = Fire(template, Vector3.Zero, Vector3.UnitZ);
        TestEnemy own = round.GetComponentInChildren<TestEnemy>()!;
        Host.RunSeconds(0.5f);
        Assert.Equal(1, round.GetComponent<EnemyDamage>()!.activations);
        // 50 minus the warhead's own bulletDamage of 20. The round's Damage of 30 would have left
        // 20.
        Assert.Equal(30f, own.currentHealth);
    }

    /// <summary>
    /// The timer sets the projectile off without a victim, so even a body it overlaps stays unhurt.
    /// </summary>
    [Fact]
    public void A_timed_projectile_goes_off_on_its_own_after_its_time_without_hurting_anyone()
    {
        Pools();
        GameObject template = Round(0f, configure: d => d.TimeActive = 1f);
        // The box spans z 0 to 1 and the round rests at the origin with radius 0.2, so the two
        // overlap for the whole second.
        TestEnemy enemy = Wall("Enemy", new Vector3(0f, 0f, 0.5f), Vector3.One);
        enemy.tag = "Untagged";
        Host.RunFrames(1);
        // Fired inside a body that it may not damage: a bullet-tagged one, so contact leaves it alone.
        enemy.tag = "Bullet";
        GameObject round = Fire(template, Vector3.Zero, Vector3.UnitZ);
        EnemyDamage d = round.GetComponent<EnemyDamage>()!;
        // The two waits bracket the one-second timer: nothing yet at 0.98 s, gone off by 1.03 s.
        Host.RunSeconds(0.98f);
        Assert.Equal(0, d.activations);
        Host.RunSeconds(0.05f);
        Assert.Equal(1, d.activations);
        Assert.Equal(100f, enemy.currentHealth);
    }

    /// <summary>
    /// Two triggers fall due in one frame, the sweep and the timer, and together they may cause
    /// only one activation, one effect and one blast.
    /// </summary>
    [Theory]
    // an explosive round shows one effect and sends one blast too
    [InlineData(false)]
    [InlineData(true)]
    public void A_sweep_hit_in_the_frame_the_timer_runs_out_goes_off_once(bool explosive)
    {
        Pools();
        // The sweep reaches the wall in the third frame, the timer runs out in the same frame.
        GameObject template = Round(400f, trigger: false, configure: d =>
        {
            d.RayChecker = true;
            // A hair under three frames of 1/64 s: 0.0468 s lies after the second frame at 0.03125
            // and just before the third at 0.046875, so rounding cannot push the timer into a
            // fourth.
            d.TimeActive = 3f / 64f - 1e-4f;
            d.Effect = EffectTemplate();
            d.Explosive = explosive;
            // Wide enough to reach the listener at z 20 from wherever the round goes off on its
            // way.
            d.DamageRadius = 30f;
        });
        Wall("Wall", new Vector3(0f, 0f, 15f), new Vector3(2f, 2f, 0.5f));
        var listener = new GameObject("Listener");
        // The third frame ends near z 18.75 and the listener's box begins at 19.5, so the sweep
        // meets the wall alone and the listener can only hear of the blast.
        listener.transform.position = new Vector3(0f, 0f, 20f);
        listener.AddComponent<BoxCollider>();
        DamageListener heard = listener.AddComponent<DamageListener>();
        Host.RunFrames(2);
        GameObject round = Fire(template, Vector3.Zero, Vector3.UnitZ);
        EnemyDamage d = round.GetComponent<EnemyDamage>()!;
        Host.RunFrames(2);
        Assert.Equal(0, d.activations);
        Host.RunFrames(1);
        Assert.Equal(1, d.activations);
        Assert.Single(GameObject.FindObjectsOfType<EffectMark>());
        // A second blast in the same frame would show up as two messages.
        Assert.Equal(explosive ? 1 : 0, heard.Heard.Count);

        // Fired again, the round goes off again: once per flight, not once ever (the first effect is still showing).
        Fire(template, Vector3.Zero, Vector3.UnitZ);
        Host.RunFrames(3);
        Assert.Equal(2, GameObject.FindObjectsOfType<EffectMark>().Length);
    }

    /// <summary>
    /// Two separate guards: the flight step checks the record alone, while a contact is ignored
    /// only if the record is parked and a pool manager exists.
    /// </summary>
    [Fact]
    public void A_parked_pool_record_skips_the_flight_step_and_ignores_contacts_only_while_a_pool_manager_exists()
    {
        // A projectile that would go off in its first frame, carrying a record that was never handed out.
        var go = new GameObject("Parked Round") { tag = "Bullet" };
        // Switched off while components are added, so that nothing runs before the record and the
        // settings are in place.
        go.SetActive(false);
        go.AddComponent<ObjectPoolRecord>();
        EnemyDamage d = go.AddComponent<EnemyDamage>();
        d.HitedActive = false;
        go.SetActive(true);
        // No pool manager exists yet, so it is the record alone that holds back the activation
        // HitedActive = false would cause at once.
        Host.RunFrames(3);
        Assert.Equal(0, d.activations);

        var sticky = new GameObject("Sticky Round") { tag = "Bullet" };
        sticky.SetActive(false);
        sticky.AddComponent<ObjectPoolRecord>();
        sticky.AddComponent<SphereCollider>().isTrigger = true;
        Rigidbody rb = sticky.AddComponent<Rigidbody>();
        rb.isKinematic = true;
        EnemyDamage s = sticky.AddComponent<EnemyDamage>();
        sticky.transform.position = new Vector3(0f, 0f, -20f);
        sticky.SetActive(true);
        TestEnemy enemy = Wall("Enemy", new Vector3(0f, 0f, 0f), Vector3.One);

        PoolManager pools = Pools();
        Host.RunFrames(2);
        // Moved into the enemy while a manager exists: the contact occurs but is ignored.
        sticky.transform.position = Vector3.Zero;
        Host.RunFrames(3);
        Assert.Equal(0, s.activations);

        EngineObject.Destroy(pools.gameObject);
        // Moved out and in again, because a trigger entry is reported when an overlap begins.
        // Staying inside the enemy would give no new entry after the manager is gone.
        sticky.transform.position = new Vector3(0f, 0f, -20f);
        Host.RunFrames(3);
        sticky.transform.position = Vector3.Zero;
        Host.RunFrames(3);
        // The record is still parked; only the missing manager makes this contact count.
        Assert.Equal(1, s.activations);
        Assert.Equal(75f, enemy.currentHealth);
    }

    /// <summary>
    /// The fallback without pooling: round and effect are plain copies that end by being destroyed.
    /// </summary>
    [Fact]
    public void Without_a_pool_manager_a_spent_projectile_is_destroyed_and_its_effect_removed_after_three_seconds()
    {
        GameObject fx = EffectTemplate();
        GameObject template = Round(20f, configure: d => d.Effect = fx);
        Wall("Enemy", new Vector3(0f, 0f, 5f), Vector3.One);
        Host.RunFrames(2);
        GameObject round = Fire(template, Vector3.Zero, Vector3.UnitZ, pooled: false);
        Assert.True(Host.RunUntil(() => !round.IsAlive, 2f));
        EffectMark effect = GameObject.FindObjectsOfType<EffectMark>()[0];
        // The wait above stops at the hit, when the effect has just appeared, so 2.9 s and then
        // 3.1 s fall on either side of its three seconds.
        Host.RunSeconds(2.9f);
        Assert.True(effect.IsAlive);
        Host.RunSeconds(0.2f);
        Assert.False(effect.IsAlive);
    }

    /// <summary>
    /// Runs the whole chain from WeaponLauncher through the pool to the damage, where the other
    /// tests fire by hand.
    /// </summary>
    [Fact]
    public void Rounds_fired_from_a_launcher_carry_the_shooter_and_hurt_what_they_hit()
    {
        PoolManager pools = Pools();
        GameObject template = Round(60f);
        var car = new GameObject("Car");
        var gunObject = new GameObject("Gun", car.transform);
        WeaponLauncher gun = gunObject.AddComponent<WeaponLauncher>();
        gun.Missile = template;
        // No scatter, so each shot meets the enemy and the health can be worked out from the shot
        // count.
        gun.Spread = 0f;
        gun.FireRate = 0.2f;
        TestEnemy enemy = Wall("Enemy", new Vector3(0f, 0f, 12f), new Vector3(2f, 2f, 1f), bullet: 10f);
        Host.RunFrames(2);
        // The trigger is pulled on each of 64 frames, one second in all, and the launcher limits
        // the rate itself: at 0.2 s apart the shots fall at about 0, 0.2, 0.4, 0.6 and 0.8 s, five
        // in total.
        for (int i = 0; i < 64; i++)
        {
            gun.Shoot();
            Host.RunFrames(1);
        }
        // Gives the last round time to land: 11.5 m at 60 m/s takes about 0.2 s.
        Host.RunSeconds(0.5f);
        Assert.Equal(5, gun.ShotCount);
        // Five hits of 10 from 100, so a lost shot or one counted twice would show.
        Assert.Equal(50f, enemy.currentHealth);
        // Equal counts mean that no round is still out, however many copies the pool had to make.
        Assert.Equal(pools.PoolFor(template).Count, pools.PoolFor(template).IdleCount);
    }
}
