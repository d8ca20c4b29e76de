using System.Numerics;
using Crowbot.Game.Actors;
using Crowbot.Game.Art;
using Crowbot.Game.City.Plan;
using Crowbot.Game.Controls;
using Crowbot.Game.Enemies;
using Crowbot.Game.Frontend;
using Crowbot.Game.Guidance;
using Crowbot.Game.Hud;
using Crowbot.Game.Level;
using Crowbot.Game.Level.Content;
using Crowbot.Game.Player;
using Crowbot.Game.Presentation;
using Crowbot.Platform.Audio;
using Crowbot.Platform.Core;
using Crowbot.Platform.Input;
using Crowbot.Platform.Packages.Weapons;
using Crowbot.Platform.Rendering;

namespace Crowbot.Game.Scenes.Gameplay;

/// <summary>
/// Everyone in the Gameplay scene: the player's six forms with their cameras, control sets and fire buttons under
/// the form switcher, the vehicle spots around the city, and the templates of people, enemies and traffic.
/// </summary>
public sealed class GameplayCast
{
    /// <summary>Where the robot stands in free mode (level mode places it at the level's spawn point).</summary>
    public static readonly Vector3 FreeModeStart = new(62f, 0.3f, 72f);

    /// <summary>
    /// Vehicle spots, in the kerb lane of a street (streets run along multiples of 54 m): one of each kind close to
    /// the start, and more around the city.
    /// </summary>
    public static readonly (string kind, Vector3 position)[] Spots =
    {
        ("Car", new Vector3(57.5f, 0.05f, 86f)),
        ("Bike", new Vector3(57.5f, 0.05f, 100f)),
        ("Cart", new Vector3(76f, 0.05f, 57.5f)),
        ("Tank", new Vector3(94f, 0.05f, 57.5f)),
        ("Car", new Vector3(273.5f, 0.05f, 120f)),
        ("Bike", new Vector3(174f, 0.05f, 327.5f)),
        ("Tank", new Vector3(327.5f, 0.05f, 340f)),
        ("Cart", new Vector3(111.5f, 0.05f, 390f)),
        ("Cart", new Vector3(381.5f, 0.05f, 84f)),
        ("Car", new Vector3(57.5f, 0.05f, 300f)),
    };

    public GameObject[] trafficCars = Array.Empty<GameObject>();
    public GameObject[] people = Array.Empty<GameObject>();
    public GameObject freeRooster = null!;

    /// <summary>Free mode's thugs and gunners: the same figures as a level's, scoring as they fall.</summary>
    public GameObject freeHuman = null!;
    public GameObject freeShooter = null!;
    public GameObject? enemyCar;
    public LevelTemplates levelTemplates = new();
    public PlayerTransformation forms = null!;

    /// <summary>Copies of each death effect made with the scene; more are made if more deaths overlap.</summary>
    public const int DeathEffectCopies = 6;

    /// <summary>
    /// Shots and their effects made with the scene, as many as a tank firing both weapons into a crowded street
    /// keeps out at once: fewer, and the pools would grow (a copy built and woken) in the middle of a fight.
    /// </summary>
    public const int PreparedBullets = 24, PreparedRockets = 12, PreparedImpacts = 40, PreparedExplosions = 10;

