using System.Numerics;

namespace Crowbot.Game.City.Plan;

/// <summary>
/// The named places of the full-size city, laid over the generated grid: the harbour at the river's mouth (two
/// container yards, quay cranes, moored boats, the quay along the sea and the old pier with its low gantry), the
/// scrapyard (a fenced yard of wrecks, the crusher, fires in oil drums), the gang's garage and its forecourt, the park
/// of the coop tower, the Crow's Nest (the tallest roof, a helicopter pad on top), the market square and the bridges.
/// A district takes over whole blocks: their buildings and park furniture go, the corner lamps stay, and the rest of
/// the city is left exactly as the seed made it.
/// </summary>
public static class CityDistricts
{
    /// <summary>Landmark names, as the level texts and the free-mode records use them.</summary>
    public const string Harbour = "Harbour";
    public const string OldPier = "Old Pier";
    public const string Scrapyard = "Scrapyard";
    public const string GangGarage = "Gang Garage";
    public const string CoopTower = "Coop Tower";
    public const string CrowsNest = "Crow's Nest";
    public const string MarketSquare = "Market Square";
    public const string OldBridge = "Old Bridge";
    public const string MiddleBridge = "Middle Bridge";
    public const string WestBridge = "West Bridge";
    public const string EastBridge = "East Bridge";
    public const string SouthBank = "South Bank";
    public const string NorthBank = "North Bank";
    public const string Downtown = "Downtown";

    /// <summary>Every name above, in the order the city lays them out.</summary>
    public static readonly string[] Names =
    {
        Harbour, OldPier, Scrapyard, GangGarage, CoopTower, CrowsNest, MarketSquare, WestBridge, OldBridge, MiddleBridge, EastBridge,
        SouthBank, NorthBank, Downtown,
    };

    /// <summary>The harbour's quay along the sea: the city's east margin is this wide.</summary>
    public const float QuayWidth = 32f;

    /// <summary>Where the old pier leaves the quay (on the line of an east-west street) and how far out it reaches.</summary>
    public const float PierLine = 2 * CityLayout.Pitch;
    public const float PierLength = 100f;
    public const float PierWidth = 6f;

    /// <summary>The gates' gaps: wider than a cart (1.3 m), a bike or a walking robot, narrower than a car (1.9 m).</summary>
    public const float GateGap = 1.65f;

    /// <summary>The coop tower's platform height above the park.</summary>
    public const float CoopPlatformHeight = 6f;

    /// <summary>The blocks the districts take over, as (column, row).</summary>
    public static readonly (int Column, int Row) HarbourSouthYard = (7, 3), HarbourNorthYard = (7, 5), ScrapyardBlock = (6, 6),
        GarageBlock = (5, 6), CoopPark = (1, 6), CrowsNestBlock = (2, 2), MarketBlock = (3, 0);

    /// <summary>True when <paramref name="city"/> is big enough to carry the districts (the Gameplay city is).</summary>
    public static bool Fits(CityLayout city) => city.Columns >= 8 && city.Rows >= 8 && city.RiverRow == 4;

    /// <summary>Lays the districts over a generated city of at least 8 x 8 blocks; smaller plans are left alone.</summary>
    internal static void Apply(CityLayout city)
    {
        if (!Fits(city)) return;
        Take(city, HarbourSouthYard, BlockKind.Yard);
        Take(city, HarbourNorthYard, BlockKind.Yard);
        Take(city, ScrapyardBlock, BlockKind.Yard);
        Take(city, GarageBlock, BlockKind.Yard);
        ClearPark(city, CoopPark);
        AddHarbour(city);
        AddScrapyard(city);
        AddGarage(city);
        AddCoopTower(city);
        AddCrowsNest(city);
        AddPlaces(city);
    }

    /// <summary>Gives a block to a district: its buildings and everything but its corner lamps go.</summary>
    private static void Take(CityLayout city, (int Column, int Row) at, BlockKind kind)
    {
        CityBlock block = city.Block(at.Column, at.Row);
        city.Blocks[at.Row * city.Columns + at.Column] = block with { Kind = kind };
        RectXZ inner = block.Area.Inset(0.9f);
        city.Buildings.RemoveAll(b => block.Area.Contains(b.Footprint.Center().X, b.Footprint.Center().Z));
        city.Props.RemoveAll(p => p.Kind != PropKind.LampPost && p.Kind != PropKind.Crossing && inner.Contains(p.Position.X, p.Position.Z));
    }

