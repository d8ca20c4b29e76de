namespace Crowbot.Platform.Navigation;

/// <summary>
/// How a navigation grid is baked and searched. The defaults suit a person-sized walker in the city;
/// a scene may pick a coarser cell for a large map (memory and bake time grow with the cell count).
/// </summary>
public sealed class NavMeshBuildSettings
{
    /// <summary>Number of area types (area indices 0..31, one bit each in an area mask).</summary>
    public const int AreaCount = 32;

    /// <summary>Edge length of one grid cell in metres.</summary>
    public float cellSize = 0.5f;

    /// <summary>Obstacles are inflated by this radius so an agent's centre keeps its body clear of walls.</summary>
    public float agentRadius = 0.5f;

    /// <summary>Head room: an obstacle whose bottom is less than this above a surface blocks it.</summary>
    public float agentHeight = 2f;

    /// <summary>Height step an agent climbs between neighbouring cells on top of the slope allowance.</summary>
    public float agentClimb = 0.4f;

    /// <summary>Steepest walkable slope in degrees.</summary>
    public float agentSlope = 45f;

    /// <summary>
    /// Most grid cells one path request may expand. A far destination that needs more yields a partial
    /// path towards it, and the agent asks again from its end, so no single request stalls a frame.
    /// </summary>
    public int maxPathNodes = 8192;

    /// <summary>A destination off the mesh is moved to the nearest walkable point within this distance.</summary>
    public float destinationSnapDistance = 4f;

    /// <summary>Largest grid the builder accepts; a bigger request is refused with an error, not an out-of-memory.</summary>
    public int maxCells = 8_000_000;

    /// <summary>Cost per metre of walking on each area type (index = area). Streets can be made dearer than pavements.</summary>
    public readonly float[] areaCosts = CreateDefaultCosts();

    private static float[] CreateDefaultCosts()
    {
        var costs = new float[AreaCount];
        for (int i = 0; i < costs.Length; i++) costs[i] = 1f;
        return costs;
    }
}
