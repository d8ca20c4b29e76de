namespace Crowbot.Platform.Packages.Vehicles;

/// <summary>Which handling a <see cref="VehicleController"/> starts from; every value can still be tuned.</summary>
public enum VehicleKind
{
    Car = 0,
    Bike = 1,
    Cart = 2,
    /// <summary>Tracks: turns on the spot and does not slide sideways.</summary>
    Tank = 3,
}
