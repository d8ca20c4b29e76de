namespace Crowbot.Game.City.Plan;

/// <summary>The larger fixed things the districts are furnished with, each built from the plan like a building.</summary>
public enum SetPieceKind
{
    /// <summary>A shipping container (a stack of <see cref="CitySetPiece.Variant"/> + 1), length along its yaw.</summary>
    Container,

    /// <summary>A quay crane: a portal on the quay, its boom reaching out over the water along its yaw.</summary>
    Crane,

    /// <summary>A boat moored in the water, bow along its yaw.</summary>
    Boat,

    /// <summary>A pile of flattened car wrecks, <see cref="CitySetPiece.Variant"/> + 1 high.</summary>
    Wrecks,

    /// <summary>The scrapyard's crusher: a press on a block of machinery, its open side along its yaw.</summary>
    Crusher,

    /// <summary>An oil drum with a fire burning in it.</summary>
    FireDrum,

    /// <summary>A straight length of high fence along its yaw (size z is its length, y its height).</summary>
    Fence,

    /// <summary>The gang's garage: a hall with a roller door on the side its yaw faces.</summary>
    Garage,

    /// <summary>The coop tower: a hen house on stilts, a long ladder ramp up to its platform and the crown on top.</summary>
    CoopTower,

    /// <summary>A pier out over the sea, its far end along its yaw (size x is its width, z its length).</summary>
    Pier,

    /// <summary>
    /// Posts across a way (size x wide, across its yaw) leaving gaps of size z between them, one gap on the way's middle:
    /// a bike or a cart gets through, a car does not. With size y above 0 a beam at that height closes the top too, so
    /// a walking robot cannot duck through either.
    /// </summary>
    Gate,

    /// <summary>A low hedge along its yaw (size z is its length), round a park kept for walkers, bikes and carts.</summary>
    Hedge,

    /// <summary>A short post on a quay for mooring lines.</summary>
    Bollard,
}
