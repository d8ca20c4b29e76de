/*
 * Runs weapon launchers, rounds, rockets and object pools in a headless scene and checks what
 * comes out after a known number of frames. xUnit builds a new instance of the class for each
 * test, so the scene and log start fresh, while Dispose clears the static pool manager that would
 * otherwise carry over. The usual path is to build a projectile template, hand it to a launcher,
 * run one frame, then alternate Shoot with frames and read counters or positions. Tests that want
 * pooling call Pools before firing; without it a shot makes a fresh copy. Small probe components
 * attached to the templates record what happened to the copies.
 */
using System.Numerics;
using Crowbot.Platform.Audio;
using Crowbot.Platform.Core;
using Crowbot.Platform.Packages.Weapons;
using Crowbot.Platform.Physics;
using Crowbot.Platform.Rendering;
using Xunit;

namespace Crowbot.Platform.Tests.Packages;

/// <summary>The launcher, its projectiles, the pools and the damage base.</summary>
public class WeaponTests : IDisposable
{
    /// <summary>
    /// A step of 1/64 s is exact in binary, so times such as 0.25 s and 0.5 s fall on whole frames
    /// (16 and 32) with no rounding drift.
    /// </summary>
    private readonly PackageScene _scene = new(1f / 64f);
    private readonly LogCapture _log = new();

    public void Dispose()
    {
        // The instance is static and outlives the scene. Left set, it would still be there for a
        // test that relies on having no pool manager.
        PoolManager.instance = null;
        _scene.Dispose();
        _log.Dispose();
    }

    /// <summary>Counts activations and remembers where the object stood when it was switched on.</summary>
    private sealed class EnableProbe : Behaviour
    {
        public int Enables;
        public Vector3 EnabledAt;

        protected override void OnEnable()
        {
            Enables++;
            EnabledAt = transform.position;
        }
    }

    /// <summary>
    /// Adds nothing to DamageBase; it gives the tests a plain component through which to read Owner
    /// and call DoDamageCheck.
    /// </summary>
    private sealed class TestDamage : DamageBase
    {
    }

    /// <summary>
    /// The template carries a probe and a damage component besides the bullet, so a test can ask
    /// any copy where it was switched on and who owns it.
    /// </summary>
    private static GameObject BulletTemplate(float speed = 100f)
    {
        GameObject t = GameObject.CreateTemplate("round");
        t.AddComponent<Bullet>().Speed = speed;
        t.AddComponent<EnableProbe>();
        t.AddComponent<TestDamage>();
        return t;
    }

    private static WeaponLauncher Launcher(GameObject? missile, Vector3 at = default)
    {
        var go = new GameObject("gun");
        go.transform.position = at;
        var l = go.AddComponent<WeaponLauncher>();
        l.Missile = missile;
        // Without spread a round flies exactly along the muzzle, which the position and hit checks
        // depend on.
        l.Spread = 0f;
        return l;
    }

    private static PoolManager Pools() => new GameObject("pools").AddComponent<PoolManager>();

    [Fact]
    public void A_launcher_without_a_projectile_does_nothing_when_fired_and_says_so_once()
    {
        WeaponLauncher gun = Launcher(null);
        _scene.Host.RunFrames(1);
        for (int i = 0; i < 5; i++)
        {
            gun.Shoot();
            _scene.Host.RunFrames(3);
        }
        Assert.Equal(0, gun.ShotCount);
        Assert.Equal(1, _log.Count("no projectile"));
    }

    [Fact]
    public void Fire_rate_spaces_the_shots_and_an_inactive_launcher_does_not_fire()
    {
        Pools();
        WeaponLauncher gun = Launcher(BulletTemplate());
        gun.FireRate = 0.25f;
        _scene.Host.RunFrames(1);
        // Pulling the trigger every frame for one second (64 frames) gives shots at 0, 0.25, 0.5 and 0.75 s.
        for (int i = 0; i < 64; i++)
        {
            gun.Shoot();
            _scene.Host.RunFrames(1);
        }
        Assert.Equal(4, gun.ShotCount);

        gun.gameObject.SetActive(false);
        // A full second is four times the fire rate, so the refused shot below can only be due to
        // the launcher being inactive, not to its spacing.
        _scene.Run(1f);
        gun.Shoot();
        Assert.Equal(4, gun.ShotCount);
    }

