using System.Numerics;
using Crowbot.Game.City.Plan;
using Crowbot.Platform.Core;
using Crowbot.Platform.Packages.Traffic;

namespace Crowbot.Game.City;

/// <summary>
/// The measurements the city's meshes, colliders and navigation mesh share, worked out from the plan in one
/// place so that what one sees is what one stands on: the river channel, the bridge decks, the solid boxes of
/// buildings (roofs included), ramps and props, and the height of the ground at a point.
/// </summary>
public static class CityShapes
{
    /// <summary>The river surface, below the banks so one can fall in.</summary>
    public const float WaterLevel = -1.2f;

    /// <summary>The top of the water's kill volume: under the bank top and the bridge decks, over the surface.</summary>
    public const float WaterTriggerTop = -0.9f;

    public const float DeckBottom = -0.7f;
    public const float FootwayWidth = 1.6f;
    public const float RailingHeight = 1.1f;
    public const float EdgeWallHeight = 2.5f;

    /// <summary>Thick enough that no vehicle at full speed gets through it in one physics step.</summary>
    public const float EdgeWallThickness = 3f;

    /// <summary>
    /// The edge's fence against the air: an unseen wall above the edge wall up to this height, over the
    /// helicopter's ceiling, so nothing flies out over the scenery either.
    /// </summary>
    public const float AirFenceTop = 150f;

    /// <summary>How deep the ground's solid goes, so nothing falls through its edges.</summary>
    public const float GroundBottom = -4f;

    public const float SlabBottom = -0.3f;

    /// <summary>
    /// Pavement, park and plaza surfaces stand on the kerb: 0.15 m, enough to read as a kerb and to keep
    /// people's routes apart from the road, low enough for a car to mount it at speed.
    /// </summary>
    public const float BlockTop = CityLayout.KerbHeight;

    public const float RiverBed = -CityLayout.RiverDepth;

    /// <summary>Height of the first floor above the pavement; windows start above it.</summary>
    public const float GroundFloorHeight = 3.6f;

    public const float FloorHeight = 3.2f;

    /// <summary>
    /// Stop lines stand this far back from the edge of the crossing street: where the traffic's lanes end
    /// (its junction margin), so cars wait at the painted line.
    /// </summary>
    public const float StopLineSetback = RoadNetwork.JunctionMargin;

    /// <summary>The solid edge line runs this far in from the kerb.</summary>
    public const float EdgeLineInset = 0.6f;

    /// <summary>Buildings and their meshes are grouped by squares of this many blocks a side.</summary>
    public const int ChunkBlocks = 2;

    /// <summary>The ground inside the edge walls.</summary>
    public static RectXZ WorldArea(CityLayout city)
    {
        RectXZ b = city.Bounds;
        return new RectXZ(b.MinX - city.WestMargin, b.MinZ - city.SouthMargin, b.MaxX + city.EastMargin, b.MaxZ + city.NorthMargin);
    }

    /// <summary>The pier's deck, where the plan has one (it reaches out past the east edge wall), else null.</summary>
    public static RectXZ? PierDeck(CityLayout city)
    {
        foreach (CitySetPiece p in city.SetPieces)
        {
            if (p.Kind != SetPieceKind.Pier) continue;
            float half = p.Size.X * 0.5f;
            return new RectXZ(p.Position.X, p.Position.Z - half, p.Position.X + p.Size.Z, p.Position.Z + half);
        }
        return null;
    }

    /// <summary>True when a point lies where a player can be: inside the edge walls, or out on the pier.</summary>
    public static bool InPlayArea(CityLayout city, float x, float z) =>
        WorldArea(city).Contains(x, z) || PierDeck(city) is { } pier && pier.Inset(-EdgeWallThickness).Contains(x, z);

    /// <summary>The river channel: the water row of blocks less its bank pavements, across the whole ground.</summary>
    public static RectXZ River(CityLayout city)
    {
        RectXZ w = WorldArea(city);
        RectXZ a = CityLayout.BlockArea(0, city.RiverRow);
        return new RectXZ(w.MinX, a.MinZ + CityLayout.PavementWidth, w.MaxX, a.MaxZ - CityLayout.PavementWidth);
    }

