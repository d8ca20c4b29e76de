using System.Numerics;
using Crowbot.Platform.Animation;
using Crowbot.Platform.Audio;
using Crowbot.Platform.Core;
using Crowbot.Platform.Navigation;
using Crowbot.Platform.Physics;

namespace Crowbot.Game.Enemies;

/// <summary>
/// Puts enemies together the one way the Gameplay scene and the tests both use: health wired to its own death
/// sequence, melee roosters, human enemies on their state machine, shooters, the population manager and spawners.
/// Bodies and looks are the caller's; these add the behaviour, the volumes it needs and their settings.
/// </summary>
public static class EnemyBuilder
{
    /// <summary>Enemy health of kind <typeparamref name="T"/> on <paramref name="go"/>, its death sequence registered on <c>onDeath</c>.</summary>
    public static T AddHealth<T>(GameObject go, AIType type, float maxHealth, int points = 0, GameObject? destroyParticle = null)
        where T : AIDamage, IOnDeath, new()
    {
        T health = go.AddComponent<T>();
        health.type = type;
        health.SetHealth(maxHealth);
        health.points = points;
        health.destroyParticle = destroyParticle;
        health.onDeath.AddPersistentListener(health.OnDeath);
        return health;
    }

    /// <summary>
    /// A melee enemy: a navigation agent, the animator (a controller with "Chase", "Attack" and the attack
    /// triggers, or the caller's), a hit-sound source and the damage box, inactive, on a child in front of it.
    /// </summary>
    public static GenericAI CreateMeleeEnemy(string name, Vector3 position, AnimatorController? controller = null,
        AudioClip[]? hitClips = null, float distanceToAttack = 2f, Transform? parent = null)
    {
        var go = new GameObject(name, parent);
        go.transform.position = position;
        NavMeshAgent agent = go.AddComponent<NavMeshAgent>();
        agent.stoppingDistance = 0f;
        Animator animator = go.AddComponent<Animator>();
        animator.runtimeAnimatorController = controller ?? MeleeController();
        AudioSource source = go.AddComponent<AudioSource>();
        GenericAI ai = go.AddComponent<GenericAI>();
        ai.distanceToAttack = distanceToAttack;
        ai.animStateName = new[] { "Attack1", "Attack2" };
        ai.source = source;
        ai.hitClips = hitClips ?? Array.Empty<AudioClip>();
        ai.triggerBox = DamageBox(go.transform, new Vector3(0f, 0.8f, 1.2f), new Vector3(1.4f, 1.4f, 1.4f));
        go.AddComponent<GetAnimator>();
        return ai;
    }

    /// <summary>The melee enemy's animator: idle, run on "Chase", a stance on "Attack" and two strike variants that call TriggerDamage.</summary>
    public static AnimatorController MeleeController()
    {
        var c = new AnimatorController("Melee Enemy");
        c.AddBool(GenericAI.ChaseParameter);
        c.AddBool(GenericAI.AttackParameter);
        c.AddTrigger("Attack1");
        c.AddTrigger("Attack2");
        AnimatorStateMachine sm = c.AddLayer("Base Layer").stateMachine;
        AnimatorState idle = sm.AddState("Idle", ProceduralClips.Idle());
        AnimatorState run = sm.AddState("Run", ProceduralClips.Run());
        AnimatorState stance = sm.AddState("Stance", ProceduralClips.Idle("Stance", 1f));
        AnimatorState peck = sm.AddState("Peck", ProceduralClips.PeckAttack("Peck", 0.6f, hitEvent: nameof(GenericAI.TriggerDamage)));
        AnimatorState jump = sm.AddState("Jump Attack", ProceduralClips.JumpAttack(hitEvent: nameof(GenericAI.TriggerDamage)));
        AnimatorState hurt = sm.AddState(GetAnimator.DamageState, ProceduralClips.Hit());
        sm.defaultState = idle;
        Now(idle.AddTransition(run)).When(GenericAI.ChaseParameter);
        Now(run.AddTransition(idle)).When(GenericAI.ChaseParameter, false);
        Now(idle.AddTransition(stance)).When(GenericAI.AttackParameter);
        Now(run.AddTransition(stance)).When(GenericAI.AttackParameter);
        Now(stance.AddTransition(idle)).When(GenericAI.AttackParameter, false);
        Now(stance.AddTransition(peck)).WhenTriggered("Attack1");
        Now(stance.AddTransition(jump)).WhenTriggered("Attack2");
        peck.AddTransition(stance).AfterExitTime(1f);
        jump.AddTransition(stance).AfterExitTime(1f);
        hurt.AddTransition(idle).AfterExitTime(1f);
        return c;
    }