    private static void ClearPark(CityLayout city, (int Column, int Row) at)
    {
        RectXZ tower = CoopTowerGround(city);
        city.Props.RemoveAll(p => p.Kind is PropKind.Tree or PropKind.Bench && tower.Inset(-2.5f).Contains(p.Position.X, p.Position.Z));
        // A hedge round the lawn, its four paths closed by gates: no car gets in, walkers, bikes and carts do.
        RectXZ lawn = CityLayout.BlockArea(at.Column, at.Row).Inset(CityLayout.PavementWidth + 0.6f);
        Vector3 c = lawn.Center(CityLayout.KerbHeight);
        const float path = 2.5f;
        foreach (float z in new[] { lawn.MinZ, lawn.MaxZ })
        {
            Piece(city, SetPieceKind.Hedge, (lawn.MinX + c.X - path) * 0.5f, CityLayout.KerbHeight, z, 90f, new Vector3(0.8f, 1f, c.X - path - lawn.MinX));
            Piece(city, SetPieceKind.Hedge, (c.X + path + lawn.MaxX) * 0.5f, CityLayout.KerbHeight, z, 90f, new Vector3(0.8f, 1f, lawn.MaxX - c.X - path));
            Piece(city, SetPieceKind.Gate, c.X, CityLayout.KerbHeight, z, 0f, new Vector3(path * 2f, 0f, GateGap));
        }
        foreach (float x in new[] { lawn.MinX, lawn.MaxX })
        {
            Piece(city, SetPieceKind.Hedge, x, CityLayout.KerbHeight, (lawn.MinZ + c.Z - path) * 0.5f, 0f, new Vector3(0.8f, 1f, c.Z - path - lawn.MinZ));
            Piece(city, SetPieceKind.Hedge, x, CityLayout.KerbHeight, (c.Z + path + lawn.MaxZ) * 0.5f, 0f, new Vector3(0.8f, 1f, lawn.MaxZ - c.Z - path));
            Piece(city, SetPieceKind.Gate, x, CityLayout.KerbHeight, c.Z, 90f, new Vector3(path * 2f, 0f, GateGap));
        }
    }

    private static void Piece(CityLayout city, SetPieceKind kind, float x, float y, float z, float yaw, Vector3 size, int variant = 0) =>
        city.SetPieces.Add(new CitySetPiece(kind, new Vector3(x, y, z), yaw, size, variant));

    /// <summary>A container is 6.1 m long, 2.45 m wide and 2.6 m high.</summary>
    public static readonly Vector3 ContainerSize = new(2.45f, 2.6f, 6.1f);