    /// <summary>The two bank pavements of a water block (south, then north).</summary>
    public static (RectXZ South, RectXZ North) BankStrips(CityBlock block)
    {
        RectXZ a = block.Area;
        return (a with { MaxZ = a.MinZ + CityLayout.PavementWidth }, a with { MinZ = a.MaxZ - CityLayout.PavementWidth });
    }

    /// <summary>The deck of a bridge street where it spans the channel, kerb to kerb.</summary>
    public static RectXZ BridgeDeck(CityLayout city, CityStreet street)
    {
        RectXZ r = River(city);
        float x = street.From.X, h = street.Width * 0.5f;
        return new RectXZ(x - h, r.MinZ, x + h, r.MaxZ);
    }

    /// <summary>The two raised footways along a bridge's railings (west, then east).</summary>
    public static (RectXZ West, RectXZ East) BridgeFootways(CityLayout city, CityStreet street)
    {
        RectXZ d = BridgeDeck(city, street);
        return (d with { MaxX = d.MinX + FootwayWidth }, d with { MinX = d.MaxX - FootwayWidth });
    }

    /// <summary>The chunk (group of blocks) a point of the ground belongs to, clamped to the grid.</summary>
    public static (int X, int Z) ChunkAt(CityLayout city, float x, float z)
    {
        int c = Math.Clamp((int)MathF.Floor(x / CityLayout.Pitch), 0, city.Columns - 1);
        int r = Math.Clamp((int)MathF.Floor(z / CityLayout.Pitch), 0, city.Rows - 1);
        return (c / ChunkBlocks, r / ChunkBlocks);
    }

    /// <summary>The block whose kerb-to-kerb area holds the point, or null on a street or off the grid.</summary>
    public static CityBlock? BlockAt(CityLayout city, float x, float z)
    {
        int c = (int)MathF.Floor(x / CityLayout.Pitch), r = (int)MathF.Floor(z / CityLayout.Pitch);
        if (c < 0 || r < 0 || c >= city.Columns || r >= city.Rows) return null;
        CityBlock b = city.Block(c, r);
        return b.Area.Contains(x, z) ? b : null;
    }

    /// <summary>
    /// The height of the walking surface at a point: the kerb top on blocks and banks, the water's bed in the
    /// channel (a bridge deck counts as street), the street level everywhere else.
    /// </summary>
    public static float SurfaceHeight(CityLayout city, float x, float z)
    {
        RectXZ river = River(city);
        if (river.Contains(x, z))
        {
            foreach (CityStreet s in city.Streets)
            {
                if (s.IsBridge && BridgeDeck(city, s).Contains(x, z))
                {
                    var (west, east) = BridgeFootways(city, s);
                    return west.Contains(x, z) || east.Contains(x, z) ? BlockTop : 0f;
                }
            }
            return RiverBed;
        }
        return BlockAt(city, x, z) is null ? 0f : BlockTop;
    }

    /// <summary>The highest point of a building's roof (a ray from above meets the roof between the wall top and this).</summary>
    public static float RoofTop(CityBuilding b)
    {
        float top = BlockTop + b.Height;
        return b.Roof switch
        {
            RoofStyle.Flat => HasRooftopRoom(b) ? top + RooftopRoomHeight : top,
            RoofStyle.Parapet => top + ParapetHeight,
            RoofStyle.Tower => top + TowerSetbackHeight(b),
            RoofStyle.Helipad => top,
            _ => top + GableRise(b),
        };
    }

    /// <summary>Where a flat roof's stair room stands, somewhere in the middle half of the roof.</summary>
    public static RectXZ RooftopRoom(CityBuilding b, int index)
    {
        RectXZ f = b.Footprint;
        float s = 3f;
        float u = 0.25f + 0.5f * Hash(index, 11), v = 0.25f + 0.5f * Hash(index, 12);
        float cx = f.MinX + s * 0.5f + 0.6f + (f.Width - s - 1.2f) * u, cz = f.MinZ + s * 0.5f + 0.6f + (f.Depth - s - 1.2f) * v;
        return new RectXZ(cx - s * 0.5f, cz - s * 0.5f, cx + s * 0.5f, cz + s * 0.5f);
    }

    public const float RooftopRoomHeight = 2.6f;
    public const float ParapetHeight = 0.9f;
    public const float ParapetThickness = 0.35f;

