/*
 * Turns a model description and a few numbers per vehicle into a game object tree, and returns its
 * parts in an ActorsVehicle. The bike, car, cart and tank share one routine, which branches on the
 * parts the model has; the helicopter has its own, because it flies and uses an orbiting camera.
 * Both start from the same tagged and collidable root, add physics and a controller, then weapons
 * and engine sound, and finish with a separate camera object. Order matters: the turret must exist
 * before weapons are mounted on it, and drawn wheels before the tween that turns them.
 */
using System.Numerics;
using Crowbot.Game.Art;
using Crowbot.Game.Art.Actors;
using Crowbot.Game.City;
using Crowbot.Game.Enemies;
using Crowbot.Game.Player;
using Crowbot.Game.Presentation;
using Crowbot.Platform.Animation;
using Crowbot.Platform.Audio;
using Crowbot.Platform.Core;
using Crowbot.Platform.Packages.Characters;
using Crowbot.Platform.Packages.Vehicles;
using Crowbot.Platform.Packages.Weapons;
using Crowbot.Platform.Physics;
using Crowbot.Platform.Rendering;
using Crowbot.Platform.Tweens;

namespace Crowbot.Game.Actors;

/// <summary>
/// Builds the five vehicle forms: body, wheels (spun by a tween the wheel rule switches), collider and rigid body,
/// the driving or flying model, guns and rocket tubes firing the armory's rounds, nitro flames, an engine note that
/// follows the speed, and each form's own camera. Forms and cameras are built inactive; the form switch shows them.
/// <code>
/// var armory = ActorsArmory.Create();
/// ActorsVehicle car = ActorsVehicles.CreateCar(spot, Quaternion.Identity, armory);
/// forms.Player[PlayerTransformation.CarSlot] = car.root; forms.playerCam[PlayerTransformation.CarSlot] = car.cameraObject;
/// </code>
/// </summary>
public static class ActorsVehicles
{
    /// <summary>How far a wheel's spring settles under the body's weight (the controller's default stiffness).</summary>
    private const float SpringSag = 0.062f;

    /// <summary>Wheel spin while the wheel rule has it on, degrees per second.</summary>
    public const float WheelSpinSpeed = 900f;

    /// <summary>
    /// The model's wheels are doubled into outrigger pairs for the physics, while the drawn wheels
    /// stay single. The top speed of 200 is above the threshold of 100 in Driven, so the bike also
    /// gets the fast sweep.
    /// </summary>
    public static ActorsVehicle CreateBike(Vector3 position, Quaternion rotation, ActorsArmory armory, Transform? parent = null) =>
        Driven("Bike", VehicleModels.Bike, VehicleKind.Bike, 250f, 200f, GameSounds.EngineBike, position, rotation, armory, parent);

    /// <summary>
    /// The car matches neither camera case in Driven, so it keeps the chase camera's default
    /// distance and height.
    /// </summary>
    public static ActorsVehicle CreateCar(Vector3 position, Quaternion rotation, ActorsArmory armory, Transform? parent = null) =>
        Driven("Car", VehicleModels.Car, VehicleKind.Car, 1200f, 220f, GameSounds.EngineCar, position, rotation, armory, parent);

    /// <summary>
    /// At 120 the cart is only just above the sweep threshold of 100; lowering its top speed to 100
    /// or less would drop the sweep.
    /// </summary>
    public static ActorsVehicle CreateCart(Vector3 position, Quaternion rotation, ActorsArmory armory, Transform? parent = null) =>
        Driven("Cart", VehicleModels.Cart, VehicleKind.Cart, 300f, 120f, GameSounds.EngineCart, position, rotation, armory, parent);

    /// <summary>
    /// Its top speed of 70 keeps it below the sweep threshold. The turret and belts come from the
    /// model rather than from a test on the kind.
    /// </summary>
    public static ActorsVehicle CreateTank(Vector3 position, Quaternion rotation, ActorsArmory armory, Transform? parent = null) =>
        Driven("Tank", VehicleModels.Tank, VehicleKind.Tank, 8000f, 70f, GameSounds.EngineTank, position, rotation, armory, parent);

