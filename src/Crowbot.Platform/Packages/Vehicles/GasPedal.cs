namespace Crowbot.Platform.Packages.Vehicles;

/// <summary>The accelerator of the on-screen controls; a <see cref="VehicleController"/> with it set drives while it is held.</summary>
public class GasPedal : VehiclePedal
{
}
