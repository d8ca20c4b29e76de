/*
 * Turns a list of scene sources into a NavMeshData grid in two passes over the same list. Build
 * first copies the settings into a checked set, then measures the walkable rectangles to place and
 * size the grid. PaintRect then writes area and height per cell, and CarveBox blocks cells by
 * comparing the heights already painted with each box, so carving has to follow painting. The
 * class keeps no state: the two cell arrays belong to one Build call and pass to the NavMeshData
 * it returns. Failures are logged and end in a one-cell blocked grid from Empty.
 */
using System.Numerics;
using Crowbot.Platform.Core;

namespace Crowbot.Platform.Navigation;

/// <summary>
/// Bakes a walkable grid from a plain description of the scene: walkable rectangles (each with an area type
/// and a surface height, optionally tilted) minus solid boxes inflated by the agent radius.
/// </summary>
public static class NavMeshBuilder
{
    /// <summary>
    /// Rectangles are painted in list order, so a later one replaces an earlier one where they overlap and one
    /// of area <see cref="NavMesh.NotWalkableArea"/> cuts a hole; then every box removes the cells it stands on.
    /// Bad sources are skipped with a warning and bad settings fall back to their defaults: the bake never
    /// throws. With nothing walkable the result is an empty grid on which every query finds nothing.
    /// </summary>
    public static NavMeshData Build(NavMeshBuildSettings? settings, IReadOnlyList<NavMeshBuildSource>? sources)
    {
        NavMeshBuildSettings s = Sanitize(settings);
        if (sources == null || sources.Count == 0)
        {
            Debug.LogWarning("Navigation bake: no sources, the navigation mesh is empty");
            return Empty(s);
        }

        int skipped = 0;
        bool any = false;
        float minX = float.PositiveInfinity, minZ = float.PositiveInfinity;
        float maxX = float.NegativeInfinity, maxZ = float.NegativeInfinity;
        // Both passes test slopes against this one value, so a walkable rectangle that gets
        // painted was also measured. Too steep a rectangle is left out without counting as
        // skipped.
        float maxSlope = s.agentSlope;
        for (int i = 0; i < sources.Count; i++)
        {
            NavMeshBuildSource src = sources[i];
            if (!IsValid(src))
            {
                skipped++;
                continue;
            }
            // Boxes and hole-cutting rectangles add no walkable surface, so they don't enlarge the
            // grid; parts of them beyond it are clipped by CellRange.
            if (src.shape != NavMeshBuildSourceShape.WalkableRect || src.area == NavMesh.NotWalkableArea) continue;
            if (MathF.Abs(src.slopeDegrees) > maxSlope) continue;
            Footprint(src, 0f, out float hx, out float hz);
            minX = MathF.Min(minX, src.center.X - hx);
            maxX = MathF.Max(maxX, src.center.X + hx);
            minZ = MathF.Min(minZ, src.center.Z - hz);
            maxZ = MathF.Max(maxZ, src.center.Z + hz);
            any = true;
        }
        if (skipped > 0)
            Debug.LogWarning("Navigation bake: skipped " + skipped + " source(s) with non-finite or negative values or an area outside 0.." + (NavMeshBuildSettings.AreaCount - 1));
        if (!any)
        {
            Debug.LogWarning("Navigation bake: no walkable rectangle, the navigation mesh is empty");
            return Empty(s);
        }

        float cs = s.cellSize;
        // Snaps the corner down to a multiple of the cell size, then one cell further, which
        // leaves a blocked border. With x from -5 to 5 and 0.5 m cells the origin is -5.5 and the
        // width 21 + 1 = 22 cells, so the first and last columns stay empty.
        float originX = MathF.Floor(minX / cs) * cs - cs;
        float originZ = MathF.Floor(minZ / cs) * cs - cs;
        // Kept as doubles so that the product can't overflow before it is compared with the limit.
        // Once it passes, width * depth fits an int.
        double w = Math.Ceiling((maxX - originX) / cs) + 1;
        double d = Math.Ceiling((maxZ - originZ) / cs) + 1;
        if (w * d > s.maxCells)
        {
            Debug.LogError("Navigation bake: a grid of " + w + " x " + d + " cells of " + cs + " m exceeds the limit of " + s.maxCells + " cells; use a larger cell size");
            return Empty(s);
        }
        int width = (int)w, depth = (int)d;
        var heights = new float[width * depth];
        var areas = new byte[width * depth];
        // A new byte array holds zeros, and 0 is a valid area index, so unpainted cells must be
        // marked blocked explicitly.
        Array.Fill(areas, NavMeshData.Blocked);

        for (int i = 0; i < sources.Count; i++)
        {
            NavMeshBuildSource src = sources[i];
            if (src.shape == NavMeshBuildSourceShape.WalkableRect && IsValid(src) && MathF.Abs(src.slopeDegrees) <= maxSlope)
                PaintRect(src, cs, originX, originZ, width, depth, heights, areas);
        }
        for (int i = 0; i < sources.Count; i++)
        {
            NavMeshBuildSource src = sources[i];
            if (src.shape == NavMeshBuildSourceShape.ObstacleBox && IsValid(src))
                CarveBox(src, s, originX, originZ, width, depth, heights, areas);
        }
        // The constructor derives links, components and height ranges from these arrays, so they
        // must be final here.
        return new NavMeshData(s, originX, originZ, width, depth, heights, areas);
    }