    /// <summary>
    /// Leaves the driven-only fields (controller, chase camera, ram, wheel spin, turret) null and
    /// the nitro flames empty, so code that handles vehicles in general must check for them.
    /// </summary>
    public static ActorsVehicle CreateHelicopter(Vector3 position, Quaternion rotation, ActorsArmory armory, Transform? parent = null)
    {
        using BuildScope build = World.Current.BeginBuild();
        VehicleModel model = VehicleModels.Helicopter;
        var v = new ActorsVehicle();
        GameObject root = Form("Helicopter", model, position, rotation, parent);
        v.root = root;
        Rigidbody rb = root.AddComponent<Rigidbody>();
        rb.mass = 1500f;
        // Continuous detection is set outright here, where the driven vehicles use a component
        // that sweeps them only while fast.
        rb.collisionDetectionMode = CollisionDetectionMode.Continuous;
        v.helicopter = root.AddComponent<HelicopterController>();
        v.helicopter.groundMask = CityLayers.SolidMask;

        GameObject rotor = ActorParts.Add(root.transform, BoneRole.Rotor, model.rotor!, ActorMaterials.Painted);
        rotor.transform.localPosition = model.rotorPivot;
        // 1080 degrees per second is three full turns a second; the tail rotor's 1800 is five,
        // about the sideways axis.
        Spin(rotor, Vector3.UnitY, 1080f);
        GameObject tail = ActorParts.Add(root.transform, "Tail Rotor", model.tailRotor!, ActorMaterials.Painted);
        tail.transform.localPosition = model.tailRotorPivot;
        Spin(tail, Vector3.UnitX, 1800f);
        v.rotor = rotor.transform;

        // Mount and root are the same transform here, so the muzzle positions are read in the
        // space of the vehicle itself.
        Weapons(v, root.transform, root.transform, model, armory);
        v.engine = Engine(root, GameSounds.EngineHelicopter, model.topSpeed);
        v.engine.helicopter = v.helicopter;

        var camObject = new GameObject("Helicopter Camera", parent) { tag = Camera.MainCameraTag };
        // The offset is turned by the vehicle's rotation, so the camera starts above and behind
        // whichever way the form faces. With no rotation and a position of (10, 0, 20) it starts
        // at (10, 5, 8).
        camObject.transform.SetPositionAndRotation(position + Vector3.Transform(new Vector3(0f, 5f, -12f), rotation), rotation);
        v.camera = camObject.AddComponent<Camera>();
        v.camera.farClipPlane = 1500f;
        camObject.AddComponent<AudioListener>();
        FollowCamera follow = camObject.AddComponent<FollowCamera>();
        follow.target = root.transform;
        follow.pivotOffset = new Vector3(0f, 2.5f, 0f);
        follow.distance = 13f;
        follow.pitch = 16f;
        follow.collisionMask = CityLayers.SolidMask;
        v.followCamera = follow;
        PlayFieldOfView heliView = camObject.AddComponent<PlayFieldOfView>();
        heliView.cam = v.camera;
        // Takes the view angle the camera has at this moment as the base, so any change to the
        // camera's field of view in this method belongs before this line.
        heliView.baseFieldOfView = v.camera.fieldOfView;
        v.cameraObject = camObject;
        root.SetActive(false);
        camObject.SetActive(false);
        return v;
    }

