using System.Numerics;
using Crowbot.Game.Art;
using Crowbot.Game.Art.Actors;
using Crowbot.Game.Enemies;
using Crowbot.Platform.Animation;
using Crowbot.Platform.Audio;
using Crowbot.Platform.Core;
using Crowbot.Platform.Navigation;
using Crowbot.Platform.Physics;
using Crowbot.Platform.Rendering;
using Crowbot.Platform.UI;

namespace Crowbot.Game.Scenes.Gameplay;

/// <summary>
/// Templates of the enemies, to copy into the level with <c>Instantiate</c>: melee enemy roosters, human enemies
/// patrolling their way points, shooting enemies and chasing enemy cars. Each carries its brain from the enemies'
/// folder, a navigation agent, its animation controller with the parameters and events that brain expects, a
/// damage trigger for its blows, its enemy health with a bar over its head, and its sounds. Copies stand on the
/// point they are given; they need the scene's navigation mesh under them.
/// <code>
/// GameObject rooster = ActorsEnemies.CreateRoosterTemplate(armory);
/// Instantiate(rooster, spot, Quaternion.Identity);
/// </code>
/// </summary>
public static class ActorsEnemies
{
    /// <summary>Health, score and what each attack takes from an enemy rooster (three punches, ten bullets).</summary>
    public const float RoosterHealth = 100f;
    public const float RoosterPunch = 34f;
    public const float RoosterBullet = 10f;
    public const int RoosterPoints = 10;

    /// <summary>How much one strike's damage box takes from the player per physics step it touches (0.1 s: about a dozen).</summary>
    public const float StrikeDamage = 2f;

    public static GameObject CreateRoosterTemplate(ActorsArmory armory)
    {
        GameObject t = GameObject.CreateTemplate("Enemy Rooster");
        t.tag = ActorsArmory.EnemyTag;
        t.layer = CityLayers.Enemy;
        EnemyRoosterLooks.Create(t.transform);
        float s = EnemyRoosterLooks.Size;
        Body(t, 0.55f * s, 2.2f * s);

        Animator animator = t.AddComponent<Animator>();
        animator.runtimeAnimatorController = RoosterEnemyAnimations.Controller;
        NavMeshAgent agent = Agent(t, 4.5f, 0.6f);
        agent.stoppingDistance = 1.2f;
        AudioSource voice = t.AddComponent<AudioSource>();
        voice.playOnAwake = false;

        GenericAI brain = t.AddComponent<GenericAI>();
        brain.distanceToAttack = 2.2f;
        brain.animStateName = (string[])RoosterEnemyAnimations.AttackTriggers.Clone();
        brain.triggerBox = DamageBox(t.transform, new Vector3(0f, 0.9f, 1.1f), new Vector3(1.4f, 1.6f, 1.6f)).GetComponent<BoxCollider>();
        brain.source = voice;
        brain.hitClips = GameSounds.MeleeHits();
        t.AddComponent<GetAnimator>();

        EnemyHandler health = t.AddComponent<EnemyHandler>();
        health.type = AIType.Rooster;
        health.SetHealth(RoosterHealth);
        health.punchAttack = RoosterPunch;
        health.bulletDamage = RoosterBullet;
        health.neckAttack = 50f;
        health.powerDamage = 50f;
        health.CarDamage = 60f;
        health.points = RoosterPoints;
        health.destroyParticle = armory.featherBurst;
        health.onDeath.AddPersistentListener(health.OnDeath);
        health.SetHealthBar(HealthBar(t.transform, 2.45f * s));
        return t;
    }

    /// <summary>
    /// The solid body that blows, bullets and cars find. It sits on the enemy's own object, beside its health,
    /// because the attacks look for the health on the object whose collider they touch.
    /// </summary>
    internal static void Body(GameObject t, float radius, float height)
    {
        CapsuleCollider c = t.AddComponent<CapsuleCollider>();
        c.radius = radius;
        c.height = height;
        c.center = new Vector3(0f, height * 0.5f, 0f);
    }

    internal static NavMeshAgent Agent(GameObject t, float speed, float radius)
    {
        NavMeshAgent a = t.AddComponent<NavMeshAgent>();
        a.speed = speed;
        a.angularSpeed = 360f;
        a.acceleration = 12f;
        a.radius = radius;
        return a;
    }

    /// <summary>The trigger a strike opens for a tenth of a second; it hurts the player it touches.</summary>
    internal static GameObject DamageBox(Transform parent, Vector3 localPosition, Vector3 size)
    {
        GameObject box = ActorParts.Empty(parent, "Damage Box", localPosition);
        BoxCollider c = box.AddComponent<BoxCollider>();
        c.isTrigger = true;
        c.size = size;
        box.AddComponent<TriggerDamage>().damageAmount = StrikeDamage;
        box.SetActive(false);
        return box;
    }

    /// <summary>A bar over the enemy's head; the returned image is what the enemy's health fills.</summary>
    internal static Image HealthBar(Transform parent, float height)
    {
        GameObject bar = ActorParts.Empty(parent, "Health Bar", new Vector3(0f, height, 0f));
        var pivot = new GameObject("Pivot", bar.transform);
        pivot.transform.localPosition = new Vector3(-0.6f, 0f, 0f);
        GameObject back = ActorParts.Add(pivot.transform, "Back", ActorMeshes.BarBack, ActorMaterials.HealthBarBack);
        back.transform.localPosition = new Vector3(-0.03f, 0f, 0f);
        back.transform.localScale = new Vector3(1.2f, 1f, 1f);
        GameObject fill = ActorParts.Add(pivot.transform, "Fill", ActorMeshes.BarFill, ActorMaterials.HealthBar);
        fill.transform.localScale = new Vector3(1.2f, 1f, 1f);
        Image image = bar.AddComponent<Image>();
        image.type = ImageType.Filled;
        WorldHealthBar shown = bar.AddComponent<WorldHealthBar>();
        shown.image = image;
        shown.fill = fill.transform;
        shown.width = 1.2f;
        return image;
    }
}