    [Fact]
    public void Ammunition_runs_out_then_reloads()
    {
        Pools();
        WeaponLauncher gun = Launcher(BulletTemplate());
        gun.FireRate = 0.1f;
        gun.InfinityAmmo = false;
        gun.Ammo = 3;
        gun.AmmoMax = 5;
        gun.ReloadTime = 1f;
        _scene.Host.RunFrames(1);
        // The 40 frames last 0.625 s. Three shots spaced 0.1 s apart use up the ammunition by
        // about 0.22 s, and the remaining pulls fall inside the one-second reload.
        for (int i = 0; i < 40; i++)
        {
            gun.Shoot();
            _scene.Host.RunFrames(1);
        }
        Assert.Equal(3, gun.ShotCount);
        Assert.Equal(0, gun.Ammo);
        Assert.True(gun.IsReloading);
        // This brings the clock to about 1.3 s, past the reload's end at roughly 1.2 s.
        _scene.Run(0.7f);
        gun.Shoot();
        Assert.Equal(4, gun.ShotCount);
        // The refill goes up to AmmoMax, not back to the starting 3: 5 less the shot just fired
        // leaves 4.
        Assert.Equal(4, gun.Ammo);
        Assert.False(gun.IsReloading);
    }

    [Fact]
    public void Rounds_fly_from_the_muzzle_along_it_carry_their_owner_and_return_to_the_pool_after_their_lifetime()
    {
        PoolManager pools = Pools();
        GameObject template = BulletTemplate(speed: 100f);
        var tank = new GameObject("tank");
        WeaponLauncher gun = Launcher(template);
        // With the gun parented to the tank, the Owner check below can tell the vehicle from the
        // gun that fired.
        gun.transform.SetParent(tank.transform);
        var muzzle = new GameObject("muzzle");
        muzzle.transform.SetParent(gun.transform);
        // The muzzle is moved off the origin and turned away from the gun's own heading, so a
        // round launched from the gun's transform instead would fail the checks.
        muzzle.transform.SetPositionAndRotation(new Vector3(0f, 2f, 1f), Rotation.Euler(0f, 90f, 0f));
        gun.MissileOuter = new[] { muzzle.transform };
        gun.ProjectileLifeTime = 0.5f;
        gun.PoolSize = 4;
        _scene.Host.RunFrames(1);
        // The launcher has filled the pool by the end of the first frame, before any shot, with
        // PoolSize idle copies.
        ObjectPool pool = pools.PoolFor(template);
        Assert.Equal(4, pool.Count);
        Assert.Equal(4, pool.IdleCount);

        gun.Shoot();
        Assert.Equal(3, pool.IdleCount);
        GameObject round = FindOut(pool);
        // Switched on where the muzzle is, so its own start-up sees the launch point.
        Assert.Equal(new Vector3(0f, 2f, 1f), round.GetComponent<EnableProbe>()!.EnabledAt);
        Assert.Same(tank, round.GetComponent<TestDamage>()!.Owner);
        Assert.True(round.GetComponent<ObjectPoolRecord>()!.Active);

        _scene.Run(0.25f);
        // 0.25 s at 100 m/s along the muzzle's +X heading.
        Assert.InRange(round.transform.position.X, 24.9f, 25.1f);
        Assert.InRange(round.transform.position.Z, 0.99f, 1.01f);

        // Total flight is now 0.55 s, just over the 0.5 s lifetime, so the round must be back in
        // the pool.
        _scene.Run(0.3f);
        Assert.False(round.activeSelf);
        Assert.False(round.GetComponent<ObjectPoolRecord>()!.Active);
        Assert.Equal(4, pool.IdleCount);
    }

    /// <summary>
    /// Returns the first copy of this pool that is handed out, so the answer is unambiguous only
    /// while a single one is out. It throws if there is none, rather than giving the caller a null.
    /// </summary>
    private static GameObject FindOut(ObjectPool pool)
    {
        foreach (ObjectPoolRecord r in GameObject.FindObjectsOfType<ObjectPoolRecord>())
            if (r.Pool == pool && r.Active) return r.gameObject;
        throw new InvalidOperationException("no copy is out");
    }

