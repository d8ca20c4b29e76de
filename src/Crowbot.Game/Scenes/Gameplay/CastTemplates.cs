using System.Numerics;
using Crowbot.Game.Art;
using Crowbot.Game.Art.Actors;
using Crowbot.Game.Enemies;
using Crowbot.Game.Level;
using Crowbot.Game.Presentation;
using Crowbot.Platform.Animation;
using Crowbot.Platform.Core;
using Crowbot.Platform.Navigation;
using Crowbot.Platform.Physics;
using Crowbot.Platform.Rendering;
using Crowbot.Platform.Tweens;

namespace Crowbot.Game.Scenes.Gameplay;

/// <summary>
/// Templates of the living city: enemy roosters (a rival rooster rig with the melee brain), strolling people,
/// traffic cars in several colours, the health pick-up and the captive. Each is a template tree, copied by the
/// spawners, the traffic and the level file.
/// </summary>
public static class CastTemplates
{
    private static readonly Color[] CarPaints =
    {
        new(0.8f, 0.15f, 0.12f), new(0.15f, 0.35f, 0.8f), new(0.95f, 0.8f, 0.2f), new(0.2f, 0.6f, 0.3f), new(0.9f, 0.9f, 0.92f),
    };

    private static readonly Color[] Clothes =
    {
        new(0.2f, 0.4f, 0.8f), new(0.85f, 0.3f, 0.25f), new(0.3f, 0.65f, 0.35f), new(0.9f, 0.7f, 0.2f), new(0.55f, 0.3f, 0.65f),
    };

    /// <summary>An enemy rooster: <paramref name="type"/> Rooster scores in free mode, LevelRooster counts for an objective.</summary>
    public static GameObject EnemyRooster(AIType type, int paint, GameObject? deathEffect)
    {
        GameObject template = GameObject.CreateTemplate("Enemy Rooster");
        template.tag = "Enemy";
        template.layer = CityLayers.Enemy;
        // The melee brain on the root itself, so the body that walks is the one that is hit and destroyed.
        NavMeshAgent agent = template.AddComponent<NavMeshAgent>();
        agent.speed = 3.2f;
        agent.radius = 0.5f;
        Animator animator = template.AddComponent<Animator>();
        animator.runtimeAnimatorController = MeleeController;
        Crowbot.Platform.Audio.AudioSource voice = template.AddComponent<Crowbot.Platform.Audio.AudioSource>();
        GenericAI ai = template.AddComponent<GenericAI>();
        ai.distanceToAttack = 2.2f;
        ai.animStateName = new[] { "Attack1", "Attack2" };
        ai.source = voice;
        ai.hitClips = GameSounds.MeleeHits();
        // A strike hurts on entry and on each physics step the box stays open (0.1 s): about 8 health a strike.
        ai.triggerBox = EnemyBuilder.DamageBox(template.transform, new Vector3(0f, 0.9f, 1.2f), new Vector3(1.4f, 1.4f, 1.4f), 1.5f);
        template.AddComponent<GetAnimator>();
        ActorRig rig = RobotLooks.Create(paint, template.transform, "Rival");
        rig.root.transform.localScale = new Vector3(0.9f);
        CapsuleCollider body = template.AddComponent<CapsuleCollider>();
        body.radius = 0.5f;
        body.height = 2f;
        body.center = new Vector3(0f, 1f, 0f);
        EnemyHandler health = EnemyBuilder.AddHealth<EnemyHandler>(template, type, 30f, 10, deathEffect);
        health.punchAttack = 10f;
        health.bulletDamage = 15f;
        health.CarDamage = 40f;
        HealthBar(template.transform, health);
        return template;
    }

