using System.Numerics;
using Crowbot.Game.Art;
using Crowbot.Game.Art.Actors;
using Crowbot.Game.City;
using Crowbot.Game.Enemies;
using Crowbot.Platform.Animation;
using Crowbot.Platform.Audio;
using Crowbot.Platform.Core;
using Crowbot.Platform.Navigation;
using Crowbot.Platform.Physics;
using Crowbot.Platform.Rendering;
using Crowbot.Platform.UI;

namespace Crowbot.Game.Actors;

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

    /// <summary>
    /// Physics steps a blow's damage box touches a player who stands in it: open for 0.1 s of 0.02 s steps, it hurts
    /// on entry and on each step after (measured: 5 or 6 touches). A blow takes about this many times the box's amount.
    /// </summary>
    public const int BlowTouches = 6;

    /// <summary>What an enemy car's ram box takes per step it touches.</summary>
    public const float RamDamage = 1.5f;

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
        brain.triggerBox = DamageBox(t.transform, new Vector3(0f, 0.9f, 1.1f), new Vector3(1.4f, 1.6f, 1.6f), DefeatCause.Roosters).GetComponent<BoxCollider>();
        brain.source = voice;
        brain.hitClips = GameSounds.MeleeHits();
        Telegraph(t, brain, animator, voice, GameSounds.StrikeWarning, RoosterEnemyAnimations.WindUpTrigger);
        t.AddComponent<GetAnimator>();
        t.AddComponent<EnemyFlinch>();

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

    /// <summary>The boss's health and what the robot's blows, bullets and rams take from it.</summary>
    public const float BossHealth = 700f;
    public const float BossPunch = 34f;
    public const float BossBullet = 6f;

    /// <summary>
    /// The gang's boss, a rooster of the enemy flock (<see cref="BossLooks"/>) twice the size: the melee brain walks it to
    /// the player and pecks and kicks like any rooster, with heavier blows; on top of that it winds up a ground slam
    /// (<see cref="BossSlam"/>) that a player sees coming as a red ring on the ground and can step out of. It counts
    /// towards its objective like a level's rooster.
    /// </summary>
    public static GameObject CreateBossTemplate(ActorsArmory armory)
    {
        GameObject t = GameObject.CreateTemplate("Gang Boss");
        t.tag = ActorsArmory.EnemyTag;
        t.layer = CityLayers.Enemy;
        t.transform.localScale = new Vector3(BossLooks.Scale);
        ActorRig rig = BossLooks.Create(t.transform);
        float s = EnemyRoosterLooks.Size;
        // Sizes below are the rooster's: the object's scale makes them the boss's.
        Body(t, 0.55f * s, 2.2f * s);
        Animator animator = t.AddComponent<Animator>();
        animator.runtimeAnimatorController = RoosterEnemyAnimations.Controller;
        NavMeshAgent agent = Agent(t, 3.6f, 1.1f);
        agent.stoppingDistance = 2.4f;
        AudioSource voice = t.AddComponent<AudioSource>();
        voice.playOnAwake = false;

        GenericAI brain = t.AddComponent<GenericAI>();
        brain.distanceToAttack = 2.2f * BossLooks.Scale;
        brain.animStateName = (string[])RoosterEnemyAnimations.AttackTriggers.Clone();
        brain.triggerBox = DamageBox(t.transform, new Vector3(0f, 0.9f, 1.1f), new Vector3(1.4f, 1.6f, 1.6f), DefeatCause.Boss).GetComponent<BoxCollider>();
        brain.source = voice;
        brain.hitClips = GameSounds.MeleeHits();
        t.AddComponent<GetAnimator>();
        t.AddComponent<EnemyFlinch>();

        GameObject ring = ActorParts.Add(t.transform, "Slam Warning", ActorParts.Disc, ActorMaterials.WarningRing);
        ring.transform.localPosition = new Vector3(0f, 0.06f / BossLooks.Scale, 0f);
        BossSlam slam = t.AddComponent<BossSlam>();
        slam.brain = brain;
        slam.agent = agent;
        slam.ring = ring.transform;
        slam.body = rig.root.transform;
        slam.voice = voice;
        slam.warnClip = GameSounds.Get(GameSounds.RoosterBattleCry);
        slam.slamClip = GameSounds.Get(GameSounds.Explosion);
        slam.landing = armory.knockoutPuff;

        EnemyHandler health = t.AddComponent<EnemyHandler>();
        health.type = AIType.LevelRooster;
        health.SetHealth(BossHealth);
        health.punchAttack = BossPunch;
        health.bulletDamage = BossBullet;
        health.neckAttack = 45f;
        health.powerDamage = 45f;
        health.CarDamage = 120f;
        health.points = 100;
        health.destroyParticle = armory.wreckExplosion;
        health.onDeath.AddPersistentListener(health.OnDeath);
        health.SetHealthBar(HealthBar(t.transform, 2.5f * s));
        return t;
    }

    /// <summary>
    /// A human melee enemy (a thug with a club) run by the state-machine brain: idles, patrols the way points of
    /// its <c>HumanAiRef</c>, chases the player within 8 m and swings at 1.8 m; the swing's event opens its damage
    /// trigger. Copy it with <see cref="PlaceHumanEnemy"/>, which gives the copy its way points.
    /// </summary>
    public static GameObject CreateHumanEnemyTemplate(ActorsArmory armory)
    {
        GameObject t = GameObject.CreateTemplate("Human Enemy");
        t.tag = ActorsArmory.EnemyTag;
        t.layer = CityLayers.Enemy;
        ActorRig rig = PersonLooks.Create(PersonLooks.Thug, t.transform);
        GameObject club = ActorParts.Add(rig[BoneRole.RightHand], "Club", ActorMeshes.Club, ActorMaterials.Painted);
        club.transform.localRotation = Rotation.Euler(70f, 0f, 0f);
        Body(t, 0.32f, 1.75f);
        Animator animator = t.AddComponent<Animator>();
        animator.runtimeAnimatorController = HumanController;
        Agent(t, 1.5f, 0.4f).stoppingDistance = 0.5f;
        HumanAiRef brain = t.AddComponent<HumanAiRef>();
        brain.damageTrigger = DamageBox(t.transform, new Vector3(0f, 1f, 0.9f), new Vector3(1f, 1.6f, 1.4f), DefeatCause.Thugs);
        t.AddComponent<GetAnimator>();
        t.AddComponent<EnemyFlinch>();
        Health(t, AIType.Rooster, 60f, 8, armory.knockoutPuff, 2.1f, bullet: 15f);
        return t;
    }

    /// <summary>A copy of a human enemy template at <paramref name="position"/>, patrolling between <paramref name="wayPoints"/>.</summary>
    public static GameObject PlaceHumanEnemy(GameObject template, Vector3 position, IReadOnlyList<Vector3> wayPoints, Transform? parent = null)
    {
        using BuildScope build = World.Current.BeginBuild();
        var container = new GameObject(template.name + " Way Points", parent);
        for (int i = 0; i < wayPoints.Count; i++)
        {
            var p = new GameObject("Way Point " + i, container.transform);
            p.transform.position = wayPoints[i];
        }
        GameObject enemy = EngineObject.Instantiate(template, position, Quaternion.Identity);
        if (parent is not null) enemy.transform.SetParent(parent, worldPositionStays: true);
        HumanAiRef? brain = enemy.GetComponent<HumanAiRef>();
        if (brain is not null) brain.wayPointsContainer = container;
        return enemy;
    }

    /// <summary>The human enemies' state machine with our figure's clips; its swing calls "TriggerDamage".</summary>
    public static AnimatorController HumanController => _human ??= WithFlinch(HumanAiAnimator.CreateController(8f, 1.8f,
        PersonAnimations.Idle(), PersonAnimations.Walk(), PersonAnimations.Run(), PersonAnimations.Swing(nameof(HumanAiRef.TriggerDamage), HumanAiAnimator.StrikeAt)),
        HumanAiAnimator.Idle);

    /// <summary>
    /// Adds the hit reaction to a person's controller: a short recoil that hands back to <paramref name="back"/>,
    /// whose behaviour then picks up the chase or the patrol again from the brain's parameters.
    /// </summary>
    private static AnimatorController WithFlinch(AnimatorController c, string back)
    {
        AnimatorStateMachine sm = c.layers[0].stateMachine;
        AnimatorState hurt = sm.AddState(PersonAnimations.DamageState, ProceduralClips.Hit(PersonAnimations.DamageState, 0.35f, 20f));
        hurt.AddTransition(sm.FindState(back)!).AfterExitTime(1f).duration = 0.1f;
        return c;
    }

    private static AnimatorController? _human, _shooter;

    /// <summary>
    /// A shooting enemy: a soldier who stands guard with a lowered rifle, and while the player is within
    /// <paramref name="range"/> metres raises it, turns to the player and fires a round at each "Shoot" event of
    /// its aiming clip. The detection sphere is on a child (on the ignore-raycast layer, so the robot's blows do
    /// not count it as a second body); the model turns with that child.
    /// </summary>
    public static GameObject CreateShooterTemplate(ActorsArmory armory, float range = 22f)
    {
        GameObject t = GameObject.CreateTemplate("Shooting Enemy");
        t.tag = ActorsArmory.EnemyTag;
        t.layer = CityLayers.Enemy;
        Body(t, 0.32f, 1.75f);
        var turret = new GameObject("Aim", t.transform) { layer = 2 };
        SphereCollider sight = turret.AddComponent<SphereCollider>();
        sight.isTrigger = true;
        sight.radius = range;
        ActorRig rig = PersonLooks.Create(PersonLooks.Soldier, turret.transform);

        GameObject idleGun = ActorParts.Add(rig[BoneRole.RightHand], "Idle Gun", ActorMeshes.Rifle, ActorMaterials.Painted);
        idleGun.transform.localRotation = Rotation.Euler(60f, 0f, 0f);
        // The raised gun sits at the shoulder, pointing where the soldier faces.
        GameObject shootingGun = ActorParts.Add(rig[BoneRole.Spine], "Shooting Gun", ActorMeshes.Rifle, ActorMaterials.Painted);
        shootingGun.transform.localPosition = new Vector3(0.2f, 0.38f, 0.3f);
        GameObject muzzle = ActorParts.Empty(shootingGun.transform, "Muzzle", new Vector3(0f, 0.04f, 0.85f));

        Animator animator = turret.AddComponent<Animator>();
        animator.runtimeAnimatorController = ShooterController;
        ShootingAI brain = turret.AddComponent<ShootingAI>();
        brain.anim = animator;
        brain.idleGun = idleGun;
        brain.shootingGun = shootingGun;
        ShootTowardsTarget gun = turret.AddComponent<ShootTowardsTarget>();
        gun.bullet = armory.enemyBullet;
        gun.bulletPos = muzzle.transform;
        gun.force = ActorsArmory.ShooterForce;
        AudioSource shot = turret.AddComponent<AudioSource>();
        shot.playOnAwake = false;
        ShotSound bang = turret.AddComponent<ShotSound>();
        bang.source = shot;
        bang.flash = ActorEffects.MuzzleFlash(muzzle.transform);
        // The controller turns with the aim child, so its hit reaction sits there too; the flinch watches the root's health.
        turret.AddComponent<GetAnimator>();
        t.AddComponent<EnemyFlinch>();
        Health(t, AIType.Rooster, 50f, 12, armory.knockoutPuff, 2.1f, bullet: 15f);
        return t;
    }

    /// <summary>The shooter's controller: standing guard, and aiming while "Shoot" is on, with the "Shoot" event once a pass.</summary>
    public static AnimatorController ShooterController => _shooter ??= BuildShooter();

    /// <summary>Seconds between a shooter's rounds.</summary>
    public const float ShotInterval = 0.7f;

    private static AnimatorController BuildShooter()
    {
        var c = new AnimatorController("Shooting enemy");
        c.AddBool(ShootingAI.ShootParameter);
        AnimatorControllerLayer layer = c.AddLayer("Base Layer");
        AnimatorState idle = layer.AddState("Idle", PersonAnimations.Idle());
        AnimatorState aim = layer.AddState("Shooting", PersonAnimations.Aim(nameof(ShootTowardsTarget.Shoot), ShotInterval));
        AnimatorStateTransition up = idle.AddTransition(aim).When(ShootingAI.ShootParameter);
        up.duration = 0.15f;
        AnimatorStateTransition down = aim.AddTransition(idle).When(ShootingAI.ShootParameter, false);
        down.duration = 0.25f;
        return WithFlinch(c, "Idle");
    }

    /// <summary>
    /// An enemy car that hunts the player through the streets: the melee brain drives its navigation agent to the
    /// player and, close up, rams (the ram's event opens the damage box at the bumper). Its health is the wrapper
    /// kind: its wreck scores and is replaced by a traffic car. A car a level places (<paramref name="forLevel"/>)
    /// has to count towards its destroy objective instead, as the level's roosters do, so it gets the level kind
    /// of enemy health: the wrapper kind never reports a death to an objective.
    /// </summary>
    public static GameObject CreateEnemyCarTemplate(ActorsArmory armory, bool forLevel = false)
    {
        GameObject t = GameObject.CreateTemplate("Enemy Car");
        t.tag = ActorsArmory.EnemyTag;
        t.layer = CityLayers.Enemy;
        VehicleModel model = VehicleModels.EnemyCar;
        var body = new GameObject(BoneRole.Body, t.transform);
        ActorParts.Add(body.transform, "Mesh", model.body, ActorMaterials.Painted, blobShadow: true, ground: t.transform);
        VehicleLamps.Attach(body.transform, model);
        BoxCollider box = t.AddComponent<BoxCollider>();
        box.center = model.colliderCenter;
        box.size = model.colliderSize;
        Animator animator = t.AddComponent<Animator>();
        animator.runtimeAnimatorController = EnemyCarAnimations.Controller;
        NavMeshAgent agent = Agent(t, 9f, 1.2f);
        agent.angularSpeed = 150f;
        agent.acceleration = 10f;
        agent.stoppingDistance = 2f;
        AudioSource sound = t.AddComponent<AudioSource>();
        sound.playOnAwake = false;
        GenericAI brain = t.AddComponent<GenericAI>();
        brain.distanceToAttack = 3.8f;
        brain.animStateName = new[] { EnemyCarAnimations.RamTrigger };
        GameObject ramBox = DamageBox(t.transform, new Vector3(0f, 0.9f, 3.3f), new Vector3(2.4f, 1.6f, 2.6f), DefeatCause.Cars);
        ramBox.GetComponent<TriggerDamage>()!.damageAmount = RamDamage;
        brain.triggerBox = ramBox.GetComponent<BoxCollider>();
        brain.source = sound;
        brain.hitClips = new[] { GameSounds.Get(GameSounds.HitClang)! };
        Telegraph(t, brain, animator, sound, GameSounds.EngineRev, EnemyCarAnimations.WindUpTrigger);
        // 3.8 is the reach against the robot; against a vehicle it is measured to that vehicle's near side.
        t.AddComponent<RamReach>().brain = brain;

        AudioSource engine = t.AddComponent<AudioSource>();
        engine.clip = GameSounds.Get(GameSounds.EngineCar);
        engine.loop = true;
        engine.playOnAwake = true;
        engine.spatialBlend = 1f;
        engine.pitch = 1.3f;

        AIDamage health;
        if (forLevel)
        {
            EnemyHandler handler = t.AddComponent<EnemyHandler>();
            handler.type = AIType.LevelRooster;
            handler.onDeath.AddPersistentListener(handler.OnDeath);
            health = handler;
        }
        else
        {
            EnemyWrapper wrapper = t.AddComponent<EnemyWrapper>();
            wrapper.type = AIType.Car;
            wrapper.onDeath.AddPersistentListener(wrapper.OnDeath);
            health = wrapper;
        }
        health.SetHealth(150f);
        health.punchAttack = 20f;
        health.bulletDamage = 10f;
        health.CarDamage = 40f;
        health.neckAttack = 20f;
        health.powerDamage = 40f;
        health.points = 25;
        health.destroyParticle = armory.wreckExplosion;
        health.SetHealthBar(HealthBar(t.transform, 2.4f));
        return t;
    }

    /// <summary>The wind-up pose and warning sound a melee enemy shows before each strike.</summary>
    private static void Telegraph(GameObject t, GenericAI brain, Animator animator, AudioSource source, string clip, string trigger)
    {
        StrikeTelegraph telegraph = t.AddComponent<StrikeTelegraph>();
        telegraph.brain = brain;
        telegraph.animator = animator;
        telegraph.source = source;
        telegraph.clip = GameSounds.Get(clip);
        telegraph.windUpTrigger = trigger;
    }

    private static void Health(GameObject t, AIType type, float health, int points, GameObject effect, float barHeight, float bullet)
    {
        EnemyHandler h = t.AddComponent<EnemyHandler>();
        h.type = type;
        h.SetHealth(health);
        h.punchAttack = 34f;
        h.bulletDamage = bullet;
        h.neckAttack = 34f;
        h.powerDamage = 34f;
        h.CarDamage = 100f;
        h.points = points;
        h.destroyParticle = effect;
        h.onDeath.AddPersistentListener(h.OnDeath);
        h.SetHealthBar(HealthBar(t.transform, barHeight));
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
    internal static GameObject DamageBox(Transform parent, Vector3 localPosition, Vector3 size, DefeatCause cause)
    {
        GameObject box = ActorParts.Empty(parent, "Damage Box", localPosition);
        BoxCollider c = box.AddComponent<BoxCollider>();
        c.isTrigger = true;
        c.size = size;
        TriggerDamage hurt = box.AddComponent<TriggerDamage>();
        hurt.damageAmount = StrikeDamage;
        hurt.cause = cause;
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
        EnemyHealthBar shown = bar.AddComponent<EnemyHealthBar>();
        shown.image = image;
        shown.fill = fill.transform;
        shown.width = 1.2f;
        return image;
    }
}