    [Fact]
    public void Without_a_pool_manager_each_shot_is_a_new_copy_destroyed_after_its_lifetime()
    {
        WeaponLauncher gun = Launcher(BulletTemplate());
        gun.ProjectileLifeTime = 0.5f;
        _scene.Host.RunFrames(1);
        gun.Shoot();
        _scene.Host.RunFrames(1);
        Bullet[] flying = GameObject.FindObjectsOfType<Bullet>();
        Assert.Single(flying);
        // A pooled copy carries an ObjectPoolRecord; its absence shows this one was made outside
        // any pool.
        Assert.Null(flying[0].GetComponent<ObjectPoolRecord>());
        _scene.Run(0.6f);
        Assert.False(flying[0].IsAlive);
    }

    private sealed class HitCounter : Behaviour, ITriggerReceiver
    {
        /// <summary>
        /// Static because every round copied from the template has its own HitCounter, and the
        /// tests need one total. StreakRound or the test itself must set it back to 0.
        /// </summary>
        public static int Hits;

        public void OnTriggerEnter(Collider other)
        {
            Hits++;
            // Going back to the pool on the first touch ends the flight, so one round adds one
            // hit. The null check covers a round that has no pool record.
            GetComponent<ObjectPoolRecord>()?.ReturnToPool();
        }
    }

    /// <summary>A thin wall straight down the gun's line of fire.</summary>
    private static void Target(float z, Vector3 size)
    {
        var target = new GameObject("target");
        target.transform.position = new Vector3(0f, 0f, z);
        target.AddComponent<BoxCollider>().size = size;
    }

    /// <summary>
    /// A round as the game builds it: a short capsule trigger along its flight on a kinematic body, counting what it
    /// hits (the count starts again from 0).
    /// </summary>
    private static GameObject StreakRound(float speed)
    {
        GameObject round = GameObject.CreateTemplate("round");
        CapsuleCollider streak = round.AddComponent<CapsuleCollider>();
        streak.isTrigger = true;
        streak.direction = 2;
        streak.radius = 0.1f;
        streak.height = 0.4f;
        Rigidbody rb = round.AddComponent<Rigidbody>();
        rb.isKinematic = true;
        rb.useGravity = false;
        round.AddComponent<Bullet>().Speed = speed;
        round.AddComponent<HitCounter>();
        HitCounter.Hits = 0;
        return round;
    }

    [Theory]
    [InlineData(60f)]
    [InlineData(150f)]
    [InlineData(300f)]
    public void A_fast_round_with_a_capsule_trigger_along_its_flight_never_slips_past_a_thin_target(float speed)
    {
        Pools();
        // The wall is 0.3 m thick, but at 300 m/s a round moves about 4.7 m per frame, and even at
        // 60 m/s about 0.94 m. A 0.4 m capsule that did not stretch could step right over it.
        Target(40f, new Vector3(2f, 2f, 0.3f));
        GameObject round = StreakRound(speed);
        WeaponLauncher gun = Launcher(round);
        gun.FireRate = 0.3f;
        gun.ProjectileLifeTime = 1f;
        _scene.Host.RunFrames(1);
        // A 0.3 s fire rate is 19.2 frames, so a shot leaves every 20th frame and 200 frames give
        // the ten shots required below.
        for (int i = 0; i < 10 * 20; i++)
        {
            gun.Shoot();
            _scene.Host.RunFrames(1);
        }
        // Lets the last rounds arrive before hits are compared with shots: the slowest needs about
        // 0.67 s to cover 40 m.
        _scene.Run(1f);
        Assert.True(gun.ShotCount >= 10);
        Assert.Equal(gun.ShotCount, HitCounter.Hits);
    }

