namespace Crowbot.Platform.Packages.Traffic;

/// <summary>
/// One straight road between two junctions of a <see cref="RoadNetworkDescription"/>: its carriageway
/// <see cref="width"/> (kerb to kerb) is shared by <see cref="lanesEachWay"/> lanes in each direction, driven on
/// the right.
/// </summary>
public struct RoadSegmentDescription
{
    public int fromJunction;
    public int toJunction;
    public int lanesEachWay;
    public float width;

    public RoadSegmentDescription(int fromJunction, int toJunction, int lanesEachWay, float width)
    {
        this.fromJunction = fromJunction;
        this.toJunction = toJunction;
        this.lanesEachWay = lanesEachWay;
        this.width = width;
    }
}
