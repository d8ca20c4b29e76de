using System.Numerics;
using Crowbot.Platform.Core;

namespace Crowbot.Platform.Navigation;

/// <summary>
/// The navigation data of the running scene. The scene builder bakes it (<see cref="Bake"/>) from the same
/// description it builds the city from; it is dropped when the scene is replaced.
/// </summary>
public static class NavMesh
{
    /// <summary>Area mask that accepts every area type.</summary>
    public const int AllAreas = -1;

    /// <summary>The ordinary walkable area type.</summary>
    public const int WalkableArea = 0;

    /// <summary>Painting a rectangle with this area type removes the walkable cells under it.</summary>
    public const int NotWalkableArea = 1;

    /// <summary>The current grid, or null before a bake.</summary>
    public static NavMeshData? data => NavSystem.data;

    internal static NavigationSystem NavSystem => World.Current.GetSystem<NavigationSystem>();

    /// <summary>Bakes a grid from <paramref name="sources"/> and makes it the current one.</summary>
    public static NavMeshData Bake(NavMeshBuildSettings? settings, IReadOnlyList<NavMeshBuildSource>? sources)
    {
        NavMeshData built = NavMeshBuilder.Build(settings, sources);
        NavSystem.data = built;
        return built;
    }

    /// <summary>Makes <paramref name="navMeshData"/> current (null removes it: every query then finds nothing).</summary>
    public static void SetData(NavMeshData? navMeshData) => NavSystem.data = navMeshData;

    /// <summary>
    /// The walkable point nearest to <paramref name="sourcePosition"/> (straight-line distance in 3D) whose area
    /// is in <paramref name="areaMask"/>, if one lies within <paramref name="maxDistance"/>. False for a
    /// non-finite position, a negative or NaN distance, or no mesh.
    /// </summary>
    public static bool SamplePosition(Vector3 sourcePosition, out NavMeshHit hit, float maxDistance, int areaMask)
    {
        NavMeshData? d = NavSystem.data;
        if (d == null)
        {
            hit = default;
            return false;
        }
        return d.SamplePosition(sourcePosition, maxDistance, areaMask, out hit);
    }

    /// <summary>
    /// Computes a route into <paramref name="path"/>. Both ends must lie on the mesh: each is moved to the nearest
    /// walkable point within the agent height of the bake, else the result is false and the path invalid. A route
    /// that cannot reach the target, or needs more search than the node budget, is partial: it ends at the
    /// reachable point found closest to the target.
    /// </summary>
    public static bool CalculatePath(Vector3 sourcePosition, Vector3 targetPosition, int areaMask, NavMeshPath? path)
    {
        if (path == null) return false;
        NavMeshData? d = NavSystem.data;
        if (d == null)
        {
            path.ClearCorners();
            return false;
        }
        return d.Pathfinder.FindPath(sourcePosition, targetPosition, areaMask, d.agentHeight, d.agentHeight, d.maxPathNodes, path);
    }

    public static float GetAreaCost(int areaIndex) => NavSystem.data?.GetAreaCost(areaIndex) ?? 0f;

    /// <summary>Cost per metre of walking on an area type in the current grid (1 by default).</summary>
    public static void SetAreaCost(int areaIndex, float cost) => NavSystem.data?.SetAreaCost(areaIndex, cost);
}