    /// <summary>
    /// Optional parts are keyed on null: a model without a wheel, turret or belt mesh skips that
    /// block. The top speed is used three times, for the controller, for the choice to sweep, and
    /// for the engine note.
    /// </summary>
    private static ActorsVehicle Driven(string name, VehicleModel model, VehicleKind kind, float mass, float topSpeed, string engineSound,
        Vector3 position, Quaternion rotation, ActorsArmory armory, Transform? parent)
    {
        using BuildScope build = World.Current.BeginBuild();
        var v = new ActorsVehicle();
        GameObject root = Form(name, model, position, rotation, parent);
        v.root = root;
        Rigidbody rb = root.AddComponent<Rigidbody>();
        rb.mass = mass;
        // Flat out with the nitro a car covers more than a bollard's depth in one physics step: it is swept while fast.
        // The tank never goes fast enough to need it (a blast that throws it about must not switch it on).
        if (topSpeed > 100f) root.AddComponent<SweepWhenFast>().body = rb;

        VehicleController controller = root.AddComponent<VehicleController>();
        controller.vehicleType = kind;
        controller.speed = topSpeed;
        controller.groundMask = CityLayers.SolidMask;
        // These are the wheels the physics stands on; the ones drawn below are separate objects
        // and may differ in number and place.
        controller.wheels = ControllerWheels(model, kind);
        v.controller = controller;

        var wheelTransforms = new List<Transform>();
        if (model.wheel is not null)
        {
            // A model may list drawn wheels apart from its physical ones; without such a list the
            // physical positions serve for both. No spring sag is taken off here, as these are the
            // settled positions.
            Vector3[] drawn = model.visualWheels ?? model.wheels;
            for (int i = 0; i < drawn.Length; i++)
            {
                GameObject w = ActorParts.Add(root.transform, WheelName(drawn.Length, i), model.wheel, ActorMaterials.Painted);
                w.transform.localPosition = drawn[i];
                wheelTransforms.Add(w.transform);
            }
        }
        // Weapons hang from the body unless a turret replaces it as the mount, so that the muzzles
        // turn with the turret.
        Transform mount = root.transform;
        if (model.turret is not null)
        {
            GameObject turret = ActorParts.Add(root.transform, BoneRole.Turret, model.turret, ActorMaterials.Painted);
            turret.transform.localPosition = model.turretPivot;
            v.turret = turret.transform;
            mount = turret.transform;
            TankTurret aim = root.AddComponent<TankTurret>();
            aim.turret = turret.transform;
            v.turretAim = aim;
        }
        if (model.belt is not null)
        {
            // One material is made per vehicle and shared by its belts, so they show the same
            // tread texture, repeated six times along one direction.
            var beltMaterial = new Material(ShaderKind.Lit, Color.white) { name = "Tank belt", mainTexture = ActorTextures.Tread, mainTextureScale = new Vector2(1f, 6f) };
            for (int i = 0; i < model.belts.Length; i++)
            {
                GameObject belt = ActorParts.Add(root.transform, i == 0 ? "Belt L" : "Belt R", model.belt, beltMaterial);
                belt.transform.localPosition = model.belts[i];
                belt.AddComponent<TankBeltMover>().speed = 20f;
            }
        }

        // The wheel rule switches one tween that turns every wheel (never the body: it always has wheels to turn).
        TweenAnimation spin = root.AddComponent<TweenAnimation>();
        spin.animationType = TweenAnimationType.Spin;
        spin.axis = Vector3.UnitX;
        spin.speed = WheelSpinSpeed;
        // The array is a copy taken now, so a wheel added to the list after this line would not
        // turn. It is empty when the model has no wheel mesh.
        spin.targets = wheelTransforms.ToArray();
        spin.enabled = false;
        v.wheelSpin = spin;
        root.AddComponent<RacewithWheels>().checkSpped = false;

        // Root and mount can differ here: the root carries the sound and owns the shots, the mount
        // carries the muzzles.
        Weapons(v, root.transform, mount, model, armory);
        v.ram = RamVolume(root, controller, model);
        var flames = new List<GameObject>();
        // One flame per exhaust position; a model without exhausts ends up with an empty array,
        // not null.
        foreach (Vector3 e in model.exhausts) flames.Add(ActorEffects.NitroFlame(root.transform, e));
        v.nitroFlames = flames.ToArray();
        v.engine = Engine(root, engineSound, topSpeed);
        v.engine.vehicle = controller;

        var camObject = new GameObject(name + " Camera", parent) { tag = Camera.MainCameraTag };
        camObject.transform.SetPositionAndRotation(position + Vector3.Transform(new Vector3(0f, 2.5f, -7f), rotation), rotation);
        v.camera = camObject.AddComponent<Camera>();
        camObject.AddComponent<AudioListener>();
        VehicleCamera chase = camObject.AddComponent<VehicleCamera>();
        chase.target = controller;
        chase.cam = v.camera;
        chase.collisionMask = CityLayers.SolidMask;
        if (kind == VehicleKind.Tank)
        {
            chase.distance = 10f;
            chase.height = 3.5f;
            chase.lookHeight = 1.8f;
            // The tank looks where its turret points: the player aims the view and the guns together.
            chase.headingFrom = v.turret;
        }
        else if (kind == VehicleKind.Bike || kind == VehicleKind.Cart)
        {
            // High enough to look over the cart's roll cage, never through it.
            chase.distance = 5.5f;
            chase.height = 2.5f;
        }
        v.vehicleCamera = chase;
        camObject.AddComponent<PlayFieldOfView>().chase = chase;
        v.cameraObject = camObject;
        root.SetActive(false);
        camObject.SetActive(false);
        return v;
    }

