/*
 * Derives size, centre and hit tests from two corners, which callers must pass with each minimum
 * below its maximum.
 */
using System.Numerics;

namespace Crowbot.Game.City.Plan;

/// <summary>An axis-aligned rectangle on the ground plane.</summary>
public readonly record struct RectXZ(float MinX, float MinZ, float MaxX, float MaxZ)
{
    public float Width => MaxX - MinX;
    public float Depth => MaxZ - MinZ;
    public Vector3 Center(float y = 0f) => new((MinX + MaxX) * 0.5f, y, (MinZ + MaxZ) * 0.5f);

    /// <summary>
    /// Each side moves in by d, so a width of 40 inset by 3.5 becomes 33.
    /// </summary>
    public RectXZ Inset(float d) => new(MinX + d, MinZ + d, MaxX - d, MaxZ - d);

    public bool Contains(float x, float z) => x >= MinX && x <= MaxX && z >= MinZ && z <= MaxZ;

    /// <summary>
    /// Strict comparisons, so rectangles sharing only an edge do not overlap, though Contains
    /// counts edges as inside.
    /// </summary>
    public bool Overlaps(RectXZ o) => MinX < o.MaxX && o.MinX < MaxX && MinZ < o.MaxZ && o.MinZ < MaxZ;
}
