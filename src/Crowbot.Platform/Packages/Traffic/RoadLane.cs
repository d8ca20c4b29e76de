using System.Numerics;

namespace Crowbot.Platform.Packages.Traffic;

/// <summary>
/// One lane of a road in one direction, from the edge of the junction it leaves to the edge of the junction it
/// enters. Positions along it are measured from <see cref="start"/>.
/// </summary>
public sealed class RoadLane
{
    internal RoadLane(int index, int road, int laneInRoad, int fromJunction, int toJunction, Vector3 start, Vector3 end, float width)
    {
        this.index = index;
        this.road = road;
        this.laneInRoad = laneInRoad;
        this.fromJunction = fromJunction;
        this.toJunction = toJunction;
        this.start = start;
        this.end = end;
        this.width = width;
        Vector3 d = end - start;
        length = d.Length();
        direction = length > 0f ? d / length : Vector3.UnitZ;
    }

    public int index { get; }

    /// <summary>The road (index into the description's roads) the lane belongs to.</summary>
    public int road { get; }

    /// <summary>0 for the lane next to the centre line, counting outwards.</summary>
    public int laneInRoad { get; }

    public int fromJunction { get; }
    public int toJunction { get; }
    public Vector3 start { get; }
    public Vector3 end { get; }
    public Vector3 direction { get; }
    public float length { get; }
    public float width { get; }

    /// <summary>The turns (indices into <see cref="RoadNetwork.turns"/>) a car can take at the end of this lane.</summary>
    public int[] turns { get; internal set; } = Array.Empty<int>();

    public Vector3 PointAt(float s) => start + direction * s;
}