    /// <summary>A person on foot: wanders the pavements, flees nothing, and counts for the population.</summary>
    public static GameObject Person(int look, GameObject? deathEffect)
    {
        GameObject template = GameObject.CreateTemplate("Person");
        template.tag = CreateAI.HumanTag;
        template.layer = CityLayers.Human;
        Color cloth = Clothes[look % Clothes.Length];
        var b = new MeshBuilder();
        b.Add(MeshPrimitives.Capsule(0.3f, 1.2f, 8, 4), new Vector3(0f, 0.9f, 0f), Quaternion.Identity, Vector3.One, cloth);
        b.Add(MeshPrimitives.Sphere(0.22f, 8, 6, smooth: false), new Vector3(0f, 1.72f, 0f), Quaternion.Identity, Vector3.One, new Color(0.9f, 0.72f, 0.58f));
        b.Add(MeshPrimitives.Box(new Vector3(0.36f, 0.1f, 0.3f)), new Vector3(0f, 1.9f, 0f), Quaternion.Identity, Vector3.One, new Color(0.25f, 0.2f, 0.15f));
        b.Add(MeshPrimitives.Box(new Vector3(0.16f, 0.5f, 0.2f)), new Vector3(-0.13f, 0.25f, 0f), Quaternion.Identity, Vector3.One, new Color(0.2f, 0.2f, 0.25f));
        b.Add(MeshPrimitives.Box(new Vector3(0.16f, 0.5f, 0.2f)), new Vector3(0.13f, 0.25f, 0f), Quaternion.Identity, Vector3.One, new Color(0.2f, 0.2f, 0.25f));
        var model = new GameObject("Body", template.transform);
        model.AddComponent<MeshFilter>().mesh = b.Build("Person " + look);
        MeshRenderer renderer = model.AddComponent<MeshRenderer>();
        renderer.sharedMaterial = ActorMaterials.Painted;
        var bob = model.AddComponent<TweenAnimation>();
        bob.animationType = TweenAnimationType.PingPongMove;
        bob.from = Vector3.Zero;
        bob.to = new Vector3(0f, 0.06f, 0f);
        bob.duration = 0.28f;
        CapsuleCollider body = template.AddComponent<CapsuleCollider>();
        body.radius = 0.35f;
        body.height = 1.9f;
        body.center = new Vector3(0f, 0.95f, 0f);
        NavMeshAgent agent = template.AddComponent<NavMeshAgent>();
        agent.speed = 1.4f;
        agent.radius = 0.4f;
        agent.areaMask = 1 << NavMesh.WalkableArea;
        template.AddComponent<PersonWander>();
        EnemyHandler health = EnemyBuilder.AddHealth<EnemyHandler>(template, AIType.Rooster, 10f, 5, deathEffect);
        health.punchAttack = 10f;
        health.bulletDamage = 10f;
        health.CarDamage = 10f;
        DestroyGameObject despawn = template.AddComponent<DestroyGameObject>();
        despawn.myRoot = template;
        despawn.myBody = renderer;
        despawn.human = true;
        return template;
    }

    /// <summary>A traffic car: a low-poly saloon that the traffic drives and the player can wreck.</summary>
    public static GameObject TrafficCar(int paint, GameObject? deathEffect)
    {
        GameObject template = GameObject.CreateTemplate("Traffic Car");
        template.layer = CityLayers.Vehicle;
        Color body = CarPaints[paint % CarPaints.Length];
        var b = new MeshBuilder();
        b.Add(MeshPrimitives.Box(new Vector3(1.9f, 0.7f, 4.4f)), new Vector3(0f, 0.65f, 0f), Quaternion.Identity, Vector3.One, body);
        b.Add(MeshPrimitives.Box(new Vector3(1.7f, 0.6f, 2.3f)), new Vector3(0f, 1.3f, -0.2f), Quaternion.Identity, Vector3.One, body * 0.85f);
        b.Add(MeshPrimitives.Box(new Vector3(1.72f, 0.45f, 2.0f)), new Vector3(0f, 1.32f, -0.2f), Quaternion.Identity, Vector3.One, new Color(0.15f, 0.2f, 0.28f));
        b.Add(MeshPrimitives.Box(new Vector3(1.5f, 0.15f, 0.1f)), new Vector3(0f, 0.75f, 2.2f), Quaternion.Identity, Vector3.One, new Color(1f, 0.95f, 0.7f));
        b.Add(MeshPrimitives.Box(new Vector3(1.5f, 0.15f, 0.1f)), new Vector3(0f, 0.75f, -2.2f), Quaternion.Identity, Vector3.One, new Color(0.8f, 0.1f, 0.1f));
        for (int i = 0; i < 4; i++)
        {
            float x = i % 2 == 0 ? -0.95f : 0.95f, z = i < 2 ? 1.4f : -1.4f;
            b.Add(ActorParts.Wheel, new Vector3(x, 0.38f, z), Quaternion.Identity, new Vector3(0.25f, 0.76f, 0.76f), new Color(0.1f, 0.1f, 0.1f));
        }
        var model = new GameObject("Body", template.transform);
        model.AddComponent<MeshFilter>().mesh = b.Build("Traffic car " + paint);
        model.AddComponent<MeshRenderer>().sharedMaterial = ActorMaterials.Painted;
        BoxCollider box = template.AddComponent<BoxCollider>();
        box.size = new Vector3(1.9f, 1.5f, 4.4f);
        box.center = new Vector3(0f, 0.8f, 0f);
        Rigidbody rb = template.AddComponent<Rigidbody>();
        rb.isKinematic = true;
        rb.useGravity = false;
        EnemyWrapper health = EnemyBuilder.AddHealth<EnemyWrapper>(template, AIType.TrafficCars, 60f, 15, deathEffect);
        health.bulletDamage = 20f;
        health.punchAttack = 10f;
        return template;
    }