    [Fact]
    public void The_streak_grows_from_the_muzzle_and_never_reaches_back_into_the_shooter()
    {
        Pools();
        var hull = new GameObject("hull");
        // The hull spans Z from -1.75 to -0.25, only 0.05 m behind the tail of a fresh round at
        // -0.2. Any growth backwards would touch it and count as a hit.
        hull.transform.position = new Vector3(0f, 0f, -1f);
        hull.AddComponent<BoxCollider>().size = new Vector3(3f, 2f, 1.5f);
        GameObject round = GameObject.CreateTemplate("round");
        CapsuleCollider streak = round.AddComponent<CapsuleCollider>();
        streak.isTrigger = true;
        streak.direction = 2;
        streak.radius = 0.1f;
        streak.height = 0.4f;
        Rigidbody rb = round.AddComponent<Rigidbody>();
        rb.isKinematic = true;
        round.AddComponent<Bullet>().Speed = 200f;
        round.AddComponent<HitCounter>();
        HitCounter.Hits = 0;
        WeaponLauncher gun = Launcher(round);
        _scene.Host.RunFrames(1);
        gun.Shoot();
        GameObject flying = GameObject.FindObjectsOfType<Bullet>()[0].gameObject;
        CapsuleCollider c = flying.GetComponent<CapsuleCollider>()!;
        // Checked before a frame has run, so the streak still has the length set on the template.
        Assert.Equal(0.4f, c.height);
        for (int i = 0; i < 20; i++)
        {
            _scene.Host.RunFrames(1);
            // The tail never trails further back than the muzzle.
            float tail = flying.transform.position.Z + c.center.Z - c.height * 0.5f;
            Assert.True(tail >= -0.2f - 1e-3f, $"frame {i}: tail at {tail}");
        }
        // One frame at 200 m/s covers 3.125 m, so more than 5 m means the streak spans more than a
        // single frame of travel.
        Assert.True(c.height > 5f, $"streak {c.height} m");
        Assert.Equal(0, HitCounter.Hits);
    }

    [Fact]
    public void A_returned_copy_is_handed_out_again_and_returning_twice_changes_nothing()
    {
        PoolManager pools = Pools();
        GameObject template = BulletTemplate();
        GameObject a = pools.Instantiate(template, new Vector3(1f, 0f, 0f), Quaternion.Identity, 0f)!;
        ObjectPoolRecord record = a.GetComponent<ObjectPoolRecord>()!;
        // The copy was handed out with a lifetime of 0, which sets no time limit: after two
        // seconds it is still out.
        _scene.Run(2f);
        Assert.True(record.Active);
        Assert.True(a.activeSelf);
        record.ReturnToPool();
        record.ReturnToPool();
        Assert.False(a.activeSelf);
        // Were the second return to queue the copy again, the count would be 2 and two later
        // callers could receive the same object.
        Assert.Equal(1, pools.PoolFor(template).IdleCount);

        GameObject b = pools.Instantiate(template, new Vector3(5f, 0f, 0f), Quaternion.Identity, 0f)!;
        Assert.Same(a, b);
        // Two hand-outs give exactly two activations, and the position is already the new one when
        // the second happens.
        Assert.Equal(2, b.GetComponent<EnableProbe>()!.Enables);
        Assert.Equal(new Vector3(5f, 0f, 0f), b.GetComponent<EnableProbe>()!.EnabledAt);
        Assert.Null(pools.Instantiate(null, Vector3.Zero, Quaternion.Identity, 1f));
    }

