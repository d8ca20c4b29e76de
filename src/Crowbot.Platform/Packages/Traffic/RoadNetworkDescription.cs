using System.Numerics;

namespace Crowbot.Platform.Packages.Traffic;

/// <summary>
/// The roads as a scene describes them: junction points and the straight roads between them. The traffic turns
/// this into lanes and turning paths (<see cref="RoadNetwork.Build"/>).
/// </summary>
public sealed class RoadNetworkDescription
{
    public List<Vector3> junctions = new();
    public List<RoadSegmentDescription> roads = new();

    /// <summary>Adds a junction and returns its index.</summary>
    public int AddJunction(Vector3 position)
    {
        junctions.Add(position);
        return junctions.Count - 1;
    }

    /// <summary>Adds a road between two junctions given by index.</summary>
    public RoadNetworkDescription AddRoad(int fromJunction, int toJunction, int lanesEachWay = 1, float width = 8f)
    {
        roads.Add(new RoadSegmentDescription(fromJunction, toJunction, lanesEachWay, width));
        return this;
    }

    /// <summary>
    /// A grid of <paramref name="columns"/> by <paramref name="rows"/> blocks: junctions every
    /// <paramref name="spacing"/> metres from <paramref name="origin"/> along +X and +Z, every neighbour joined.
    /// </summary>
    public static RoadNetworkDescription Grid(int columns, int rows, float spacing, float width = 8f, int lanesEachWay = 1,
        Vector3 origin = default)
    {
        var d = new RoadNetworkDescription();
        for (int j = 0; j <= rows; j++)
        {
            for (int i = 0; i <= columns; i++) d.AddJunction(origin + new Vector3(i * spacing, 0f, j * spacing));
        }
        int stride = columns + 1;
        for (int j = 0; j <= rows; j++)
        {
            for (int i = 0; i < columns; i++) d.AddRoad(j * stride + i, j * stride + i + 1, lanesEachWay, width);
        }
        for (int i = 0; i <= columns; i++)
        {
            for (int j = 0; j < rows; j++) d.AddRoad(j * stride + i, (j + 1) * stride + i, lanesEachWay, width);
        }
        return d;
    }
}
