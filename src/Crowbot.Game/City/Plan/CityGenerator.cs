using System.Numerics;

namespace Crowbot.Game.City.Plan;

/// <summary>
/// Lays out the city from a seed: streets on a regular grid, a river along one row of blocks (the streets that
/// cross it become bridges), parks and plazas scattered among building blocks, buildings of varied height along
/// each block's edges, trees, lamp posts, crossings and a few ramps; on a city of 8 x 8 blocks or more, the named
/// districts of <see cref="CityDistricts"/> over that.
/// </summary>
public static class CityGenerator
{
    /// <summary>Nearest two park trees may stand, trunk to trunk.</summary>
    public const float TreeSpacing = 3.5f;

    public static CityLayout Generate(int columns = 8, int rows = 8, int seed = 7)
    {
        if (columns < 2 || rows < 3) throw new ArgumentException("The city needs at least 2 x 3 blocks.");
        var rng = new System.Random(seed);
        int riverRow = rows / 2;
        bool districts = columns >= 8 && rows >= 8 && riverRow == 4;
        var city = new CityLayout
        {
            Columns = columns,
            Rows = rows,
            RiverRow = riverRow,
            EastMargin = districts ? CityDistricts.QuayWidth : 10f,
        };

        // Junctions at every crossing of street lines, indexed row-major.
        for (int j = 0; j <= rows; j++)
        {
            for (int i = 0; i <= columns; i++) city.Junctions.Add(new Vector3(CityLayout.StreetLine(i), 0f, CityLayout.StreetLine(j)));
        }
        int J(int i, int j) => j * (columns + 1) + i;

        // Streets: east-west along every line but the two banks of the river, north-south everywhere, the ones
        // crossing the river block row are bridges.
        for (int j = 0; j <= rows; j++)
        {
            for (int i = 0; i < columns; i++)
            {
                city.Streets.Add(new CityStreet(J(i, j), J(i + 1, j), city.Junctions[J(i, j)], city.Junctions[J(i + 1, j)],
                    CityLayout.StreetWidth, 1, false));
            }
        }
        for (int i = 0; i <= columns; i++)
        {
            for (int j = 0; j < rows; j++)
            {
                bool bridge = j == riverRow;
                city.Streets.Add(new CityStreet(J(i, j), J(i, j + 1), city.Junctions[J(i, j)], city.Junctions[J(i, j + 1)],
                    CityLayout.StreetWidth, 1, bridge));
            }
        }

        // Blocks: the river row is water; roughly one block in six is a park, a few plazas.
        for (int r = 0; r < rows; r++)
        {
            for (int c = 0; c < columns; c++)
            {
                BlockKind kind = BlockKind.Buildings;
                if (r == riverRow) kind = BlockKind.Water;
                else if ((c + 2 * r) % 6 == 1 || rng.NextDouble() < 0.06) kind = BlockKind.Park;
                else if ((c * 5 + r * 3) % 11 == 4) kind = BlockKind.Plaza;
                city.Blocks.Add(new CityBlock(c, r, CityLayout.BlockArea(c, r), kind));
            }
        }

        foreach (var block in city.Blocks)
        {
            switch (block.Kind)
            {
                case BlockKind.Buildings: AddBuildings(city, block, rng); break;
                case BlockKind.Park: AddPark(city, block, rng); break;
                case BlockKind.Plaza: AddPlaza(city, block, rng); break;
            }
            if (block.Kind != BlockKind.Water) AddLamps(city, block);
        }

        // Zebra crossings at the middle of every other street, and ramps on the plazas.
        foreach (var s in city.Streets)
        {
            if (s.IsBridge) continue;
            Vector3 mid = (s.From + s.To) * 0.5f;
            if (((int)(mid.X + mid.Z) / (int)CityLayout.Pitch) % 2 != 0) continue;
            float yaw = MathF.Abs(s.To.X - s.From.X) > 1f ? 90f : 0f;
            city.Props.Add(new CityProp(PropKind.Crossing, mid, yaw, new Vector3(CityLayout.StreetWidth, 0.02f, 4f)));
        }
        // The named places go over the grid last, so every other block stays as the seed made it.
        CityDistricts.Apply(city);
        return city;
    }