    /// <summary>A spinning health cross that heals 15 when touched below full health.</summary>
    public static GameObject HealthPickUp()
    {
        GameObject template = GameObject.CreateTemplate("Health Pick-up");
        var b = new MeshBuilder();
        Color green = new(0.25f, 0.95f, 0.4f);
        b.Add(MeshPrimitives.Box(new Vector3(0.9f, 0.3f, 0.3f)), Vector3.Zero, Quaternion.Identity, Vector3.One, green);
        b.Add(MeshPrimitives.Box(new Vector3(0.3f, 0.9f, 0.3f)), Vector3.Zero, Quaternion.Identity, Vector3.One, green);
        var model = new GameObject("Cross", template.transform);
        model.transform.localPosition = new Vector3(0f, 1f, 0f);
        model.AddComponent<MeshFilter>().mesh = b.Build("Health cross");
        model.AddComponent<MeshRenderer>().sharedMaterial = ActorMaterials.Glow;
        var spin = model.AddComponent<TweenAnimation>();
        spin.animationType = TweenAnimationType.Spin;
        spin.axis = Vector3.UnitY;
        spin.speed = 120f;
        SphereCollider trigger = template.AddComponent<SphereCollider>();
        trigger.isTrigger = true;
        trigger.radius = 1.2f;
        trigger.center = new Vector3(0f, 1f, 0f);
        template.AddComponent<Crowbot.Platform.Audio.AudioSource>();
        template.AddComponent<PickupItem>().type = PickupType.health;
        return template;
    }

    /// <summary>A caged hen waiting to be freed.</summary>
    public static GameObject Captive()
    {
        GameObject template = GameObject.CreateTemplate("Captive");
        ActorRig rig = RobotLooks.Create(5, template.transform, "Captive Hen");
        rig.root.transform.localScale = new Vector3(0.6f);
        var b = new MeshBuilder();
        Color bars = new(0.35f, 0.35f, 0.4f);
        for (int i = 0; i < 8; i++)
        {
            float a = i / 8f * MathF.Tau;
            b.Add(MeshPrimitives.Cylinder(0.05f, 2f, 6), new Vector3(MathF.Cos(a) * 1.1f, 1f, MathF.Sin(a) * 1.1f), Quaternion.Identity, Vector3.One, bars);
        }
        b.Add(MeshPrimitives.Cylinder(1.2f, 0.12f, 16), new Vector3(0f, 2f, 0f), Quaternion.Identity, Vector3.One, bars);
        var cage = new GameObject("Cage", template.transform);
        cage.AddComponent<MeshFilter>().mesh = b.Build("Cage");
        cage.AddComponent<MeshRenderer>().sharedMaterial = ActorMaterials.Painted;
        return template;
    }

    /// <summary>An explosion template: fire and smoke, and the copy removes itself after 3 s.</summary>
    public static GameObject Explosion(float size = 1f)
    {
        GameObject template = ActorEffects.Explosion(null, "Explosion", size);
        DisableDestroyAfterTime clear = template.AddComponent<DisableDestroyAfterTime>();
        clear.life = 3f;
        clear.type = DisableType.destroy;
        return template;
    }

    private static AnimatorController? _melee;

    /// <summary>One controller asset for every enemy rooster; each animator keeps its own state.</summary>
    private static AnimatorController MeleeController => _melee ??= EnemyBuilder.MeleeController();

    private static void HealthBar(Transform owner, AIDamage health)
    {
        var bar = new GameObject("Health Bar", owner);
        bar.transform.localPosition = new Vector3(0f, 2.6f, 0f);
        var back = ActorParts.Add(bar.transform, "Back", ActorParts.Quad, ActorMaterials.HealthBarBack);
        back.transform.localScale = new Vector3(1.2f, 0.16f, 1f);
        var fill = ActorParts.Add(bar.transform, "Fill", ActorParts.Quad, ActorMaterials.HealthBar);
        fill.transform.localScale = new Vector3(1.15f, 0.11f, 1f);
        fill.transform.localPosition = new Vector3(0f, 0f, -0.01f);
        var follow = bar.AddComponent<WorldHealthBar>();
        follow.health = health;
        follow.fill = fill.transform;
    }
}
