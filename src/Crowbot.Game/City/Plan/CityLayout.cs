using System.Numerics;

namespace Crowbot.Game.City.Plan;

/// <summary>
/// The plan of the city: a grid of blocks between streets, a river across one row of blocks crossed by bridges,
/// buildings, parks and props. Pure data, deterministic for a seed; the Gameplay scene turns it into meshes,
/// colliders, the navigation mesh and the road network.
/// </summary>
public sealed class CityLayout
{
    public const float BlockSize = 40f;
    public const float StreetWidth = 14f;
    public const float Pitch = BlockSize + StreetWidth;
    public const float PavementWidth = 3f;
    public const float KerbHeight = 0.15f;
    public const float RiverDepth = 3f;

    public int Columns { get; init; }
    public int Rows { get; init; }
    public int RiverRow { get; init; }

    public List<CityBlock> Blocks { get; } = new();
    public List<CityBuilding> Buildings { get; } = new();
    public List<CityStreet> Streets { get; } = new();
    public List<Vector3> Junctions { get; } = new();
    public List<CityProp> Props { get; } = new();

    /// <summary>The districts' larger fixed things: containers, cranes, boats, wrecks, the crusher, the coop tower, the pier.</summary>
    public List<CitySetPiece> SetPieces { get; } = new();

    /// <summary>The places the missions name, each with its ground and its spot.</summary>
    public List<CityLandmark> Landmarks { get; } = new();

    /// <summary>
    /// Open ground beyond the outer streets before the edge of the world, on each side. The east side is the harbour's
    /// quay along the sea; elsewhere a verge before the barrier.
    /// </summary>
    public float WestMargin { get; init; } = 10f;
    public float SouthMargin { get; init; } = 10f;
    public float NorthMargin { get; init; } = 10f;
    public float EastMargin { get; init; } = 10f;

    /// <summary>The landmark called <paramref name="name"/> (case does not matter), or null.</summary>
    public CityLandmark? Landmark(string name)
    {
        foreach (CityLandmark l in Landmarks) if (string.Equals(l.Name, name, StringComparison.OrdinalIgnoreCase)) return l;
        return null;
    }

    /// <summary>The whole ground, streets included, from the outer edge of the outer streets.</summary>
    public RectXZ Bounds => new(-StreetWidth * 0.5f, -StreetWidth * 0.5f, Columns * Pitch + StreetWidth * 0.5f,
        Rows * Pitch + StreetWidth * 0.5f);

    /// <summary>Street centre lines run at whole multiples of the pitch: x = i * Pitch, z = j * Pitch.</summary>
    public static float StreetLine(int index) => index * Pitch;

    /// <summary>The kerb-to-kerb area of block (column, row).</summary>
    public static RectXZ BlockArea(int column, int row) =>
        new(column * Pitch + StreetWidth * 0.5f, row * Pitch + StreetWidth * 0.5f,
            (column + 1) * Pitch - StreetWidth * 0.5f, (row + 1) * Pitch - StreetWidth * 0.5f);

    public CityBlock Block(int column, int row) => Blocks[row * Columns + column];

    public IEnumerable<CityBlock> BlocksOf(BlockKind kind) => Blocks.Where(b => b.Kind == kind);

    /// <summary>True when the point lies on a street's carriageway (between kerbs).</summary>
    public bool IsOnStreet(float x, float z)
    {
        foreach (var s in Streets)
        {
            float minX = MathF.Min(s.From.X, s.To.X) - s.Width * 0.5f, maxX = MathF.Max(s.From.X, s.To.X) + s.Width * 0.5f;
            float minZ = MathF.Min(s.From.Z, s.To.Z) - s.Width * 0.5f, maxZ = MathF.Max(s.From.Z, s.To.Z) + s.Width * 0.5f;
            if (x >= minX && x <= maxX && z >= minZ && z <= maxZ) return true;
        }
        return false;
    }
}