    [Fact]
    public void Firing_steadily_from_warm_pools_allocates_nothing()
    {
        Pools();
        GameObject rocketTemplate = GameObject.CreateTemplate("rocket");
        rocketTemplate.AddComponent<Rocket>();
        rocketTemplate.AddComponent<LineRenderer>();
        rocketTemplate.AddComponent<SmokeTrail>();
        rocketTemplate.AddComponent<TestDamage>();
        GameObject flash = GameObject.CreateTemplate("flash");
        flash.AddComponent<EnableProbe>();

        // Rounds without colliders (their damage found by a ray sweep): a body joining and leaving the physics
        // world on every hand-out is the physics layer's cost, not the pool's.
        WeaponLauncher guns = Launcher(BulletTemplate(200f));
        guns.FireRate = 0.05f;
        guns.ProjectileLifeTime = 1f;
        // At one shot per four frames and a one-second life, about 16 rounds are out at once, so
        // 30 copies leave room and the pool need not grow. The rockets, about 7 out of 10, have
        // room too.
        guns.PoolSize = 30;
        guns.MuzzleObject = flash;
        guns.Spread = 0.05f;
        WeaponLauncher rockets = Launcher(rocketTemplate, new Vector3(3f, 0f, 0f));
        rockets.FireRate = 0.3f;
        rockets.ProjectileLifeTime = 2f;
        rockets.PoolSize = 10;
        rockets.Seeker = true;
        rockets.TargetTag = new[] { "Enemy" };
        var enemy = new GameObject("enemy") { tag = "Enemy" };
        enemy.transform.position = new Vector3(5f, 0f, 60f);
        enemy.AddComponent<SphereCollider>();
        var clip = AudioClip.Create("bang", new float[441]);
        guns.audioSource = guns.gameObject.AddComponent<AudioSource>();
        guns.SoundGun = new[] { clip };

        void Frames(int n)
        {
            for (int i = 0; i < n; i++)
            {
                guns.Shoot();
                rockets.Shoot();
                _scene.Host.RunFrames(1);
            }
        }

        // Three seconds outlast both lifetimes, so rounds and rockets have already been returned
        // and reused before measuring starts.
        Frames(3 * 64);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Frames(3 * 64);
        // Taken before the assertions, because building their message strings would itself
        // allocate.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        // Guards against a hollow pass: a launcher that stopped firing would allocate nothing
        // either.
        Assert.True(guns.ShotCount > 80, $"{guns.ShotCount} shots");
        Assert.True(rockets.ShotCount > 15);
        long plays = _scene.Host.World.GetSystem<AudioSystem>().PlayCount;
        Assert.True(plays >= guns.ShotCount, $"{plays} sounds for {guns.ShotCount} shots");
    }

    [Fact]
    public void Rounds_with_a_growing_trigger_streak_and_a_body_fired_from_warm_pools_allocate_nothing()
    {
        // The game's rounds: a capsule trigger stretched along the flight on a kinematic body. Each hand-out puts
        // the round back in the physics world and grows its streak twice; none of that may build anything new.
        Pools();
        Target(30f, new Vector3(6f, 6f, 0.5f));
        GameObject round = StreakRound(150f);
        WeaponLauncher gun = Launcher(round);
        gun.FireRate = 0.05f;
        gun.ProjectileLifeTime = 0.5f;
        gun.PoolSize = 16;

        void Frames(int n)
        {
            for (int i = 0; i < n; i++)
            {
                gun.Shoot();
                _scene.Host.RunFrames(1);
            }
        }

        Frames(2 * 64);
        int shotsBefore = gun.ShotCount;
        long before = GC.GetAllocatedBytesForCurrentThread();
        Frames(3 * 64);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        int shots = gun.ShotCount - shotsBefore;
        Assert.True(shots > 40, $"{shots} shots");
        Assert.True(allocated == 0, $"{allocated} bytes for {shots} shots ({allocated / Math.Max(1, shots)} per shot)");
        // Up to four rounds may still be in the air: 30 m at 150 m/s takes about 13 frames, with a
        // shot every four.
        Assert.True(HitCounter.Hits >= gun.ShotCount - 4, $"{HitCounter.Hits} hits of {gun.ShotCount}");
    }