    /// <summary>The upper block of a tower: the footprint drawn in by a fifth of its smaller side.</summary>
    public static RectXZ TowerSetback(CityBuilding b) => b.Footprint.Inset(0.2f * MathF.Min(b.Footprint.Width, b.Footprint.Depth));

    public static float TowerSetbackHeight(CityBuilding b) => 3f + 0.12f * b.Height;

    /// <summary>A gable's ridge runs along the longer side; its rise is 0.6 of the half span, at most 4 m.</summary>
    public static bool GableAlongX(CityBuilding b) => b.Footprint.Width >= b.Footprint.Depth;

    public static float GableRise(CityBuilding b) => MathF.Min(0.6f * MathF.Min(b.Footprint.Width, b.Footprint.Depth) * 0.5f, 4f);

    public static bool HasRooftopRoom(CityBuilding b) => b.Roof == RoofStyle.Flat && MathF.Min(b.Footprint.Width, b.Footprint.Depth) >= 7f;

    /// <summary>The boxes a building is made of: its body and its roof.</summary>
    public static void BuildingSolids(CityBuilding b, int index, List<CitySolid> into)
    {
        RectXZ f = b.Footprint;
        float top = BlockTop + b.Height;
        into.Add(CitySolid.Axis(new Vector3(f.MinX, BlockTop, f.MinZ), new Vector3(f.MaxX, top, f.MaxZ)));
        switch (b.Roof)
        {
            case RoofStyle.Flat when HasRooftopRoom(b):
            {
                RectXZ r = RooftopRoom(b, index);
                into.Add(CitySolid.Axis(new Vector3(r.MinX, top, r.MinZ), new Vector3(r.MaxX, top + RooftopRoomHeight, r.MaxZ)));
                break;
            }
            case RoofStyle.Parapet:
            {
                float t = ParapetThickness, y1 = top + ParapetHeight;
                into.Add(CitySolid.Axis(new Vector3(f.MinX, top, f.MinZ), new Vector3(f.MaxX, y1, f.MinZ + t)));
                into.Add(CitySolid.Axis(new Vector3(f.MinX, top, f.MaxZ - t), new Vector3(f.MaxX, y1, f.MaxZ)));
                into.Add(CitySolid.Axis(new Vector3(f.MinX, top, f.MinZ + t), new Vector3(f.MinX + t, y1, f.MaxZ - t)));
                into.Add(CitySolid.Axis(new Vector3(f.MaxX - t, top, f.MinZ + t), new Vector3(f.MaxX, y1, f.MaxZ - t)));
                break;
            }
            case RoofStyle.Tower:
            {
                RectXZ s = TowerSetback(b);
                into.Add(CitySolid.Axis(new Vector3(s.MinX, top, s.MinZ), new Vector3(s.MaxX, top + TowerSetbackHeight(b), s.MaxZ)));
                break;
            }
            case RoofStyle.Gable:
                GableSolids(b, top, into);
                break;
        }
    }

    private static void GableSolids(CityBuilding b, float top, List<CitySolid> into)
    {
        const float thickness = 0.3f;
        RectXZ f = b.Footprint;
        bool alongX = GableAlongX(b);
        float length = alongX ? f.Width : f.Depth, half = (alongX ? f.Depth : f.Width) * 0.5f;
        float rise = GableRise(b);
        float angle = MathF.Atan2(rise, half);
        float slope = MathF.Sqrt(half * half + rise * rise);
        float yaw = alongX ? 0f : 90f;
        Vector3 across = alongX ? Vector3.UnitZ : Vector3.UnitX;
        Vector3 c = f.Center(top);
        for (int side = -1; side <= 1; side += 2)
        {
            // Each slope runs from its eave up to the ridge; its surface normal leans away from the ridge.
            Vector3 normal = Vector3.UnitY * MathF.Cos(angle) + across * (side * MathF.Sin(angle));
            Vector3 centre = c + across * (side * half * 0.5f) + Vector3.UnitY * (rise * 0.5f) - normal * (thickness * 0.5f);
            Quaternion rot = Rotation.Euler(side * angle * Mathf.Rad2Deg, yaw, 0f);
            into.Add(new CitySolid(centre, new Vector3(length, thickness, slope), rot));
        }
    }

