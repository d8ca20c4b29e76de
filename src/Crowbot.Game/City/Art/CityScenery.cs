using System.Numerics;
using Crowbot.Game.City.Plan;
using Crowbot.Platform.Core;

namespace Crowbot.Game.City.Art;

/// <summary>
/// What lies beyond the edge wall, to look at and never to reach: the sea to the east (the river runs out into it),
/// hills round the other sides (high to the north, the river's valley cut through them to the west, low fields to the
/// south) and, across the fields, the far skyline of the next town. Drawn from a few coarse grids and boxes, flat
/// shaded like the rest of the city; the fog takes the far edges.
/// </summary>
internal static class CityScenery
{
    /// <summary>How far the land and the sea reach beyond the edge wall.</summary>
    public const float Reach = 900f;

    /// <summary>The sea bed beyond the sea wall, under the water.</summary>
    public const float SeaBed = -4f;

    public static void Build(CityLayout city, Func<CitySurfaceKind, CityMeshWriter> writer, CityMeshWriter water)
    {
        const float t = CityShapes.EdgeWallThickness;
        RectXZ world = CityShapes.WorldArea(city);
        RectXZ walls = new(world.MinX - t, world.MinZ - t, world.MaxX + t, world.MaxZ + t);
        RectXZ river = CityShapes.River(city);
        Hills(writer(CitySurfaceKind.Ground), walls, river);
        Sea(writer(CitySurfaceKind.Stone), water, walls, river);
        Skyline(writer(CitySurfaceKind.Concrete), walls);
    }

    private static Color Shade(float v) => new(v, v, v);

    /// <summary>The height of the land at a point outside the walls.</summary>
    public static float LandHeight(RectXZ walls, RectXZ river, float x, float z)
    {
        float dx = MathF.Max(0f, MathF.Max(walls.MinX - x, x - walls.MaxX));
        float dz = MathF.Max(0f, MathF.Max(walls.MinZ - z, z - walls.MaxZ));
        float d = MathF.Sqrt(dx * dx + dz * dz);
        if (d <= 0f) return 0f;
        // Which side: the hills are high to the north, middling west, low fields to the south.
        float north = Smooth(0f, 200f, z - walls.MaxZ), south = Smooth(0f, 200f, walls.MinZ - z);
        float scale = 0.55f + 0.45f * north - 0.4f * south;
        float rise = Smooth(12f, 220f, d) * (1f - 0.55f * Smooth(380f, 800f, d));
        float bumps = 0.6f + 0.4f * MathF.Sin(x * 0.011f + z * 0.004f) * MathF.Cos(z * 0.013f - x * 0.003f) + 0.15f * MathF.Sin(x * 0.037f + z * 0.029f);
        float h = 70f * scale * rise * bumps;
        // The coast: the land falls to the shore where the sea begins.
        h *= Smooth(0f, 160f, walls.MaxX - x);
        // The river's valley out to the west.
        if (x < walls.MinX)
        {
            float fromRiver = MathF.Max(0f, MathF.Max(river.MinZ - z, z - river.MaxZ));
            float valley = Smooth(0f, 90f, fromRiver);
            h = h * valley + (1f - valley) * -3f * (1f - Smooth(0f, 6f, fromRiver));
        }
        return h;
    }

    private static float Smooth(float a, float b, float v)
    {
        float k = Math.Clamp((v - a) / (b - a), 0f, 1f);
        return k * k * (3f - 2f * k);
    }

    private static void Hills(CityMeshWriter ground, RectXZ walls, RectXZ river)
    {
        List<float> xs = Steps(walls.MinX - Reach, walls.MaxX, walls.MinX, walls.MaxX, float.NaN, float.NaN);
        List<float> zs = Steps(walls.MinZ - Reach, walls.MaxZ + Reach, walls.MinZ, walls.MaxZ, river.MinZ, river.MaxZ);
        for (int i = 0; i + 1 < xs.Count; i++)
        {
            for (int k = 0; k + 1 < zs.Count; k++)
            {
                float x0 = xs[i], x1 = xs[i + 1], z0 = zs[k], z1 = zs[k + 1];
                float cx = (x0 + x1) * 0.5f, cz = (z0 + z1) * 0.5f;
                if (walls.Contains(cx, cz)) continue;
                var a = new Vector3(x0, LandHeight(walls, river, x0, z0), z0);
                var b = new Vector3(x1, LandHeight(walls, river, x1, z0), z0);
                var c = new Vector3(x1, LandHeight(walls, river, x1, z1), z1);
                var d = new Vector3(x0, LandHeight(walls, river, x0, z1), z1);
                Face(ground, a, c, b);
                Face(ground, a, d, c);
            }
        }
    }