    private static void AddHarbour(CityLayout city)
    {
        const float top = CityLayout.KerbHeight;
        foreach (var (yard, seedRow) in new[] { (HarbourSouthYard, 0), (HarbourNorthYard, 1) })
        {
            RectXZ a = CityLayout.BlockArea(yard.Column, yard.Row);
            // Two double rows of stacks along the yard's south and north sides; the middle is left open as the yard's
            // lane, and so is a gap between the stacks for a way through.
            float[] xs = { a.MinX + 8.5f, a.MinX + 15.5f, a.MinX + 29.5f };
            float[] zs = { a.MinZ + 7f, a.MinZ + 9.6f, a.MaxZ - 9.5f, a.MaxZ - 6.9f };
            for (int i = 0; i < xs.Length; i++)
            {
                for (int k = 0; k < zs.Length; k++)
                {
                    int stack = (i * 7 + k * 3 + seedRow * 5) % 3;
                    Piece(city, SetPieceKind.Container, xs[i], top, zs[k], 90f, ContainerSize, stack);
                }
            }
        }
        // Quay cranes on the river banks by the mouth, their booms out over the water.
        RectXZ south = CityLayout.BlockArea(6, 4), east = CityLayout.BlockArea(7, 4);
        var crane = new Vector3(5f, 22f, 20f);
        Piece(city, SetPieceKind.Crane, south.MinX + 20f, top, south.MinZ + 1.5f, 0f, crane);
        Piece(city, SetPieceKind.Crane, east.MinX + 26f, top, east.MinZ + 1.5f, 0f, crane);
        Piece(city, SetPieceKind.Crane, east.MinX + 12f, top, east.MaxZ - 1.5f, 180f, crane, 1);
        // Boats moored along the channel, clear of the bridges, and one at the mouth.
        float water = -1.2f;
        RectXZ channel = new(0f, CityLayout.BlockArea(0, 4).MinZ + CityLayout.PavementWidth, 0f, CityLayout.BlockArea(0, 4).MaxZ - CityLayout.PavementWidth);
        var boat = new Vector3(3.6f, 2.2f, 11f);
        Piece(city, SetPieceKind.Boat, south.MinX + 21f, water, channel.MinZ + 3.6f, 90f, boat);
        Piece(city, SetPieceKind.Boat, east.MinX + 16f, water, channel.MaxZ - 3.6f, -90f, boat, 1);
        Piece(city, SetPieceKind.Boat, city.Bounds.MaxX + 12f, water, channel.MinZ + 4f, 90f, boat with { Z = 13f }, 2);

        // The quay along the sea: cranes over the water, bollards at the edge, and a row of stacks.
        float quayEdge = city.Bounds.MaxX + QuayWidth;
        foreach (float z in new[] { 150f, 300f })
        {
            Piece(city, SetPieceKind.Crane, quayEdge - 2.5f, 0f, z, 90f, crane, 1);
        }
        for (float z = 10f; z < city.Bounds.MaxZ - 10f; z += 16f)
        {
            if (MathF.Abs(z - PierLine) < 8f || MathF.Abs(z - 243f) < 22f) continue;
            Piece(city, SetPieceKind.Bollard, quayEdge - 0.8f, 0f, z, 0f, new Vector3(0.4f, 0.7f, 0.4f));
        }
        foreach (float z in new[] { 176f, 182f, 290f, 296f })
        {
            Piece(city, SetPieceKind.Container, city.Bounds.MaxX + 14f, 0f, z, 0f, ContainerSize, (int)(z / 6f) % 2);
        }

        // The old pier, its gate just past the sea wall so only bikes and carts get out on it.
        Piece(city, SetPieceKind.Pier, quayEdge, 0f, PierLine, 90f, new Vector3(PierWidth, 0f, PierLength));
        Piece(city, SetPieceKind.Gate, quayEdge + 6f, 0f, PierLine, 90f, new Vector3(PierWidth, 0f, GateGap));

        RectXZ yardS = CityLayout.BlockArea(HarbourSouthYard.Column, HarbourSouthYard.Row);
        RectXZ yardN = CityLayout.BlockArea(HarbourNorthYard.Column, HarbourNorthYard.Row);
        var harbour = new RectXZ(yardS.MinX, yardS.MinZ, quayEdge, yardN.MaxZ);
        city.Landmarks.Add(new CityLandmark(Harbour, harbour, yardS.Center(top)));
        var pier = new RectXZ(quayEdge, PierLine - PierWidth * 0.5f, quayEdge + PierLength, PierLine + PierWidth * 0.5f);
        Vector3 pierEnd = new(quayEdge + PierLength - 12f, 0f, PierLine);
        city.Landmarks.Add(new CityLandmark(OldPier, pier, pierEnd, Array.Empty<Vector3>(), new[] { new Vector3(quayEdge + 6f, 0f, PierLine) }));
    }