    private static void AddBuildings(CityLayout city, CityBlock block, System.Random rng)
    {
        RectXZ lot = block.Area.Inset(CityLayout.PavementWidth + 0.5f);
        // Split the lot into two to four strips along its longer side, each a building of its own height.
        int count = 2 + rng.Next(3);
        bool alongX = rng.Next(2) == 0;
        float span = alongX ? lot.Width : lot.Depth;
        float gap = 1.5f;
        float width = (span - gap * (count - 1)) / count;
        for (int k = 0; k < count; k++)
        {
            float a = (alongX ? lot.MinX : lot.MinZ) + k * (width + gap);
            RectXZ fp = alongX ? new RectXZ(a, lot.MinZ, a + width, lot.MaxZ) : new RectXZ(lot.MinX, a, lot.MaxX, a + width);
            // Some buildings leave a small yard at the back so blocks do not read as solid slabs.
            if (rng.NextDouble() < 0.35)
            {
                fp = alongX ? fp with { MaxZ = fp.MinZ + fp.Depth * 0.6f } : fp with { MaxX = fp.MinX + fp.Width * 0.6f };
            }
            float height = 8f + (float)rng.NextDouble() * 14f;
            if (rng.NextDouble() < 0.18) height += 18f + (float)rng.NextDouble() * 16f;
            RoofStyle roof = height > 30f ? RoofStyle.Tower : (RoofStyle)rng.Next(0, 4);
            if (roof == RoofStyle.Gable && height > 16f) roof = RoofStyle.Parapet;
            city.Buildings.Add(new CityBuilding(fp, height, rng.Next(0, 6), roof, 2.6f + (float)rng.NextDouble() * 1.2f));
        }
    }

    private static void AddPark(CityLayout city, CityBlock block, System.Random rng)
    {
        RectXZ lawn = block.Area.Inset(CityLayout.PavementWidth + 1.5f);
        int trees = 10 + rng.Next(8);
        var planted = new List<Vector3>(trees);
        for (int t = 0; t < trees; t++)
        {
            float x = lawn.MinX + (float)rng.NextDouble() * lawn.Width;
            float z = lawn.MinZ + (float)rng.NextDouble() * lawn.Depth;
            // Keep the cross-shaped paths through the park clear.
            Vector3 c = lawn.Center();
            if (MathF.Abs(x - c.X) < 2.5f || MathF.Abs(z - c.Z) < 2.5f) continue;
            float size = 0.8f + (float)rng.NextDouble() * 0.6f;
            float yaw = (float)rng.NextDouble() * 360f;
            // A tree too close to another is left out (after its draws, so the rest of the city stays as it was).
            var at = new Vector3(x, 0f, z);
            bool crowded = false;
            foreach (Vector3 other in planted) crowded |= Vector3.DistanceSquared(other, at) < TreeSpacing * TreeSpacing;
            if (crowded) continue;
            planted.Add(at);
            city.Props.Add(new CityProp(PropKind.Tree, at, yaw, new Vector3(size)));
        }
        Vector3 centre = lawn.Center();
        city.Props.Add(new CityProp(PropKind.Bench, centre + new Vector3(4f, 0f, 3.5f), 0f, Vector3.One));
        city.Props.Add(new CityProp(PropKind.Bench, centre + new Vector3(-4f, 0f, -3.5f), 180f, Vector3.One));
    }

    private static void AddPlaza(CityLayout city, CityBlock block, System.Random rng)
    {
        Vector3 c = block.Area.Center();
        city.Props.Add(new CityProp(PropKind.Fountain, c, 0f, new Vector3(5f, 1f, 5f)));
        float yaw = rng.Next(4) * 90f;
        Vector3 dir = Vector3.Transform(Vector3.UnitZ, Quaternion.CreateFromYawPitchRoll(yaw * MathF.PI / 180f, 0f, 0f));
        city.Props.Add(new CityProp(PropKind.Ramp, c - dir * 12f, yaw, new Vector3(6f, 1.6f, 8f)));
        city.Props.Add(new CityProp(PropKind.Tree, c + new Vector3(12f, 0f, 12f), 0f, Vector3.One));
        city.Props.Add(new CityProp(PropKind.Tree, c + new Vector3(-12f, 0f, 12f), 0f, Vector3.One));
        city.Props.Add(new CityProp(PropKind.Tree, c + new Vector3(12f, 0f, -12f), 0f, Vector3.One));
    }

    private static void AddLamps(CityLayout city, CityBlock block)
    {
        RectXZ a = block.Area.Inset(0.8f);
        city.Props.Add(new CityProp(PropKind.LampPost, new Vector3(a.MinX, 0f, a.MinZ), 45f, Vector3.One));
        city.Props.Add(new CityProp(PropKind.LampPost, new Vector3(a.MaxX, 0f, a.MaxZ), 225f, Vector3.One));
        city.Props.Add(new CityProp(PropKind.LampPost, new Vector3(a.MinX, 0f, a.MaxZ), 135f, Vector3.One));
        city.Props.Add(new CityProp(PropKind.LampPost, new Vector3(a.MaxX, 0f, a.MinZ), 315f, Vector3.One));
    }
}
