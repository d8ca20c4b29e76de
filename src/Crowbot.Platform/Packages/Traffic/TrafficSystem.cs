using System.Numerics;
using Crowbot.Platform.Core;

namespace Crowbot.Platform.Packages.Traffic;

/// <summary>
/// The city's traffic as the rest of the game sees it. It needs to know which transform is the player's camera,
/// because vehicles are placed and culled around what the player sees; every form switch and level start tells it.
/// Removing and adding vehicles go to the <see cref="TrafficController"/> of the running scene; without one they
/// do nothing.
/// </summary>
public static class TrafficSystem
{
    private static Transform? _playerCamera;
    private static TrafficController? _active;
    private static bool _noTrafficReported;

    /// <summary>The camera last registered, or null when none was or its object has since been destroyed.</summary>
    public static Transform? PlayerCamera => EngineObject.Alive(_playerCamera) ? _playerCamera : null;

    /// <summary>The traffic of the running scene, or null.</summary>
    public static TrafficController? Active => EngineObject.Alive(_active) ? _active : null;

    /// <summary>Makes <paramref name="camera"/> the player's camera; null clears the registration.</summary>
    public static void RegisterPlayerCamera(Transform? camera) => _playerCamera = camera;

    /// <summary>Stops driving <paramref name="vehicle"/> (it stays where it is; the caller decides what becomes of it).</summary>
    public static void RemoveVehicle(GameObject? vehicle)
    {
        TrafficController? traffic = Active;
        if (traffic is null || vehicle is null) return;
        traffic.RemoveVehicle(vehicle);
    }

    /// <summary>A new car made from template <paramref name="carType"/> on the free lane spot nearest <paramref name="position"/>, or null.</summary>
    public static GameObject? AddVehicle(Vector3 position, int carType)
    {
        TrafficController? traffic = Active;
        if (traffic is null)
        {
            if (!_noTrafficReported)
            {
                _noTrafficReported = true;
                Debug.LogWarning("Traffic: asked to add a vehicle but the scene has no traffic.");
            }
            return null;
        }
        return traffic.AddVehicle(position, carType);
    }

    /// <summary>The template index <paramref name="vehicle"/> was made from, or -1 when the traffic does not drive it.</summary>
    public static int GetCarType(GameObject? vehicle)
    {
        TrafficController? traffic = Active;
        if (traffic is null || vehicle is null) return -1;
        return traffic.GetCarType(vehicle);
    }

    internal static void SetActive(TrafficController? controller)
    {
        _active = controller;
        if (controller is not null) _noTrafficReported = false;
    }

    internal static void ClearActive(TrafficController controller)
    {
        if (ReferenceEquals(_active, controller)) _active = null;
    }
}