    private static void AddScrapyard(CityLayout city)
    {
        const float top = CityLayout.KerbHeight;
        RectXZ a = CityLayout.BlockArea(ScrapyardBlock.Column, ScrapyardBlock.Row);
        RectXZ lot = a.Inset(CityLayout.PavementWidth);
        Vector3 c = lot.Center(top);
        const float gate = 5f, height = 3f;
        // A high fence round the lot with a wide gate onto the street to the south.
        Fence(city, lot.MinX, lot.MinZ, c.X - gate, lot.MinZ, height);
        Fence(city, c.X + gate, lot.MinZ, lot.MaxX, lot.MinZ, height);
        Fence(city, lot.MinX, lot.MaxZ, lot.MaxX, lot.MaxZ, height);
        Fence(city, lot.MinX, lot.MinZ, lot.MinX, lot.MaxZ, height);
        Fence(city, lot.MaxX, lot.MinZ, lot.MaxX, lot.MaxZ, height);

        var pile = new Vector3(2.1f, 1.1f, 4.4f);
        Piece(city, SetPieceKind.Wrecks, lot.MinX + 4f, top, lot.MaxZ - 4f, 10f, pile, 2);
        Piece(city, SetPieceKind.Wrecks, lot.MaxX - 4f, top, lot.MaxZ - 4.5f, -15f, pile, 1);
        Piece(city, SetPieceKind.Wrecks, lot.MinX + 4f, top, lot.MinZ + 6f, 80f, pile, 1);
        Piece(city, SetPieceKind.Wrecks, lot.MaxX - 4.5f, top, lot.MinZ + 7f, 95f, pile, 2);
        Piece(city, SetPieceKind.Wrecks, lot.MaxX - 4f, top, c.Z + 2f, 5f, pile, 0);
        Piece(city, SetPieceKind.Crusher, c.X, top, lot.MaxZ - 4.5f, 180f, new Vector3(7f, 5f, 5f));
        Piece(city, SetPieceKind.FireDrum, lot.MinX + 8f, top, c.Z + 1f, 0f, new Vector3(0.6f, 0.9f, 0.6f));
        Piece(city, SetPieceKind.FireDrum, lot.MaxX - 9f, top, lot.MaxZ - 9f, 0f, new Vector3(0.6f, 0.9f, 0.6f));
        Piece(city, SetPieceKind.FireDrum, c.X + 8f, top, lot.MinZ + 4f, 0f, new Vector3(0.6f, 0.9f, 0.6f));
        Piece(city, SetPieceKind.FireDrum, c.X - 7f, top, lot.MaxZ - 8f, 0f, new Vector3(0.6f, 0.9f, 0.6f));

        city.Landmarks.Add(new CityLandmark(Scrapyard, a, new Vector3(c.X, top, lot.MinZ + 9f), Array.Empty<Vector3>(), new[] { new Vector3(c.X, top, lot.MinZ) }));
    }

    private static void Fence(CityLayout city, float x0, float z0, float x1, float z1, float height)
    {
        var from = new Vector2(x0, z0);
        var to = new Vector2(x1, z1);
        float length = Vector2.Distance(from, to);
        Vector2 mid = (from + to) * 0.5f;
        float yaw = MathF.Abs(x1 - x0) > MathF.Abs(z1 - z0) ? 90f : 0f;
        Piece(city, SetPieceKind.Fence, mid.X, CityLayout.KerbHeight, mid.Y, yaw, new Vector3(0.25f, height, length));
    }

    private static void AddGarage(CityLayout city)
    {
        const float top = CityLayout.KerbHeight;
        RectXZ a = CityLayout.BlockArea(GarageBlock.Column, GarageBlock.Row);
        RectXZ lot = a.Inset(CityLayout.PavementWidth);
        // The hall fills the back of the lot; its roller door looks south over the forecourt to the street.
        var hall = new Vector3(lot.Width - 4f, 8f, 17f);
        Vector3 foot = new(lot.Center().X, top, lot.MaxZ - 2f - hall.Z * 0.5f);
        Piece(city, SetPieceKind.Garage, foot.X, top, foot.Z, 180f, hall);
        Piece(city, SetPieceKind.Wrecks, lot.MinX + 4f, top, lot.MinZ + 4f, 70f, new Vector3(2.1f, 1.1f, 4.4f), 0);
        Piece(city, SetPieceKind.FireDrum, lot.MaxX - 4f, top, lot.MinZ + 5f, 0f, new Vector3(0.6f, 0.9f, 0.6f));
        float yard = (lot.MinZ + foot.Z - hall.Z * 0.5f) * 0.5f;
        city.Landmarks.Add(new CityLandmark(GangGarage, a, new Vector3(foot.X, top, yard)));
    }

    /// <summary>The ground the coop tower and its ramp stand on: the north half of the park's middle.</summary>
    public static RectXZ CoopTowerGround(CityLayout city)
    {
        Vector3 c = CityLayout.BlockArea(CoopPark.Column, CoopPark.Row).Center();
        return new RectXZ(c.X - 7f, c.Z - 14f, c.X + 7f, c.Z + 14f);
    }