    public static GameplayCast Create(CityLayout city, UIManager ui)
    {
        var cast = new GameplayCast();
        PoolManager pools = new GameObject("Pools").AddComponent<PoolManager>();
        ActorsArmory armory = ActorsArmory.Create();
        pools.Prewarm(armory.bullet, PreparedBullets);
        pools.Prewarm(armory.rocket, PreparedRockets);
        pools.Prewarm(armory.impact, PreparedImpacts);
        pools.Prewarm(armory.explosion, PreparedExplosions);
        ui.explosionParticle = armory.explosion;
        // A few copies of each death effect ready before play: a kill then shows one instead of copying the template.
        EffectPool.Prepare(armory.featherBurst, DeathEffectCopies);
        EffectPool.Prepare(armory.knockoutPuff, DeathEffectCopies);
        EffectPool.Prepare(armory.wreckExplosion, DeathEffectCopies);

        cast.freeRooster = ActorsEnemies.CreateRoosterTemplate(armory);
        GameObject levelRooster = ActorsEnemies.CreateRoosterTemplate(armory);
        // Roosters placed by a level count towards its objective instead of scoring.
        levelRooster.GetComponent<AIDamage>()!.type = AIType.LevelRooster;
        GameObject human = ActorsEnemies.CreateHumanEnemyTemplate(armory);
        GameObject shooter = ActorsEnemies.CreateShooterTemplate(armory);
        cast.enemyCar = ActorsEnemies.CreateEnemyCarTemplate(armory);
        cast.freeHuman = human;
        cast.freeShooter = shooter;
        GameObject levelCar = ActorsEnemies.CreateEnemyCarTemplate(armory, forLevel: true);
        GameObject boss = ActorsEnemies.CreateBossTemplate(armory);
        var standIns = new Dictionary<EnemyKind, GameObject>();
        cast.people = ActorsPeople.CreateTemplates(armory);
        cast.trafficCars = ActorsTraffic.CreateTemplates(armory);
        var values = new LevelEnemyValues();
        cast.levelTemplates = new LevelTemplates
        {
            enemy = kind => kind switch
            {
                EnemyKind.Rooster => levelRooster,
                EnemyKind.Human => human,
                EnemyKind.Shooter => shooter,
                EnemyKind.Boss => boss,
                _ => levelCar,
            },
            standIn = kind =>
            {
                if (!standIns.TryGetValue(kind, out GameObject? figure)) standIns[kind] = figure = CastTemplates.StandIn(kind);
                return figure;
            },
            captive = CastTemplates.Captive(),
            healthPickUp = ActorsPickups.CreateHealthTemplate(),
            beacon = ActorsBeacon.CreateTemplate(),
            configureEnemy = (enemy, entry, objective) =>
            {
                if (entry.kind == EnemyKind.Human) GiveWayPoints(enemy, entry.wayPoints, objective);
                values.Apply(enemy, entry);
            },
        };
        Vector3 pad = HelicopterPad(city);
        cast.forms = BuildForms(ui, armory, pad, Streets(city));
        PlaceSpots(pad);
        return cast;
    }

    /// <summary>A human enemy placed by a level patrols the level's way points (kept under its objective).</summary>
    private static void GiveWayPoints(GameObject enemy, List<Vector3> wayPoints, Transform objective)
    {
        var container = new GameObject(enemy.name + " Way Points", objective);
        for (int i = 0; i < wayPoints.Count; i++) new GameObject("Way Point " + i, container.transform).transform.position = wayPoints[i];
        HumanAiRef? brain = enemy.GetComponent<HumanAiRef>();
        if (brain is not null) brain.wayPointsContainer = container;
    }