    /// <summary>
    /// A human enemy: navigation agent, the four-state animator, <see cref="HumanAiRef"/> with its way-point
    /// container and an inactive damage trigger that hurts the player.
    /// </summary>
    public static HumanAiRef CreateHumanEnemy(string name, Vector3 position, GameObject? wayPointsContainer,
        float chaseRange = 8f, float attackRange = 1.5f, Transform? parent = null)
    {
        var go = new GameObject(name, parent);
        go.transform.position = position;
        go.AddComponent<NavMeshAgent>();
        HumanAiRef aiRef = go.AddComponent<HumanAiRef>();
        aiRef.wayPointsContainer = wayPointsContainer;
        aiRef.damageTrigger = DamageBox(go.transform, new Vector3(0f, 1f, 0.9f), new Vector3(1.2f, 1.6f, 1.2f)).gameObject;
        Animator animator = go.AddComponent<Animator>();
        animator.runtimeAnimatorController = HumanAiAnimator.CreateController(chaseRange, attackRange);
        return aiRef;
    }

    /// <summary>A shooting enemy: its detection volume, both guns and the muzzle; the projectile template is the caller's.</summary>
    public static ShootingAI CreateShooter(string name, Vector3 position, float detectionRadius, GameObject projectile,
        GameObject idleGun, GameObject shootingGun, int force = 5, Transform? parent = null)
    {
        var go = new GameObject(name, parent);
        go.transform.position = position;
        SphereCollider range = go.AddComponent<SphereCollider>();
        range.isTrigger = true;
        range.radius = detectionRadius;
        // A trigger needs a body on one side; the player's may be static, so the shooter brings its own.
        Rigidbody body = go.AddComponent<Rigidbody>();
        body.isKinematic = true;
        body.useGravity = false;
        Animator animator = go.AddComponent<Animator>();
        var controller = new AnimatorController("Shooter");
        controller.AddBool(ShootingAI.ShootParameter);
        AnimatorStateMachine sm = controller.AddLayer("Base Layer").stateMachine;
        // The looks are the caller's, so the clips move no bones; the shooting one carries the firing event.
        AnimatorState idle = sm.AddState("Idle", new AnimationClip("Idle", 1f, loop: true));
        AnimatorState aim = sm.AddState("Shoot", new AnimationClip("Shoot", 0.8f, loop: true).AddEvent(0.5f, nameof(ShootTowardsTarget.Shoot)));
        sm.defaultState = idle;
        Now(idle.AddTransition(aim)).When(ShootingAI.ShootParameter);
        Now(aim.AddTransition(idle)).When(ShootingAI.ShootParameter, false);
        animator.runtimeAnimatorController = controller;
        idleGun.transform.SetParent(go.transform, false);
        shootingGun.transform.SetParent(go.transform, false);
        var muzzle = new GameObject("Muzzle", go.transform);
        muzzle.transform.localPosition = new Vector3(0f, 1.2f, 0.8f);
        ShootingAI ai = go.AddComponent<ShootingAI>();
        ai.anim = animator;
        ai.idleGun = idleGun;
        ai.shootingGun = shootingGun;
        ShootTowardsTarget gun = go.AddComponent<ShootTowardsTarget>();
        gun.bullet = projectile;
        gun.bulletPos = muzzle.transform;
        gun.force = force;
        return ai;
    }

    /// <summary>The population manager with its person templates.</summary>
    public static AIContoller CreatePopulation(GameObject[] humanTemplates, int maxHumans = 10, Transform? parent = null)
    {
        var go = new GameObject("Population", parent);
        AIContoller manager = go.AddComponent<AIContoller>();
        manager.humansPrefabs = humanTemplates;
        manager.maxHumans = maxHumans;
        return manager;
    }

    /// <summary>A street spawner woken by bodies on <paramref name="layers"/>.</summary>
    public static CreateAI CreateSpawner(Vector3 position, int layers = LayerMask.Everything, float restSeconds = 2f, Transform? parent = null)
    {
        var go = new GameObject("Spawner", parent);
        go.transform.position = position;
        CreateAI spawner = go.AddComponent<CreateAI>();
        spawner.LayerMask = new LayerMask(layers);
        spawner.InstantiateTime = restSeconds;
        return spawner;
    }

    /// <summary>An inactive box trigger on a child that hurts the player (5 per hit by default).</summary>
    public static BoxCollider DamageBox(Transform owner, Vector3 localCentre, Vector3 size, float damage = 5f)
    {
        var go = new GameObject("Damage Box", owner);
        go.transform.localPosition = localCentre;
        BoxCollider box = go.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = size;
        // Kinematic, so the box reports a player whose own body is static too.
        Rigidbody body = go.AddComponent<Rigidbody>();
        body.isKinematic = true;
        body.useGravity = false;
        go.AddComponent<TriggerDamage>().damageAmount = damage;
        go.SetActive(false);
        return box;
    }

    // The brains switch on the frame their parameter changes.
    private static AnimatorStateTransition Now(AnimatorStateTransition t)
    {
        t.hasExitTime = false;
        t.duration = 0.1f;
        return t;
    }
}
