using Crowbot.Platform.Core;
using Crowbot.Platform.Packages.Vehicles;

namespace Crowbot.Game.Player;

/// <summary>
/// The nitro button of a driven vehicle's controls. Held, it floors the gas pedal, widens the chase camera's
/// view, lifts the top speed to 300 with harder brakes and lights the flames; let go, everything returns to the
/// normal values, whatever they were before.
/// </summary>
public class NitroCustom : Behaviour
{
    /// <summary>The object with the on-screen gas pedal.</summary>
    public GameObject gas = null!;

    /// <summary>The vehicle's chase camera; the vehicle itself is the one it follows.</summary>
    public VehicleCamera vehicleCamera = null!;

    public GameObject[] nitrousParticles = Array.Empty<GameObject>();

    private static readonly WorldLocal<bool> IsNitro = new();

    /// <summary>True while a nitro button is held.</summary>
    public static bool isNitro
    {
        get => IsNitro.Value;
        set => IsNitro.Value = value;
    }

    public const float NitroSpeed = 300f, NormalSpeed = 220f;
    public const float NitroBrakeTorque = 20000f, NormalBrakeTorque = 16000f;

    protected override void Start()
    {
        isNitro = false;
    }

    public void onButtonDown() => Apply(true, 70f, 80f, NitroSpeed, NitroBrakeTorque);

    public void onButtonUp() => Apply(false, 50f, 60f, NormalSpeed, NormalBrakeTorque);

    private void Apply(bool on, float fovMin, float fovMax, float speed, float brakeTorque)
    {
        GasPedal? pedal = Alive(gas) ? gas.GetComponent<GasPedal>() : null;
        pedal?.SetPressed(on);
        if (Alive(vehicleCamera))
        {
            vehicleCamera.thirdPersonFOVMin = fovMin;
            vehicleCamera.thirdPersonFOVMax = fovMax;
            VehicleController? vehicle = vehicleCamera.target;
            if (Alive(vehicle))
            {
                vehicle!.speed = speed;
                vehicle.brakeTorque = brakeTorque;
            }
        }
        isNitro = on;
        for (int i = 0; i < nitrousParticles.Length; i++)
        {
            if (Alive(nitrousParticles[i])) nitrousParticles[i].SetActive(on);
        }
    }
}