    /// <summary>The helicopter waits on the open ground (a park or plaza) nearest the start.</summary>
    public static Vector3 HelicopterPad(CityLayout city)
    {
        Vector3 best = FreeModeStart + new Vector3(30f, 0f, 0f);
        float bestDistance = float.MaxValue;
        foreach (CityBlock block in city.Blocks)
        {
            if (block.Kind is not (BlockKind.Park or BlockKind.Plaza)) continue;
            Vector3 c = block.Area.Center(0.05f);
            // Plazas keep their centre for the fountain: stand beside it.
            if (block.Kind == BlockKind.Plaza) c += new Vector3(0f, 0f, 9f);
            float d = Vector3.Distance(c, FreeModeStart);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = c;
            }
        }
        return best;
    }

    private static PlayerTransformation BuildForms(UIManager ui, ActorsArmory armory, Vector3 pad, StreetRoute streets)
    {
        Transform hud = ui.generalCanvas.transform;
        var switcher = new GameObject("Player Forms");
        PlayerTransformation forms = switcher.AddComponent<PlayerTransformation>();

        ActorsWalkingRobot robot = ActorsPlayer.CreateWalkingRobot(FreeModeStart, Quaternion.Identity);
        robot.root.SetActive(false);
        robot.cameraObject.SetActive(false);
        AddGuidance(streets);

        Vector3 parked = FreeModeStart + new Vector3(0f, 0f, -30f);
        ActorsVehicle bike = ActorsVehicles.CreateBike(parked, Quaternion.Identity, armory);
        ActorsVehicle car = ActorsVehicles.CreateCar(parked, Quaternion.Identity, armory);
        ActorsVehicle cart = ActorsVehicles.CreateCart(parked, Quaternion.Identity, armory);
        ActorsVehicle tank = ActorsVehicles.CreateTank(parked, Quaternion.Identity, armory);
        ActorsVehicle heli = ActorsVehicles.CreateHelicopter(pad, Quaternion.Identity, armory);

        var controls = new FormControls[PlayerTransformation.SlotCount];
        controls[PlayerTransformation.WalkSlot] = ControlSetBuilder.Walking(hud, robot.attacks, robot.character);
        controls[PlayerTransformation.BikeSlot] = Drive(hud, "Bike", forms, bike, nitro: true);
        controls[PlayerTransformation.CarSlot] = Drive(hud, "Car", forms, car, nitro: true);
        controls[PlayerTransformation.CartSlot] = Drive(hud, "Cart", forms, cart, nitro: false);
        controls[PlayerTransformation.TankSlot] = Drive(hud, "Tank", forms, tank, nitro: false);
        controls[PlayerTransformation.HelicopterSlot] = ControlSetBuilder.Flying(hud, forms, heli.helicopter!, Guns(heli));

        ControlSetBuilder.Powers(ui.allPowers, controls[PlayerTransformation.WalkSlot], robot.powers);
        FormControls tankSet = controls[PlayerTransformation.TankSlot], heliSet = controls[PlayerTransformation.HelicopterSlot];
        ControlSetBuilder.WeaponGroup(ui.gun, ControlActions.Guns, "GUNS", new Vector2(-24f, 216f),
            new Color(0.55f, 0.3f, 0.12f, 0.95f), new[] { (tankSet, tank.guns), (heliSet, heli.guns) });
        ControlSetBuilder.WeaponGroup(ui.gun2, ControlActions.Rockets, "ROCKETS", new Vector2(-24f, 330f),
            new Color(0.6f, 0.12f, 0.1f, 0.95f), new[] { (tankSet, tank.rockets), (heliSet, heli.rockets) });
        // Coming back on foot, or into a vehicle with two guns, brings the powers panel and the gun groups back
        // (the level keeps the panel off where it is played without powers).
        foreach (FormControls set in new[] { controls[PlayerTransformation.WalkSlot], tankSet, heliSet }) set.root.AddComponent<OnEnableAndDisable>();

        forms.Player = new[] { robot.root, bike.root, car.root, cart.root, tank.root, heli.root };
        forms.playerCam = new[] { robot.cameraObject, bike.cameraObject, car.cameraObject, cart.cameraObject, tank.cameraObject, heli.cameraObject };
        forms.playercontrols = Array.ConvertAll(controls, c => c.root);
        forms.FireBtn = Array.ConvertAll(controls, c => c.fireButton);
        forms.currentPlayer = robot.root;
        forms.currentCamera = robot.cameraObject;

        // Each form flashes when hurt and fades when the camera comes too close.
        foreach (GameObject form in forms.Player) form.AddComponent<FormLooks>();
        AudioSource hurtVoice = switcher.AddComponent<AudioSource>();
        hurtVoice.playOnAwake = false;
        PlayerHitReaction reaction = switcher.AddComponent<PlayerHitReaction>();
        reaction.forms = forms;
        reaction.source = hurtVoice;
        reaction.hurtClip = GameSounds.Get(GameSounds.RobotHurt);

        FormChangeSound change = switcher.AddComponent<FormChangeSound>();
        change.forms = forms;
        change.source = hurtVoice;
        change.clip = GameSounds.Get(GameSounds.FormChange);
        // Every form's camera can be jolted by blasts and heavy blows (after it is steered, so it comes back true),
        // and fades its form when it is pressed up too close to it.
        // Each form's body, from and to (metres over its origin): robot, bike, car, cart, tank, helicopter.
        (float from, float to)[] bodies = { (0.4f, 2f), (0.4f, 1.3f), (0.4f, 1.3f), (0.4f, 1.6f), (0.5f, 2.2f), (0.5f, 2.5f) };
        for (int i = 0; i < forms.playerCam.Length; i++)
        {
            GameObject cam = forms.playerCam[i];
            cam.AddComponent<CameraJolt>();
            CloseCameraFade fade = cam.AddComponent<CloseCameraFade>();
            fade.looks = forms.Player[i].GetComponent<FormLooks>();
            (fade.bottomHeight, fade.topHeight) = bodies[i];
        }
        foreach (FormControls set in controls) PressLight.Fit(set.fireButton);

        FormInput input = switcher.AddComponent<FormInput>();
        input.forms = forms;
        input.controls = controls;
        input.walker = robot.character;
        input.walkCamera = robot.follow;
        input.vehicles[PlayerTransformation.BikeSlot] = bike.controller;
        input.vehicles[PlayerTransformation.CarSlot] = car.controller;
        input.vehicles[PlayerTransformation.CartSlot] = cart.controller;
        input.vehicles[PlayerTransformation.TankSlot] = tank.controller;
        input.helicopter = heli.helicopter;
        input.turret = tank.turretAim;
        return forms;
    }

    private static FormControls Drive(Transform hud, string name, PlayerTransformation forms, ActorsVehicle v, bool nitro) =>
        ControlSetBuilder.Driving(hud, name, forms, v.controller!, v.vehicleCamera!, Guns(v), v.nitroFlames, nitro);

    private static WeaponLauncher[] Guns(ActorsVehicle v)
    {
        var all = new WeaponLauncher[v.guns.Length + v.rockets.Length];
        v.guns.CopyTo(all, 0);
        v.rockets.CopyTo(all, v.guns.Length);
        return all;
    }

    private static void PlaceSpots(Vector3 pad)
    {
        var group = new GameObject("Vehicle Spots");
        foreach (var (kind, position) in Spots) ActorsSpots.CreateVehicleSpot(kind, position, group.transform);
        ActorsSpots.CreateHelicopterSpot(pad, Rotation.Euler(0f, 30f, 0f), group.transform);
    }

    /// <summary>
    /// The guidance line starts where the player is, on foot or in a vehicle, and follows the way to the objective's
    /// target; the level's objectives tell it where to point.
    /// </summary>
    private static void AddGuidance(StreetRoute streets)
    {
        var lineObject = new GameObject("Guidance Line");
        lineObject.AddComponent<FollowFormOnScreen>();
        LineRenderer line = lineObject.AddComponent<LineRenderer>();
        line.startWidth = 0.45f;
        line.endWidth = 0.45f;
        line.startColor = new Color(1f, 0.8f, 0.25f, 0.95f);
        line.endColor = new Color(1f, 0.8f, 0.25f, 0.6f);
        line.positionCount = 0;
        PathDrawing path = lineObject.AddComponent<PathDrawing>();
        path.lr = line;
        path.streets = streets;
    }

    /// <summary>The city's streets as the guidance line routes over them.</summary>
    public static StreetRoute Streets(CityLayout city)
    {
        var streets = new (int, int, float)[city.Streets.Count];
        for (int i = 0; i < streets.Length; i++) streets[i] = (city.Streets[i].FromJunction, city.Streets[i].ToJunction, city.Streets[i].Width);
        return new StreetRoute(city.Junctions, streets);
    }
}