    private static void AddCoopTower(CityLayout city)
    {
        const float top = CityLayout.KerbHeight;
        RectXZ a = CityLayout.BlockArea(CoopPark.Column, CoopPark.Row);
        RectXZ g = CoopTowerGround(city);
        // The platform at the north end of the tower's ground; the ladder ramp runs up to it from the park's middle path.
        float x = g.Center().X;
        float platformSouth = g.MaxZ - 12f;
        Piece(city, SetPieceKind.CoopTower, x, top, platformSouth, 0f, new Vector3(12f, CoopPlatformHeight, 12f));
        float deck = top + CoopPlatformHeight;
        // The spot is where one stands to take the crown: on the deck, just in front of its plinth.
        Vector3 crown = new(x, deck, platformSouth + 1.2f);
        // Up the ladder ramp from its foot; into the park by the gates in its hedge.
        var climb = new[] { new Vector3(x, top, CoopRampFoot(city)), new Vector3(x, deck, platformSouth + 0.5f), crown };
        RectXZ lawn = a.Inset(CityLayout.PavementWidth + 0.6f);
        Vector3 lc = lawn.Center(top);
        var gates = new[]
        {
            new Vector3(lc.X, top, lawn.MinZ), new Vector3(lawn.MinX, top, lc.Z), new Vector3(lawn.MaxX, top, lc.Z), new Vector3(lc.X, top, lawn.MaxZ),
        };
        city.Landmarks.Add(new CityLandmark(CoopTower, a, crown, climb, gates));
    }

    /// <summary>How long the coop tower's ladder ramp runs, and where it starts (z): it rises south to north.</summary>
    public const float CoopRampLength = 16f;

    public static float CoopRampFoot(CityLayout city) => CoopTowerGround(city).MaxZ - 12f - CoopRampLength;

    private static void AddCrowsNest(CityLayout city)
    {
        RectXZ a = CityLayout.BlockArea(CrowsNestBlock.Column, CrowsNestBlock.Row);
        int tallest = -1;
        for (int i = 0; i < city.Buildings.Count; i++)
        {
            CityBuilding b = city.Buildings[i];
            if (!a.Contains(b.Footprint.Center().X, b.Footprint.Center().Z)) continue;
            if (tallest < 0 || b.Height > city.Buildings[tallest].Height) tallest = i;
        }
        if (tallest < 0) return;
        CityBuilding nest = city.Buildings[tallest] with { Height = MathF.Max(city.Buildings[tallest].Height, 48f), Roof = RoofStyle.Helipad };
        city.Buildings[tallest] = nest;
        city.Landmarks.Add(new CityLandmark(CrowsNest, nest.Footprint, nest.Footprint.Center(CityLayout.KerbHeight + nest.Height)));
    }

    private static void AddPlaces(CityLayout city)
    {
        const float top = CityLayout.KerbHeight;
        RectXZ m = CityLayout.BlockArea(MarketBlock.Column, MarketBlock.Row);
        // The square's spot is on the far side of the fountain from its ramp.
        Vector3 mc = m.Center(top), away = new(0f, 0f, -1f);
        foreach (CityProp p in city.Props)
        {
            if (p.Kind != PropKind.Ramp || !m.Contains(p.Position.X, p.Position.Z)) continue;
            Vector3 d = mc - p.Position;
            d.Y = 0f;
            if (d.LengthSquared() > 1f) away = Vector3.Normalize(d);
        }
        city.Landmarks.Add(new CityLandmark(MarketSquare, m, mc + away * 9f));
        RectXZ river = CityLayout.BlockArea(0, city.RiverRow);
        foreach (var (name, line) in new[] { (WestBridge, 1), (OldBridge, 3), (MiddleBridge, 4), (EastBridge, 7) })
        {
            float x = CityLayout.StreetLine(line);
            var deck = new RectXZ(x - CityLayout.StreetWidth * 0.5f, river.MinZ, x + CityLayout.StreetWidth * 0.5f, river.MaxZ);
            city.Landmarks.Add(new CityLandmark(name, deck, deck.Center(0f)));
        }
        RectXZ b = city.Bounds;
        city.Landmarks.Add(new CityLandmark(SouthBank, new RectXZ(b.MinX, b.MinZ, b.MaxX, river.MinZ), new Vector3(CityLayout.StreetLine(4), 0f, CityLayout.StreetLine(2))));
        city.Landmarks.Add(new CityLandmark(NorthBank, new RectXZ(b.MinX, river.MaxZ, b.MaxX, b.MaxZ), new Vector3(CityLayout.StreetLine(4), 0f, CityLayout.StreetLine(6))));
        var downtown = new RectXZ(CityLayout.StreetLine(2), CityLayout.StreetLine(1), CityLayout.StreetLine(6), CityLayout.StreetLine(4));
        city.Landmarks.Add(new CityLandmark(Downtown, downtown, new Vector3(CityLayout.StreetLine(4), 0f, CityLayout.StreetLine(2))));
    }
}
