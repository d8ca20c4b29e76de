namespace Crowbot.Platform.Packages.Vehicles;

/// <summary>The brake of the on-screen controls; held, it brakes and then reverses like a held brake key.</summary>
public class BrakePedal : VehiclePedal
{
}