    [Fact]
    public void A_rocket_homes_on_the_target_its_seeking_launcher_locked_and_trails_smoke()
    {
        Pools();
        GameObject template = GameObject.CreateTemplate("rocket");
        Rocket rocket = template.AddComponent<Rocket>();
        rocket.TurnRate = 180f;
        template.AddComponent<LineRenderer>();
        template.AddComponent<SmokeTrail>();
        WeaponLauncher launcher = Launcher(template);
        launcher.Seeker = true;
        launcher.TargetTag = new[] { "Enemy" };
        launcher.AimAngle = 40f;

        // Hides the class's own Target helper inside this test, because here the tag matters and
        // the object is needed back.
        GameObject Target(string tag, Vector3 at)
        {
            var go = new GameObject(tag) { tag = tag };
            go.transform.position = at;
            go.AddComponent<BoxCollider>();
            return go;
        }

        // This one lies about 27 degrees off the axis, within the 40 allowed, and 45 m away. The
        // next enemy is only 14 degrees off but 82 m away, so the lock must prefer distance over
        // angle.
        GameObject near = Target("Enemy", new Vector3(20f, 0f, 40f));
        Target("Enemy", new Vector3(-20f, 0f, 80f));
        Target("Enemy", new Vector3(0f, 0f, -30f)); // behind
        Target("Civilian", new Vector3(0f, 0f, 10f)); // wrong tag
        _scene.Run(0.2f);
        Assert.Same(near, launcher.target);

        launcher.Shoot();
        Rocket flying = GameObject.FindObjectsOfType<Rocket>()[0];
        Assert.Same(near.transform, flying.target);
        float closest = float.PositiveInfinity;
        for (int i = 0; i < 90; i++)
        {
            _scene.Host.RunFrames(1);
            // Measured to a point 1 m above the target's origin, keeping the smallest distance
            // because the rocket may fly on past.
            closest = MathF.Min(closest, Vector3.Distance(flying.transform.position, near.transform.position + Vector3.UnitY));
        }
        Assert.True(closest < 2f, $"closest pass {closest} m");

        SmokeTrail trail = flying.GetComponent<SmokeTrail>()!;
        LineRenderer line = flying.GetComponent<LineRenderer>()!;
        Assert.Equal(trail.Points, trail.length);
        Assert.Equal(flying.transform.position, line.GetPosition(0));
        // The ribbon stretches back toward the launch point, one spacing per point.
        Assert.True(Vector3.Distance(line.GetPosition(1), line.GetPosition(line.positionCount - 1)) > 10f);
    }

    [Fact]
    public void The_hud_flag_shows_and_hides_the_lock_on_markers()
    {
        var camGo = new GameObject("camera") { tag = Camera.MainCameraTag };
        Camera cam = camGo.AddComponent<Camera>();
        WeaponLauncher launcher = Launcher(BulletTemplate());
        launcher.Seeker = true;
        launcher.TargetTag = new[] { "Enemy" };
        for (int i = 0; i < 3; i++)
        {
            var e = new GameObject("enemy") { tag = "Enemy" };
            // The enemies stand at X = -6, 0 and 6, so the middle one is nearest at 30 m against
            // about 30.6 m for the others.
            e.transform.position = new Vector3(-6f + 6f * i, 0f, 30f);
            e.AddComponent<SphereCollider>();
        }
        _scene.Run(0.2f);
        var points = new Vector3[WeaponLauncher.MaxMarkers];
        int n = launcher.GetMarkers(cam, points);
        Assert.Equal(3, n);
        // The locked (nearest, the middle one) comes first, at the middle of the screen.
        Assert.InRange(points[0].X, 1280f / 2f - 1f, 1280f / 2f + 1f);
        // An enemy's origin is level with the camera and would project to exactly half the height,
        // so the marker sits at an offset from it.
        Assert.True(points[0].Y > 720f / 2f);

        launcher.ShowHUD = false;
        Assert.Equal(0, launcher.GetMarkers(cam, points));
        // Switched back on so that the next zero comes from the disabled component alone.
        launcher.ShowHUD = true;
        launcher.enabled = false;
        Assert.Equal(0, launcher.GetMarkers(cam, points));
    }

    [Theory]
    [InlineData("Player", false)]
    [InlineData("Bullet", false)]
    [InlineData("Enemy", true)]
    [InlineData("Untagged", true)]
    public void The_damage_check_rejects_only_ignored_tags(string tag, bool accepted)
    {
        var projectile = new GameObject("shot").AddComponent<TestDamage>();
        projectile.IgnoreTag = new[] { "Player", "Bullet" };
        var other = new GameObject("other") { tag = tag };
        Assert.Equal(accepted, projectile.DoDamageCheck(other));
    }

    [Fact]
    public void The_damage_check_rejects_a_missing_or_destroyed_object()
    {
        var projectile = new GameObject("shot").AddComponent<TestDamage>();
        var gone = new GameObject("gone");
        Assert.False(projectile.DoDamageCheck(null));
        EngineObject.Destroy(gone);
        // After this frame the destruction has taken effect, yet the variable still holds a
        // reference, so a plain null test would not be enough to reject it.
        _scene.Host.RunFrames(1);
        Assert.False(projectile.DoDamageCheck(gone));
    }
}
