using Crowbot.Game.Art.Actors;
using Crowbot.Game.Player;
using Crowbot.Platform.Core;
using Crowbot.Platform.Packages.Characters;
using Crowbot.Platform.Packages.Vehicles;
using Crowbot.Platform.Packages.Weapons;
using Crowbot.Platform.Rendering;
using Crowbot.Platform.Tweens;

namespace Crowbot.Game.Actors;

/// <summary>A vehicle form as built by <see cref="ActorsVehicles"/>: the pieces a scene wires to its HUD and form switch.</summary>
public sealed class ActorsVehicle
{
    /// <summary>The form object: tag "Player", built inactive (the form switch shows it).</summary>
    public GameObject root = null!;

    /// <summary>The form's camera object, built inactive.</summary>
    public GameObject cameraObject = null!;

    public Camera camera = null!;

    /// <summary>The driving model (bike, car, cart, tank); null for the helicopter.</summary>
    public VehicleController? controller;

    /// <summary>The chase camera of a driven vehicle (nitro widens its view); null for the helicopter.</summary>
    public VehicleCamera? vehicleCamera;

    /// <summary>The flying model and its orbiting camera; null for driven vehicles.</summary>
    public HelicopterController? helicopter;
    public FollowCamera? followCamera;

    /// <summary>The guns a fire button drives, and the homing rocket tubes of the tank and helicopter.</summary>
    public WeaponLauncher[] guns = Array.Empty<WeaponLauncher>();
    public WeaponLauncher[] rockets = Array.Empty<WeaponLauncher>();

    /// <summary>Nitro flames at the exhausts (hidden until the nitro is held).</summary>
    public GameObject[] nitroFlames = Array.Empty<GameObject>();

    /// <summary>The wheel spin the wheel rule switches, and the engine note.</summary>
    public TweenAnimation? wheelSpin;
    public EngineSound engine = null!;

    /// <summary>The ramming volume at the front of a driven vehicle (armed while moving); null for the helicopter.</summary>
    public GameObject? ram;

    /// <summary>The tank's turret; the helicopter's main rotor.</summary>
    public Transform? turret;
    public Transform? rotor;

    /// <summary>The tank's aim, which swings <see cref="turret"/>; null for the other vehicles.</summary>
    public TankTurret? turretAim;
}
