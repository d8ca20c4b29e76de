using Crowbot.Platform.Core;
using Crowbot.Platform.Packages.Vehicles;

namespace Crowbot.Game.Player;

/// <summary>
/// Arms a driven vehicle's ramming volume only while it is really moving, so a parked car that a rooster walks
/// into does not flatten it; above <see cref="minSpeed"/> every enemy the bumper meets takes its car damage.
/// </summary>
public sealed class VehicleRam : Behaviour
{
    public VehicleController? vehicle;
    public GameObject? volume;

    /// <summary>km/h along the vehicle's axis below which the volume is off.</summary>
    public float minSpeed = 12f;

    protected override void Update()
    {
        if (vehicle is null || volume is null || !Alive(vehicle) || !Alive(volume)) return;
        // Along the bumper's axis, either way: settling onto the springs or dropping off a kerb is no ram.
        bool armed = MathF.Abs(vehicle.forwardSpeed) * 3.6f >= minSpeed;
        if (volume.activeSelf != armed) volume.SetActive(armed);
    }

    protected override void OnDisable()
    {
        if (volume is not null && Alive(volume) && volume.activeSelf) volume.SetActive(false);
    }
}
