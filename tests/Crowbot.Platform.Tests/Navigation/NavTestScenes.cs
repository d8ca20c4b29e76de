using System.Numerics;
using Crowbot.Platform.Navigation;

namespace Crowbot.Platform.Tests.Navigation;

/// <summary>Small bake inputs shared by the navigation tests.</summary>
internal static class NavTestScenes
{
    public static NavMeshBuildSettings Settings(float cellSize = 0.5f, float radius = 0.5f, int budget = 16384) =>
        new() { cellSize = cellSize, agentRadius = radius, maxPathNodes = budget };

    /// <summary>A square plaza centred on the origin at height 0.</summary>
    public static NavMeshBuildSource Plaza(float size) => NavMeshBuildSource.Walkable(Vector3.Zero, new Vector2(size, size));

    /// <summary>A 40 m plaza with a 10 x 10 x 20 m building in its middle.</summary>
    public static NavMeshData PlazaWithBuilding(NavMeshBuildSettings? settings = null) =>
        NavMeshBuilder.Build(settings ?? Settings(), new[]
        {
            Plaza(40f),
            NavMeshBuildSource.Obstacle(new Vector3(0f, 10f, 0f), new Vector3(10f, 20f, 10f)),
        });

    /// <summary>A 40 m plaza with an L-shaped block: one arm along +x, one along +z, meeting at (-8, -8).</summary>
    public static NavMeshData PlazaWithL(NavMeshBuildSettings? settings = null) =>
        NavMeshBuilder.Build(settings ?? Settings(), new[]
        {
            Plaza(40f),
            NavMeshBuildSource.Obstacle(new Vector3(2f, 5f, -8f), new Vector3(24f, 10f, 3f)),
            NavMeshBuildSource.Obstacle(new Vector3(-8f, 5f, 2f), new Vector3(3f, 10f, 24f)),
        });

    /// <summary>A 150 m square of streets with 5 x 5 blocks of 20 m, each a building but for two courtyards.</summary>
    public static NavMeshData Blocks(int budget)
    {
        var sources = new List<NavMeshBuildSource> { NavMeshBuildSource.Walkable(new Vector3(75f, 0f, 75f), new Vector2(150f, 150f)) };
        for (int i = 0; i < 5; i++)
        {
            for (int j = 0; j < 5; j++)
            {
                var c = new Vector3(15f + i * 30f, 5f, 15f + j * 30f);
                if ((i + j) % 4 == 1)
                {
                    // A U-shaped courtyard, open to one side: a dead end for a search coming from the other.
                    sources.Add(NavMeshBuildSource.Obstacle(c + new Vector3(0f, 0f, -9f), new Vector3(20f, 10f, 2f)));
                    sources.Add(NavMeshBuildSource.Obstacle(c + new Vector3(-9f, 0f, 1f), new Vector3(2f, 10f, 18f)));
                    sources.Add(NavMeshBuildSource.Obstacle(c + new Vector3(9f, 0f, 1f), new Vector3(2f, 10f, 18f)));
                }
                else
                {
                    sources.Add(NavMeshBuildSource.Obstacle(c, new Vector3(20f, 10f, 20f)));
                }
            }
        }
        return NavMeshBuilder.Build(Settings(budget: budget), sources);
    }

    /// <summary>Brute force over every cell: the reference answer for the nearest-point search.</summary>
    public static bool NearestByScan(NavMeshData data, Vector3 p, float maxDistance, int mask, out Vector3 best)
    {
        best = default;
        float bestD = maxDistance;
        bool found = false;
        for (int i = 0; i < data.width * data.depth; i++)
        {
            if (!data.IsWalkable(i, mask)) continue;
            int z = i / data.width, x = i % data.width;
            float x0 = data.originX + x * data.cellSize, z0 = data.originZ + z * data.cellSize;
            float inset = data.cellSize * 0.001f;
            float px = Math.Clamp(p.X, x0 + inset, x0 + data.cellSize - inset);
            float pz = Math.Clamp(p.Z, z0 + inset, z0 + data.cellSize - inset);
            var q = new Vector3(px, data.SurfaceHeight(i, px, pz), pz);
            float d = Vector3.Distance(p, q);
            if (d <= bestD)
            {
                bestD = d;
                best = q;
                found = true;
            }
        }
        return found;
    }
}
