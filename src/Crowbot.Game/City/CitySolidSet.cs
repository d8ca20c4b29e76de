using System.Numerics;
using Crowbot.Game.City.Plan;

namespace Crowbot.Game.City;

/// <summary>
/// Every solid box of the city with its layer and chunk: the ground and what stands on it. The colliders are
/// made from this list and the navigation mesh carves its obstacles from it, so the two always agree.
/// </summary>
internal sealed class CitySolidSet
{
    public readonly record struct Entry(CitySolid Solid, int Layer, string Chunk, PropKind? Prop);

    public const string WholeCity = "city";

    public List<Entry> Entries { get; } = new();

    /// <summary>Ground kept off the navigation mesh with no collider of its own (under the coop tower's ramp).</summary>
    public List<CitySolid> NavOnly { get; } = new();

    public static CitySolidSet From(CityLayout city)
    {
        var set = new CitySolidSet();
        set.AddGround(city);
        set.AddBridges(city);
        set.AddBuildings(city);
        set.AddProps(city);
        set.AddSetPieces(city);
        return set;
    }

    private void Add(CitySolid s, int layer, string chunk = WholeCity, PropKind? prop = null) => Entries.Add(new Entry(s, layer, chunk, prop));

    private void AddGround(CityLayout city)
    {
        RectXZ w = CityShapes.WorldArea(city), r = CityShapes.River(city);
        const int g = CityLayers.Ground;
        Add(CitySolid.Axis(new Vector3(w.MinX, CityShapes.GroundBottom, w.MinZ), new Vector3(w.MaxX, 0f, r.MinZ)), g);
        Add(CitySolid.Axis(new Vector3(w.MinX, CityShapes.GroundBottom, r.MaxZ), new Vector3(w.MaxX, 0f, w.MaxZ)), g);
        Add(CitySolid.Axis(new Vector3(w.MinX, CityShapes.RiverBed - 1f, r.MinZ), new Vector3(w.MaxX, CityShapes.RiverBed, r.MaxZ)), g);
        foreach (CityBlock b in city.Blocks)
        {
            if (b.Kind == BlockKind.Water)
            {
                var (south, north) = CityShapes.BankStrips(b);
                Add(Slab(south), g);
                Add(Slab(north), g);
            }
            else
            {
                Add(Slab(b.Area), g);
            }
        }
        // The edge wall, and over it the unseen fence against the air. The pier leaves through a gap in the east wall;
        // its own rails and fences (see the pier's shapes) close the way out along it.
        const float h = CityShapes.EdgeWallHeight, sky = CityShapes.AirFenceTop;
        float y0 = CityShapes.RiverBed - 1f;
        RectXZ? pier = CityShapes.PierDeck(city);
        foreach (var (min, max) in EdgeBoxes(w, pier))
        {
            Add(CitySolid.Axis(new Vector3(min.X, y0, min.Y), new Vector3(max.X, h, max.Y)), g);
            Add(CitySolid.Axis(new Vector3(min.X, h, min.Y), new Vector3(max.X, sky, max.Y)), g);
        }
    }

    /// <summary>
    /// The four edge walls as footprints (min, max), the east one split round the pier's gap. Each side wall runs on
    /// through the corners, so two walls overlap there rather than meet at a seam a fast bike could be squeezed into.
    /// </summary>
    internal static IEnumerable<(Vector2 Min, Vector2 Max)> EdgeBoxes(RectXZ w, RectXZ? pier)
    {
        const float t = CityShapes.EdgeWallThickness;
        yield return (new Vector2(w.MinX - t, w.MinZ - t), new Vector2(w.MaxX + t, w.MinZ));
        yield return (new Vector2(w.MinX - t, w.MaxZ), new Vector2(w.MaxX + t, w.MaxZ + t));
        yield return (new Vector2(w.MinX - t, w.MinZ - t), new Vector2(w.MinX, w.MaxZ + t));
        if (pier is { } p)
        {
            yield return (new Vector2(w.MaxX, w.MinZ - t), new Vector2(w.MaxX + t, p.MinZ));
            yield return (new Vector2(w.MaxX, p.MaxZ), new Vector2(w.MaxX + t, w.MaxZ + t));
        }
        else
        {
            yield return (new Vector2(w.MaxX, w.MinZ - t), new Vector2(w.MaxX + t, w.MaxZ + t));
        }
    }