    /// <summary>A trigger over the front half of the body, a little wider and taller, that hurts enemies it is driven into.</summary>
    private static GameObject RamVolume(GameObject root, VehicleController controller, VehicleModel model)
    {
        // With a body 4 long, the centre moves forward by 1.2 and the length is 2.8, so the volume
        // runs from 0.2 behind the collider's centre to 2.6 ahead of it, which is 0.6 past the
        // front. It is 0.3 wider on each side and 0.2 taller at top and bottom.
        Vector3 size = model.colliderSize;
        GameObject ram = ActorParts.Empty(root.transform, "Ram", model.colliderCenter + new Vector3(0f, 0f, size.Z * 0.3f));
        ram.layer = CityLayers.Ram;
        BoxCollider c = ram.AddComponent<BoxCollider>();
        c.isTrigger = true;
        c.size = new Vector3(size.X + 0.6f, size.Y + 0.4f, size.Z * 0.5f + 0.8f);
        ram.AddComponent<ColisionDamage>();
        ram.SetActive(false);
        // Sits on the root and not on the volume, which has just been made inactive, and holds the
        // reference needed to arm it.
        VehicleRam arming = root.AddComponent<VehicleRam>();
        arming.vehicle = controller;
        arming.volume = ram;
        return ram;
    }

    /// <summary>
    /// The common base of driven and flying forms. It adds no rigid body: each caller adds one to
    /// the returned root, the object that also holds the box collider.
    /// </summary>
    private static GameObject Form(string name, VehicleModel model, Vector3 position, Quaternion rotation, Transform? parent)
    {
        var root = new GameObject(name, parent) { tag = ActorsPlayer.PlayerTag, layer = CityLayers.Player };
        root.transform.SetPositionAndRotation(position, rotation);
        ActorParts.Add(root.transform, "Body", model.body, ActorMaterials.Painted, blobShadow: true);
        VehicleLamps.Attach(root.transform, model);
        BoxCollider box = root.AddComponent<BoxCollider>();
        box.center = model.colliderCenter;
        box.size = model.colliderSize;
        return root;
    }

    /// <summary>
    /// The controller's wheels: one per model wheel, hung so the spring settles with the wheel centre where the
    /// model draws it. A bike stands on two pairs of narrow outriggers so it does not fall over at rest.
    /// </summary>
    private static VehicleWheel[] ControllerWheels(VehicleModel model, VehicleKind kind)
    {
        var list = new List<VehicleWheel>();
        // The steers and drives arrays are read by the same index, so they need at least as many
        // entries as there are wheels.
        for (int i = 0; i < model.wheels.Length; i++)
        {
            // A wheel drawn at height 0.4 is hung at 0.338; when the body sinks by 0.062, the
            // wheel centre sits at 0.4 relative to it again.
            Vector3 c = model.wheels[i] - new Vector3(0f, SpringSag, 0f);
            if (kind == VehicleKind.Bike)
            {
                // Model wheel i becomes entries 2i and 2i + 1, 0.3 apart, with the same steering
                // and drive flags, so two wheels give four. Indices into the controller's wheels
                // therefore do not match the model's for a bike.
                list.Add(new VehicleWheel(c - new Vector3(0.15f, 0f, 0f), model.wheelRadius, model.steers[i], model.drives[i]));
                list.Add(new VehicleWheel(c + new Vector3(0.15f, 0f, 0f), model.wheelRadius, model.steers[i], model.drives[i]));
            }
            else
            {
                list.Add(new VehicleWheel(c, model.wheelRadius, model.steers[i], model.drives[i]));
            }
        }
        return list.ToArray();
    }

    /// <summary>
    /// Names follow position in the array, so the model must list wheels front before rear and left
    /// before right. Two wheels get bike names; with any other count the first four take the corner
    /// names, and a fifth is called "Wheel 4".
    /// </summary>
    private static string WheelName(int count, int i)
    {
        if (count == 2) return i == 0 ? "Front Wheel" : "Rear Wheel";
        return i switch
        {
            0 => BoneRole.FrontLeftWheel,
            1 => BoneRole.FrontRightWheel,
            2 => BoneRole.RearLeftWheel,
            3 => BoneRole.RearRightWheel,
            _ => "Wheel " + i,
        };
    }