    /// <summary>
    /// Paints the cells whose centre lies inside the turned rectangle, edges included; a cell that
    /// is only partly covered is left alone.
    /// </summary>
    private static void PaintRect(in NavMeshBuildSource src, float cs, float originX, float originZ, int width, int depth, float[] heights, byte[] areas)
    {
        Footprint(src, 0f, out float ex, out float ez);
        float yaw = src.yawDegrees * (MathF.PI / 180f);
        float cos = MathF.Cos(yaw), sin = MathF.Sin(yaw);
        float hx = src.size.X * 0.5f, hz = src.size.Z * 0.5f;
        float rise = MathF.Tan(src.slopeDegrees * (MathF.PI / 180f));
        byte area = src.area == NavMesh.NotWalkableArea ? NavMeshData.Blocked : (byte)src.area;
        CellRange(src.center.X - ex, src.center.X + ex, originX, cs, width, out int x0, out int x1);
        CellRange(src.center.Z - ez, src.center.Z + ez, originZ, cs, depth, out int z0, out int z1);
        for (int z = z0; z <= z1; z++)
        {
            float dz = originZ + (z + 0.5f) * cs - src.center.Z;
            for (int x = x0; x <= x1; x++)
            {
                float dx = originX + (x + 0.5f) * cs - src.center.X;
                // Turns the world offset back into the rectangle's own axes. At yaw 90 a cell 3 m
                // along world +X gets lx = 0 and lz = 3, so a slope rises towards +X there.
                float lx = dx * cos - dz * sin;
                float lz = dx * sin + dz * cos;
                if (MathF.Abs(lx) > hx || MathF.Abs(lz) > hz) continue;
                int i = z * width + x;
                areas[i] = area;
                heights[i] = src.center.Y + lz * rise;
            }
        }
    }

    /// <summary>
    /// Blocks cells whose centre is inside the box or nearer to it than the agent radius, measured
    /// in the box's own axes.
    /// </summary>
    private static void CarveBox(in NavMeshBuildSource src, NavMeshBuildSettings s, float originX, float originZ, int width, int depth, float[] heights, byte[] areas)
    {
        float r = s.agentRadius, cs = s.cellSize;
        Footprint(src, r, out float ex, out float ez);
        float yaw = src.yawDegrees * (MathF.PI / 180f);
        float cos = MathF.Cos(yaw), sin = MathF.Sin(yaw);
        float hx = src.size.X * 0.5f, hz = src.size.Z * 0.5f;
        float bottom = src.center.Y - src.size.Y * 0.5f, top = src.center.Y + src.size.Y * 0.5f;
        CellRange(src.center.X - ex, src.center.X + ex, originX, cs, width, out int x0, out int x1);
        CellRange(src.center.Z - ez, src.center.Z + ez, originZ, cs, depth, out int z0, out int z1);
        for (int z = z0; z <= z1; z++)
        {
            float dz = originZ + (z + 0.5f) * cs - src.center.Z;
            for (int x = x0; x <= x1; x++)
            {
                int i = z * width + x;
                if (areas[i] == NavMeshData.Blocked) continue;
                // A surface on top of the box (a roof, a step one can climb) or far below it stays walkable.
                float h = heights[i];
                // With climb 0.4 and height 2, a box from 0 to 2 blocks a surface at 0 but keeps
                // one at 1.6; a box whose bottom is at 2.5 leaves the surface at 0 open beneath
                // it.
                if (h >= top - s.agentClimb || h + s.agentHeight <= bottom) continue;
                float dx = originX + (x + 0.5f) * cs - src.center.X;
                float qx = MathF.Max(MathF.Abs(dx * cos - dz * sin) - hx, 0f);
                float qz = MathF.Max(MathF.Abs(dx * sin + dz * cos) - hz, 0f);
                // Distance to the box edge rounds the inflated corners: with half extents 1 and
                // radius 0.5, a centre at (1.4, 1.4) gives 0.32 against 0.25 and stays. The first
                // test is needed for radius 0, where 0 < 0 would block nothing.
                if ((qx == 0f && qz == 0f) || qx * qx + qz * qz < r * r) areas[i] = NavMeshData.Blocked;
            }
        }
    }