    /// <summary>A triangle facing up, shaded lighter the higher it stands.</summary>
    private static void Face(CityMeshWriter w, Vector3 a, Vector3 b, Vector3 c)
    {
        Vector3 n = Vector3.Cross(b - a, c - a);
        if (n.Y < 0f) n = -n;
        float height = (a.Y + b.Y + c.Y) / 3f;
        w.Triangle(a, b, c, n, Shade(0.8f + 0.2f * Math.Clamp(height / 60f, 0f, 1f)));
    }

    /// <summary>
    /// Grid lines from <paramref name="from"/> to <paramref name="to"/>: fine close to the walls, coarse far out, with
    /// the walls' and the river's edges among them so no cell straddles either.
    /// </summary>
    private static List<float> Steps(float from, float to, float wallMin, float wallMax, float riverMin, float riverMax)
    {
        var set = new SortedSet<float> { from, to, wallMin, wallMax };
        if (float.IsFinite(riverMin)) { set.Add(riverMin); set.Add(riverMax); set.Add(riverMin - 20f); set.Add(riverMax + 20f); }
        foreach (float edge in new[] { wallMin, wallMax })
        {
            foreach (float sign in new[] { -1f, 1f })
            {
                float v = edge;
                float step = 12f;
                while (true)
                {
                    v += sign * step;
                    step = MathF.Min(step * 1.35f, 90f);
                    if (sign < 0f ? v <= from || v < wallMin - Reach : v >= to || v > wallMax + Reach) break;
                    // Inside the walls' span the lines are even (they cut the land beyond the other pair of walls).
                    if (v > wallMin && v < wallMax) break;
                    set.Add(v);
                }
            }
        }
        for (float v = wallMin + 40f; v < wallMax - 20f; v += 40f) set.Add(v);
        var list = new List<float>();
        foreach (float v in set) if (v >= from && v <= to) list.Add(v);
        return list;
    }

    private static void Sea(CityMeshWriter stone, CityMeshWriter water, RectXZ walls, RectXZ river)
    {
        // The sea: from the sea wall out to the horizon, along the whole coast; its bed under it.
        float x0 = walls.MaxX, x1 = walls.MaxX + Reach, z0 = walls.MinZ - Reach, z1 = walls.MaxZ + Reach;
        water.Flat(x0, z0, x1, z1, CityShapes.WaterLevel, Color.white);
        stone.Flat(x0, z0, x1, z1, SeaBed, Shade(0.45f));
        // The river's water goes on out to the west along its valley.
        water.Flat(walls.MinX - Reach, river.MinZ - 20f, walls.MinX, river.MaxZ + 20f, CityShapes.WaterLevel, Color.white);
    }

    private static void Skyline(CityMeshWriter concrete, RectXZ walls)
    {
        // The next town across the southern fields: blocks of flats and a few towers, blue-grey in the haze.
        float z = walls.MinZ - 430f;
        float left = walls.MinX - 150f, right = walls.MaxX - 40f;
        int n = 0;
        for (float x = left; x < right; n++)
        {
            float w = 14f + 16f * CityShapes.Hash(n, 71);
            float h = 25f + 60f * CityShapes.Hash(n, 72) * CityShapes.Hash(n, 73) + (n % 7 == 3 ? 55f : 0f);
            float depth = 14f + 12f * CityShapes.Hash(n, 74);
            float zz = z - 60f * CityShapes.Hash(n, 75);
            float ground = -2f;
            concrete.Box(new Vector3(x, ground, zz - depth), new Vector3(x + w, h, zz), Shade(0.62f + 0.1f * CityShapes.Hash(n, 76)), CityBoxFaces.NoBottom, 0.85f);
            x += w + 4f + 10f * CityShapes.Hash(n, 77);
        }
    }
}
