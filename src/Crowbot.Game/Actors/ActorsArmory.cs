using System.Numerics;
using Crowbot.Game.Art.Actors;
using Crowbot.Game.Enemies;
using Crowbot.Game.Player;
using Crowbot.Platform.Core;
using Crowbot.Platform.Packages.Weapons;
using Crowbot.Platform.Physics;
using Crowbot.Platform.Rendering;

namespace Crowbot.Game.Actors;

/// <summary>
/// The projectile and effect templates one scene's weapons share (so one pool per kind of round serves every
/// gun): the vehicles' bullets and homing rockets with their impact damage, the shooting enemies' rounds, the
/// impact sparks, the explosion and the muzzle flash. Make one per scene and hand it to every builder.
/// </summary>
public sealed class ActorsArmory
{
    public const string ProjectileTag = "Projectile";
    public const string EnemyTag = "Enemy";

    public GameObject bullet = null!;
    public GameObject rocket = null!;
    public GameObject enemyBullet = null!;
    public GameObject impact = null!;
    public GameObject explosion = null!;
    public GameObject muzzleFlash = null!;

    /// <summary>Death effects of enemies (their copies remove themselves): feathers for roosters and people, a fireball for cars.</summary>
    public GameObject featherBurst = null!;
    public GameObject wreckExplosion = null!;
    public GameObject knockoutPuff = null!;

    /// <summary>The player's bullets fly this fast; slow enough that the physics step sees them touch a target.</summary>
    public const float BulletSpeed = 70f;

    public static ActorsArmory Create()
    {
        var a = new ActorsArmory
        {
            impact = ActorEffects.Impact(),
            explosion = ActorEffects.Explosion(null, "Explosion", 1.4f),
            featherBurst = ActorEffects.FeatherBurst(),
            wreckExplosion = ActorEffects.WreckExplosion(),
            knockoutPuff = ActorEffects.KnockoutPuff(),
        };
        GameObject flash = GameObject.CreateTemplate("Muzzle Flash");
        ActorEffects.MuzzleFlash(flash.transform).SetActive(true);
        a.muzzleFlash = flash;
        a.bullet = Bullet(a.impact);
        a.rocket = Rocket(a.explosion);
        a.enemyBullet = EnemyBullet();
        return a;
    }

    private static GameObject Bullet(GameObject impact)
    {
        GameObject t = GameObject.CreateTemplate("Vehicle Bullet");
        t.tag = ProjectileTag;
        ActorParts.Add(t.transform, "Tracer", ActorMeshes.Tracer, ActorMaterials.Glow);
        Shell(t, 0.3f);
        Bullet b = t.AddComponent<Bullet>();
        b.Speed = BulletSpeed;
        EnemyDamage d = t.AddComponent<EnemyDamage>();
        d.Effect = impact;
        d.Damage = 20;
        d.IgnoreTag = new[] { ActorsPlayer.PlayerTag, ProjectileTag };
        return t;
    }

    private static GameObject Rocket(GameObject explosion)
    {
        GameObject t = GameObject.CreateTemplate("Rocket");
        t.tag = ProjectileTag;
        ActorParts.Add(t.transform, "Rocket Body", ActorMeshes.Rocket, ActorMaterials.Painted);
        Shell(t, 0.35f);
        Rocket r = t.AddComponent<Rocket>();
        r.StartSpeed = 25f;
        r.MaxSpeed = 70f;
        r.Acceleration = 60f;
        r.TurnRate = 150f;
        LineRenderer line = t.AddComponent<LineRenderer>();
        line.sharedMaterial = ActorMaterials.Smoke;
        line.startWidth = 0.35f;
        line.endWidth = 1.2f;
        line.startColor = new Color(0.9f, 0.88f, 0.85f, 0.8f);
        line.endColor = new Color(0.6f, 0.6f, 0.6f, 0f);
        SmokeTrail trail = t.AddComponent<SmokeTrail>();
        trail.Points = 20;
        trail.SpacingMetres = 0.8f;
        EnemyDamage d = t.AddComponent<EnemyDamage>();
        d.Effect = explosion;
        d.Damage = 60;
        d.Explosive = true;
        d.DamageRadius = 6f;
        d.ExplosionRadius = 8f;
        d.ExplosionForce = 1500f;
        d.IgnoreTag = new[] { ActorsPlayer.PlayerTag, ProjectileTag };
        return t;
    }

    /// <summary>What one of a shooting enemy's rounds takes from the player.</summary>
    public const float ShooterRoundDamage = 4f;

    /// <summary>A shooting enemy's round: light, pushed once by the shooter, taking <paramref name="damage"/> from the player it touches.</summary>
    public static GameObject EnemyBullet(float damage = ShooterRoundDamage)
    {
        GameObject t = GameObject.CreateTemplate("Enemy Bullet");
        t.tag = ProjectileTag;
        ActorParts.Add(t.transform, "Tracer", ActorMeshes.EnemyTracer, ActorMaterials.Glow);
        SphereCollider c = t.AddComponent<SphereCollider>();
        c.isTrigger = true;
        c.radius = 0.25f;
        Rigidbody rb = t.AddComponent<Rigidbody>();
        rb.mass = ShooterBulletMass;
        rb.useGravity = false;
        rb.collisionDetectionMode = CollisionDetectionMode.Continuous;
        t.AddComponent<BulletDamage>().bulletDamage = damage;
        return t;
    }

    /// <summary>Mass of an enemy round; with <see cref="ShooterForce"/> it leaves the gun at about 50 m/s at 60 fps.</summary>
    public const float ShooterBulletMass = 0.01f;
    public const int ShooterForce = 1500;

    private static void Shell(GameObject t, float radius)
    {
        SphereCollider c = t.AddComponent<SphereCollider>();
        c.isTrigger = true;
        c.radius = radius;
        Rigidbody rb = t.AddComponent<Rigidbody>();
        rb.isKinematic = true;
        rb.useGravity = false;
        rb.collisionDetectionMode = CollisionDetectionMode.Continuous;
    }
}