    /// <summary>Half extents along world x and z of a source's turned footprint grown by <paramref name="grow"/>.</summary>
    private static void Footprint(in NavMeshBuildSource src, float grow, out float hx, out float hz)
    {
        float yaw = src.yawDegrees * (MathF.PI / 180f);
        float c = MathF.Abs(MathF.Cos(yaw)), sn = MathF.Abs(MathF.Sin(yaw));
        float ax = src.size.X * 0.5f, az = src.size.Z * 0.5f;
        // A 4 by 2 rectangle at yaw 90 yields half extents 1 and 2.
        hx = c * ax + sn * az + grow;
        hz = sn * ax + c * az + grow;
    }

    /// <summary>
    /// Gives an inclusive index range clipped to the grid. A span wholly outside it yields first
    /// &gt; last, so the callers' loops don't run.
    /// </summary>
    private static void CellRange(float min, float max, float origin, float cs, int count, out int first, out int last)
    {
        first = Math.Max(0, (int)MathF.Floor((min - origin) / cs));
        last = Math.Min(count - 1, (int)MathF.Floor((max - origin) / cs));
    }

    private static bool IsValid(in NavMeshBuildSource src)
    {
        // Must precede the sign checks, because NaN < 0 is false and would pass them.
        if (!Finite(src.center) || !Finite(src.size) || !float.IsFinite(src.yawDegrees) || !float.IsFinite(src.slopeDegrees)) return false;
        if (src.size.X < 0f || src.size.Y < 0f || src.size.Z < 0f) return false;
        // The unsigned cast makes a negative area huge, so one comparison covers both ends of the
        // range.
        if (src.shape == NavMeshBuildSourceShape.WalkableRect && (uint)src.area >= NavMeshBuildSettings.AreaCount) return false;
        return src.shape == NavMeshBuildSourceShape.WalkableRect || src.shape == NavMeshBuildSourceShape.ObstacleBox;
    }

    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    /// <summary>
    /// Returns a fresh object, leaving the caller's settings untouched. The two integer limits fall
    /// back without triggering the warning.
    /// </summary>
    private static NavMeshBuildSettings Sanitize(NavMeshBuildSettings? settings)
    {
        var defaults = new NavMeshBuildSettings();
        var s = new NavMeshBuildSettings();
        if (settings == null) return s;
        bool fixedAny = false;
        s.cellSize = Pick(settings.cellSize, defaults.cellSize, v => v >= 0.05f, ref fixedAny);
        s.agentRadius = Pick(settings.agentRadius, defaults.agentRadius, v => v >= 0f, ref fixedAny);
        s.agentHeight = Pick(settings.agentHeight, defaults.agentHeight, v => v > 0f, ref fixedAny);
        s.agentClimb = Pick(settings.agentClimb, defaults.agentClimb, v => v >= 0f, ref fixedAny);
        s.agentSlope = Pick(settings.agentSlope, defaults.agentSlope, v => v >= 0f && v < 90f, ref fixedAny);
        s.destinationSnapDistance = Pick(settings.destinationSnapDistance, defaults.destinationSnapDistance, v => v >= 0f, ref fixedAny);
        s.maxPathNodes = settings.maxPathNodes > 0 ? settings.maxPathNodes : defaults.maxPathNodes;
        s.maxCells = settings.maxCells > 0 ? settings.maxCells : defaults.maxCells;
        for (int i = 0; i < NavMeshBuildSettings.AreaCount; i++)
        {
            float c = settings.areaCosts != null && i < settings.areaCosts.Length ? settings.areaCosts[i] : 1f;
            s.areaCosts[i] = Pick(c, 1f, v => v > 0f, ref fixedAny);
        }
        if (fixedAny) Debug.LogWarning("Navigation bake: some settings were out of range and fell back to their defaults");
        return s;
    }

    /// <summary>
    /// Returns the value if it is finite and passes the check, otherwise the fallback; the flag is
    /// only ever raised, so one warning covers a run of calls.
    /// </summary>
    private static float Pick(float value, float fallback, Func<float, bool> ok, ref bool fixedAny)
    {
        if (float.IsFinite(value) && ok(value)) return value;
        fixedAny = true;
        return fallback;
    }

    /// <summary>
    /// One blocked cell matches the array lengths NavMeshData demands and leaves its walkable count
    /// at zero.
    /// </summary>
    private static NavMeshData Empty(NavMeshBuildSettings s) =>
        new(s, 0f, 0f, 1, 1, new float[1], new[] { NavMeshData.Blocked });
}