    private static CitySolid Slab(RectXZ a) =>
        CitySolid.Axis(new Vector3(a.MinX, CityShapes.SlabBottom, a.MinZ), new Vector3(a.MaxX, CityShapes.BlockTop, a.MaxZ));

    private void AddBridges(CityLayout city)
    {
        foreach (CityStreet s in city.Streets)
        {
            if (!s.IsBridge) continue;
            RectXZ d = CityShapes.BridgeDeck(city, s);
            var (west, east) = CityShapes.BridgeFootways(city, s);
            Add(CitySolid.Axis(new Vector3(d.MinX, CityShapes.DeckBottom, d.MinZ), new Vector3(d.MaxX, 0f, d.MaxZ)), CityLayers.Ground);
            Add(CitySolid.Axis(new Vector3(west.MinX, 0f, west.MinZ), new Vector3(west.MaxX, CityShapes.BlockTop, west.MaxZ)), CityLayers.Ground);
            Add(CitySolid.Axis(new Vector3(east.MinX, 0f, east.MinZ), new Vector3(east.MaxX, CityShapes.BlockTop, east.MaxZ)), CityLayers.Ground);
            float zc = (d.MinZ + d.MaxZ) * 0.5f, xc = (d.MinX + d.MaxX) * 0.5f;
            for (int side = -1; side <= 1; side += 2)
            {
                float x = xc + side * 4f;
                Add(CitySolid.Axis(new Vector3(x - 0.6f, CityShapes.RiverBed, zc - 1.2f), new Vector3(x + 0.6f, CityShapes.DeckBottom, zc + 1.2f)), CityLayers.Ground);
            }
            const float top = CityShapes.BlockTop, rh = CityShapes.RailingHeight;
            Add(CitySolid.Axis(new Vector3(d.MinX, top, d.MinZ), new Vector3(d.MinX + 0.2f, top + rh, d.MaxZ)), CityLayers.Prop);
            Add(CitySolid.Axis(new Vector3(d.MaxX - 0.2f, top, d.MinZ), new Vector3(d.MaxX, top + rh, d.MaxZ)), CityLayers.Prop);
        }
    }

    private void AddBuildings(CityLayout city)
    {
        var solids = new List<CitySolid>(8);
        for (int i = 0; i < city.Buildings.Count; i++)
        {
            CityBuilding b = city.Buildings[i];
            Vector3 c = b.Footprint.Center();
            string chunk = Chunk(city, c);
            solids.Clear();
            CityShapes.BuildingSolids(b, i, solids);
            foreach (CitySolid s in solids) Add(s, CityLayers.Building, chunk);
        }
    }

    private void AddProps(CityLayout city)
    {
        var solids = new List<CitySolid>(4);
        foreach (CityProp p in city.Props)
        {
            if (p.Kind == PropKind.Crossing) continue;
            float baseY = CityShapes.SurfaceHeight(city, p.Position.X, p.Position.Z);
            solids.Clear();
            if (p.Kind == PropKind.Ramp) CityShapes.RampSolids(p, baseY, solids);
            else CityShapes.PropSolids(p, baseY, solids);
            int layer = p.Kind == PropKind.Ramp ? CityLayers.Ground : CityLayers.Prop;
            string chunk = Chunk(city, p.Position);
            foreach (CitySolid s in solids) Add(s, layer, chunk, p.Kind);
        }
    }

    private void AddSetPieces(CityLayout city)
    {
        var solids = new List<CitySetPieceShapes.Solid>(16);
        var fence = new List<CitySolid>(4);
        foreach (CitySetPiece p in city.SetPieces)
        {
            solids.Clear();
            CitySetPieceShapes.Solids(p, solids);
            string chunk = Chunk(city, p.Position);
            foreach (CitySetPieceShapes.Solid s in solids) Add(s.Box, s.Layer, chunk);
            CitySetPieceShapes.NavObstacles(p, NavOnly);
            if (p.Kind == SetPieceKind.Pier)
            {
                fence.Clear();
                CitySetPieceShapes.PierAirFence(p, fence);
                foreach (CitySolid f in fence) Add(f, CityLayers.Ground);
            }
        }
    }

    private static string Chunk(CityLayout city, Vector3 p)
    {
        var (x, z) = CityShapes.ChunkAt(city, p.X, p.Z);
        return x + "," + z;
    }
}