    /// <summary>
    /// Guns and rockets are each built only if the model has muzzles for them; otherwise the array
    /// in v stays empty. Both launchers share one audio source on the root.
    /// </summary>
    private static void Weapons(ActorsVehicle v, Transform root, Transform mount, VehicleModel model, ActorsArmory armory)
    {
        AudioSource gunSound = root.gameObject.AddComponent<AudioSource>();
        gunSound.playOnAwake = false;
        if (model.guns.Length > 0)
        {
            WeaponLauncher guns = Launcher(root, mount, "Guns", model.guns, armory.bullet, armory.muzzleFlash, gunSound);
            guns.FireRate = 0.12f;
            guns.Spread = 0.015f;
            guns.ProjectileLifeTime = 2f;
            guns.SoundGun = Clips(GameSounds.Gunshot);
            guns.ShowHUD = false;
            v.guns = new[] { guns };
        }
        if (model.rockets.Length > 0)
        {
            WeaponLauncher tubes = Launcher(root, mount, "Rockets", model.rockets, armory.rocket, armory.muzzleFlash, gunSound);
            tubes.FireRate = 0.7f;
            tubes.Spread = 0f;
            tubes.ProjectileLifeTime = 5f;
            tubes.PoolSize = 6;
            tubes.Seeker = true;
            tubes.TargetTag = new[] { ActorsArmory.EnemyTag };
            tubes.DistanceLock = 120f;
            tubes.SoundGun = Clips(GameSounds.RocketLaunch);
            v.rockets = new[] { tubes };
        }
    }

    /// <summary>
    /// The holder gets no offset from its mount, so muzzle positions apply directly in the mount's
    /// space. The muzzles keep the order of the array passed in.
    /// </summary>
    private static WeaponLauncher Launcher(Transform root, Transform mount, string name, Vector3[] muzzles, GameObject missile, GameObject flash, AudioSource sound)
    {
        var holder = new GameObject(name, mount);
        var outers = new Transform[muzzles.Length];
        // Muzzles are given in the space of what carries them: the vehicle, or the tank's turret.
        for (int i = 0; i < muzzles.Length; i++) outers[i] = ActorParts.Empty(holder.transform, name + " Muzzle " + i, muzzles[i]).transform;
        WeaponLauncher launcher = holder.AddComponent<WeaponLauncher>();
        launcher.Missile = missile;
        launcher.MissileOuter = outers;
        launcher.MuzzleObject = flash;
        // The owner is the whole vehicle even when the launcher hangs from a turret.
        launcher.Owner = root.gameObject;
        launcher.audioSource = sound;
        launcher.InfinityAmmo = true;
        return launcher;
    }

    /// <summary>
    /// A sound that cannot be found gives an empty array, so the launcher never receives an array
    /// holding null.
    /// </summary>
    private static AudioClip[] Clips(string name)
    {
        AudioClip? c = GameSounds.Get(name);
        return c is null ? Array.Empty<AudioClip>() : new[] { c };
    }

    /// <summary>
    /// The caller must still set the result's vehicle or helicopter, since this method does not
    /// know which model drives the form.
    /// </summary>
    private static EngineSound Engine(GameObject root, string clip, float topSpeed)
    {
        AudioSource source = root.AddComponent<AudioSource>();
        source.clip = GameSounds.Get(clip);
        source.loop = true;
        source.playOnAwake = false;
        source.spatialBlend = 0f;
        source.volume = 0.6f;
        EngineSound engine = root.AddComponent<EngineSound>();
        // Assigned explicitly because the root already carries the weapons' audio source; a lookup
        // by type could pick the wrong one.
        engine.source = source;
        engine.topSpeed = topSpeed;
        return engine;
    }

    /// <summary>
    /// Sets no targets and leaves the tween enabled, unlike the wheel tween, which lists its wheels
    /// and starts switched off.
    /// </summary>
    private static void Spin(GameObject go, Vector3 axis, float speed)
    {
        TweenAnimation t = go.AddComponent<TweenAnimation>();
        t.animationType = TweenAnimationType.Spin;
        t.axis = axis;
        t.speed = speed;
    }
}
