using System.Numerics;
using Crowbot.Platform.Core;

namespace Crowbot.Platform.Packages.Traffic;

/// <summary>
/// The city's traffic as the rest of the game sees it. It needs to know which transform is the player's camera,
/// because vehicles are placed and culled around what the player sees; every form switch and level start tells it.
/// Removing and adding vehicles go to the <see cref="TrafficController"/> of the running scene; without one they
/// do nothing. Each world keeps its own registration.
/// </summary>
public static class TrafficSystem
{
    private sealed class State
    {
        public Transform? playerCamera;
        public TrafficController? active;
        public bool noTrafficReported;
    }

    private static readonly WorldLocal<State> Current = new(static () => new State());

    /// <summary>The camera last registered, or null when none was or its object has since been destroyed.</summary>
    public static Transform? PlayerCamera => Current.Value.playerCamera is { } c && EngineObject.Alive(c) ? c : null;

    /// <summary>The traffic of the running scene, or null.</summary>
    public static TrafficController? Active => Current.Value.active is { } a && EngineObject.Alive(a) ? a : null;

    /// <summary>Makes <paramref name="camera"/> the player's camera; null clears the registration.</summary>
    public static void RegisterPlayerCamera(Transform? camera) => Current.Value.playerCamera = camera;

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
            State s = Current.Value;
            if (!s.noTrafficReported)
            {
                s.noTrafficReported = true;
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

    internal static void SetActive(TrafficController controller)
    {
        State s = Current.Of(controller.OwnWorld);
        s.active = controller;
        s.noTrafficReported = false;
    }

    internal static void ClearActive(TrafficController controller)
    {
        State s = Current.Of(controller.OwnWorld);
        if (ReferenceEquals(s.active, controller)) s.active = null;
    }
}
