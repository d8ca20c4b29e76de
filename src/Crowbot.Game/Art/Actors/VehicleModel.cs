using System.Numerics;
using Crowbot.Platform.Rendering;

namespace Crowbot.Game.Art.Actors;

/// <summary>
/// What a vehicle form is made of: its merged body, its wheels and moving parts, and the points where the scene
/// mounts guns, exhausts and the body collider. All in the vehicle's own space (ground at y = 0, facing +Z).
/// Built once per kind by <see cref="VehicleModels"/> and shared by every copy.
/// </summary>
public sealed class VehicleModel
{
    public string name = "";

    /// <summary>Every part that never moves relative to the body, in one mesh (the lamps aside).</summary>
    public Mesh body = null!;

    /// <summary>The head and tail lamps, in their own colours: drawn so that they glow at night (see <see cref="VehicleLamps"/>).</summary>
    public Mesh? lamps;

    /// <summary>Where the head lamps sit (the light they throw on the road starts between them).</summary>
    public Vector3[] headlights = Array.Empty<Vector3>();

    public Mesh? wheel;
    public float wheelRadius;

    /// <summary>Wheel centres, and which of them steer and drive (front wheels first).</summary>
    public Vector3[] wheels = Array.Empty<Vector3>();
    public bool[] steers = Array.Empty<bool>();
    public bool[] drives = Array.Empty<bool>();

    /// <summary>Where the wheel meshes are drawn, when that differs from <see cref="wheels"/> (the tank's sprockets).</summary>
    public Vector3[]? visualWheels;

    /// <summary>The box of the body collider.</summary>
    public Vector3 colliderCenter, colliderSize;

    /// <summary>Gun muzzles (forward along +Z) and rocket tubes.</summary>
    public Vector3[] guns = Array.Empty<Vector3>();
    public Vector3[] rockets = Array.Empty<Vector3>();

    /// <summary>Exhaust outlets (the nitro flames blow backwards from here).</summary>
    public Vector3[] exhausts = Array.Empty<Vector3>();

    /// <summary>The tank's turret (pivot and mesh, barrel included) and its two belts.</summary>
    public Mesh? turret;
    public Vector3 turretPivot;
    public Mesh? belt;
    public Vector3[] belts = Array.Empty<Vector3>();

    /// <summary>The helicopter's rotors: main rotor on top, tail rotor at the tail (spinning about X).</summary>
    public Mesh? rotor, tailRotor;
    public Vector3 rotorPivot, tailRotorPivot;

    /// <summary>Top speed in km/h, for the engine note.</summary>
    public float topSpeed = 220f;
}
