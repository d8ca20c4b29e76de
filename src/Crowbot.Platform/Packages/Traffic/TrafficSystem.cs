using Crowbot.Platform.Core;

namespace Crowbot.Platform.Packages.Traffic;

/// <summary>
/// The city's traffic. It needs to know which transform is the player's camera, because vehicles are
/// placed and culled around what the player sees; every form switch and level start tells it.
/// </summary>
public static class TrafficSystem
{
    private static Transform? _playerCamera;

    /// <summary>The camera last registered, or null when none was or its object has since been destroyed.</summary>
    public static Transform? PlayerCamera => EngineObject.Alive(_playerCamera) ? _playerCamera : null;

    /// <summary>Makes <paramref name="camera"/> the player's camera; null clears the registration.</summary>
    public static void RegisterPlayerCamera(Transform? camera) => _playerCamera = camera;
}