    /// <summary>A ramp rises along its own forward, from the pavement at its back end to its full height at the front.</summary>
    public static void RampSolids(CityProp ramp, float baseHeight, List<CitySolid> into)
    {
        const float thickness = 0.3f;
        Vector3 size = ramp.Size;
        float angle = MathF.Atan2(size.Y, size.Z);
        float slope = MathF.Sqrt(size.Y * size.Y + size.Z * size.Z);
        Quaternion yaw = Rotation.Euler(0f, ramp.Yaw, 0f);
        Vector3 fwd = Vector3.Transform(Vector3.UnitZ, yaw);
        Vector3 normal = Vector3.UnitY * MathF.Cos(angle) - fwd * MathF.Sin(angle);
        Vector3 foot = new(ramp.Position.X, baseHeight, ramp.Position.Z);
        into.Add(new CitySolid(foot + Vector3.UnitY * (size.Y * 0.5f) - normal * (thickness * 0.5f), new Vector3(size.X, thickness, slope),
            Rotation.Euler(-angle * Mathf.Rad2Deg, ramp.Yaw, 0f)));
        // Fill under the slab so it is solid from behind and from the sides.
        float backDepth = 0.3f, backHeight = size.Y - 0.15f;
        into.Add(new CitySolid(foot + fwd * (size.Z * 0.5f - backDepth * 0.5f) + Vector3.UnitY * (backHeight * 0.5f),
            new Vector3(size.X, backHeight, backDepth), yaw));
        float fillDepth = size.Z * 0.5f - backDepth, fillHeight = size.Y * 0.5f - 0.1f;
        into.Add(new CitySolid(foot + fwd * (fillDepth * 0.5f) + Vector3.UnitY * (fillHeight * 0.5f),
            new Vector3(size.X, fillHeight, fillDepth), yaw));
    }

    /// <summary>Trunk, post, seat or basin: the solid part of a small prop (ramps and crossings have their own).</summary>
    public static void PropSolids(CityProp p, float baseHeight, List<CitySolid> into)
    {
        Vector3 foot = new(p.Position.X, baseHeight, p.Position.Z);
        Quaternion yaw = Rotation.Euler(0f, p.Yaw, 0f);
        switch (p.Kind)
        {
            case PropKind.Tree:
            {
                float s = p.Size.Y;
                into.Add(new CitySolid(foot + Vector3.UnitY * (1.6f * s), new Vector3(0.45f * s, 3.2f * s, 0.45f * s), Quaternion.Identity));
                break;
            }
            case PropKind.LampPost:
                into.Add(new CitySolid(foot + Vector3.UnitY * 2.6f, new Vector3(0.26f, 5.2f, 0.26f), Quaternion.Identity));
                break;
            case PropKind.Bench:
                into.Add(new CitySolid(foot + Vector3.UnitY * 0.45f, new Vector3(1.9f, 0.9f, 0.65f), yaw));
                break;
            case PropKind.Fountain:
                into.Add(new CitySolid(foot + Vector3.UnitY * 0.35f, new Vector3(p.Size.X, 0.7f, p.Size.Z), Quaternion.Identity));
                into.Add(new CitySolid(foot + Vector3.UnitY * 1.2f, new Vector3(0.6f, 2.4f, 0.6f), Quaternion.Identity));
                break;
        }
    }

    /// <summary>A building's helipad: the painted square in the middle of its roof.</summary>
    public static RectXZ Helipad(CityBuilding b)
    {
        Vector3 c = b.Footprint.Center();
        float h = 0.4f * MathF.Min(b.Footprint.Width, b.Footprint.Depth);
        return new RectXZ(c.X - h, c.Z - h, c.X + h, c.Z + h);
    }

    /// <summary>A repeatable number in 0..1 for a building detail, so the same city always looks the same.</summary>
    public static float Hash(int a, int b, int c = 0)
    {
        uint h = (uint)a * 374761393u + (uint)b * 668265263u + (uint)c * 2246822519u + 0x9E3779B9u;
        h = (h ^ (h >> 13)) * 1274126177u;
        h ^= h >> 16;
        return (h & 0xFFFFFF) / (float)0xFFFFFF;
    }
}
