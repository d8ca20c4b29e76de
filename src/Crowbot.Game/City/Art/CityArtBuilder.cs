/*
 * Builds the static geometry of one city from its CityLayout, writing coloured quads, boxes and
 * triangles and returning them as a CityArt. Build makes one Work, runs its steps in turn and ends
 * with Finish, which turns what was written into meshes. The steps share a table of mesh writers
 * keyed by chunk and surface, made on first request, so geometry from different steps with the
 * same key ends up in one mesh. The river surface has its own writer outside that table.
 * Dimensions come mostly from CityShapes, and variation comes from hashes of building, block and
 * face numbers.
 */
using System.Numerics;
using Crowbot.Game.City.Plan;
using Crowbot.Platform.Core;
using Crowbot.Platform.Rendering;

namespace Crowbot.Game.City.Art;

/// <summary>
/// Turns the city plan into a few big meshes, one per surface: the flat, cheap parts (ground, streets,
/// markings, pavements, lawns, banks, bridges, fountains, ramps, the edge wall) as one mesh each for the
/// whole map, the buildings (walls by palette, roofs, lit and dark windows) per group of 2 x 2 blocks so that
/// the view volume still throws away what is behind the camera. Repeated props (trees, lamps, benches) are
/// not merged: they share <see cref="CityPropMeshes"/> and draw instanced.
/// </summary>
public static class CityArtBuilder
{
    /// <summary>
    /// Chunk key for geometry that is not split by place. Location keys have the form "2,1" and
    /// hold a comma, so this word cannot collide with one of them.
    /// </summary>
    public const string WholeCity = "city";

    /// <summary>
    /// The order of the steps matters in two ways: the first step to ask for a chunk and surface
    /// fixes the group of that mesh, and Finish must come last because it builds whatever the
    /// writers hold at that moment. Scenery also receives the river writer, so it has to run before
    /// Finish turns that writer into a mesh.
    /// </summary>
    public static CityArt Build(CityLayout city, int environment)
    {
        ArgumentNullException.ThrowIfNull(city);
        var w = new Work(city, environment);
        w.Ground();
        w.River();
        w.Blocks();
        w.Bridges();
        w.Markings();
        w.Buildings();
        w.Fountains();
        w.Ramps();
        w.LampPools();
        w.EdgeWall();
        w.SetPieces();
        w.Scenery();
        return w.Finish();
    }

    private static Color Shade(float v) => new(v, v, v);

    /// <summary>The parts of <paramref name="outer"/> outside <paramref name="inner"/>, as up to four rectangles.</summary>
    internal static IEnumerable<RectXZ> Minus(RectXZ outer, RectXZ inner)
    {
        // The south and north strips take the full width and the west and east strips only the
        // depth of the overlap, so corners are not covered twice. For a 10 x 10 outer with a
        // centred 6 x 6 inner the strips are 10 x 2, 10 x 2, 2 x 6 and 2 x 6, together 64, which
        // is 100 less 36. An inner that covers the outer yields nothing.
        RectXZ i = Intersect(outer, inner);
        if (i.Width <= 0f || i.Depth <= 0f)
        {
            // With no overlap there is nothing to cut away, so the outer comes back whole.
            yield return outer;
            yield break;
        }
        if (i.MinZ > outer.MinZ) yield return new RectXZ(outer.MinX, outer.MinZ, outer.MaxX, i.MinZ);
        if (i.MaxZ < outer.MaxZ) yield return new RectXZ(outer.MinX, i.MaxZ, outer.MaxX, outer.MaxZ);
        if (i.MinX > outer.MinX) yield return new RectXZ(outer.MinX, i.MinZ, i.MinX, i.MaxZ);
        if (i.MaxX < outer.MaxX) yield return new RectXZ(i.MaxX, i.MinZ, outer.MaxX, i.MaxZ);
    }

    /// <summary>
    /// Nothing is clamped here: rectangles that don't meet give a minimum above the maximum, hence
    /// a negative width or depth. Minus and the quay paving test for that before they use the
    /// result.
    /// </summary>
    internal static RectXZ Intersect(RectXZ a, RectXZ b) =>
        new(MathF.Max(a.MinX, b.MinX), MathF.Max(a.MinZ, b.MinZ), MathF.Min(a.MaxX, b.MaxX), MathF.Min(a.MaxZ, b.MaxZ));

    /// <summary>
    /// Holds the state of a single build: the plan, a few areas worked out from it once, and the
    /// writers being filled. The steps only add geometry, so running one twice would draw its parts
    /// twice.
    /// </summary>
    private sealed class Work
    {
        private readonly CityLayout _city;
        private readonly int _env;
        private readonly int _roofs;
        /// <summary>
        /// The group is stored beside the writer and is not part of the key, so one chunk and
        /// surface cannot be split between two groups.
        /// </summary>
        private readonly Dictionary<(string, CitySurface), (CityMeshWriter Writer, CityArtGroup Group)> _writers = new();
        /// <summary>
        /// Kept out of the table so that it becomes CityArt.River and not one of the pieces.
        /// </summary>
        private readonly CityMeshWriter _river = new(CityMaterials.WaterTile);
        private readonly RectXZ _world, _riverArea;

        public Work(CityLayout city, int environment)
        {
            _city = city;
            _env = environment;
            // At least 1, because Building takes the palette modulo this number and zero would
            // make it throw.
            _roofs = Math.Max(1, CityMaterials.RoofCount(environment));
            _world = CityShapes.WorldArea(city);
            _riverArea = CityShapes.River(city);
        }

        private CityMeshWriter W(CitySurfaceKind kind, CityArtGroup group = CityArtGroup.Ground) => W(WholeCity, CitySurface.Of(kind), group);

        /// <summary>The writer of <paramref name="kind"/> for the chunk that holds <paramref name="at"/>, so the view volume and the draw distance can leave it out.</summary>
        private CityMeshWriter W(CitySurfaceKind kind, Vector3 at, CityArtGroup group = CityArtGroup.Ground)
        {
            // The key text must be spelled exactly as in Building; a different spelling would give
            // the same chunk a second writer, and so a second mesh, for the same surface.
            var (cx, cz) = CityShapes.ChunkAt(_city, at.X, at.Z);
            return W(cx + "," + cz, CitySurface.Of(kind), group);
        }

        private CityMeshWriter W(string chunk, CitySurface surface, CityArtGroup group)
        {
            // On a hit the group argument is ignored and the one from the first request stands. A
            // step that needs a particular group must therefore be first to ask, or use a surface
            // or chunk that no other step shares.
            if (!_writers.TryGetValue((chunk, surface), out var entry))
            {
                entry = (new CityMeshWriter(), group);
                _writers[(chunk, surface)] = entry;
            }
            return entry.Writer;
        }

        public CityArt Finish()
        {
            var art = new CityArt { River = _river.Build("river surface"), Props = new CityPropMeshes(_env) };
            foreach (var ((chunk, surface), (writer, group)) in _writers)
            {
                // Steps ask for writers before they know whether they will use them: Blocks
                // fetches a grass writer even for a plaza. Skipping the empty ones keeps such
                // requests from becoming pieces without triangles.
                if (writer.IsEmpty) continue;
                string name = surface + " " + chunk;
                art.Pieces.Add(new CityArtPiece(name, surface, writer.Build(name), group, chunk));
            }
            return art;
        }

        // ---- ground, river, edge ----

        public void Ground()
        {
            RectXZ b = _city.Bounds;
            // The land is handled as two bands either side of the river, and the strip between
            // them is left to River, which puts its bed lower down. Inside the city bounds a band
            // becomes one sheet of road at height 0, on which the blocks later stand; outside the
            // bounds it becomes verge.
            var south = new RectXZ(_world.MinX, _world.MinZ, _world.MaxX, _riverArea.MinZ);
            var north = new RectXZ(_world.MinX, _riverArea.MaxZ, _world.MaxX, _world.MaxZ);
            // The harbour's quay along the sea (the east margin, where it is wide) is paved; the other verges are open ground.
            bool harbour = _world.MaxX - b.MaxX > 12f;
            // Spans the whole depth of the world, river included, but it is only ever intersected
            // with pieces of the two bands, so no paving is laid over the water.
            var quay = new RectXZ(b.MaxX, _world.MinZ, _world.MaxX, _world.MaxZ);
            foreach (RectXZ band in new[] { south, north })
            {
                RectXZ streets = Intersect(band, b);
                W(CitySurfaceKind.Road).Flat(streets.MinX, streets.MinZ, streets.MaxX, streets.MaxZ, 0f, Color.white);
                foreach (RectXZ r in Minus(band, b))
                {
                    if (!harbour)
                    {
                        W(CitySurfaceKind.Ground).Flat(r.MinX, r.MinZ, r.MaxX, r.MaxZ, 0f, Color.white);
                        continue;
                    }
                    // The verge is split into the part outside the quay and the part inside it.
                    // The two don't overlap, which matters because both lie at height 0 and would
                    // flicker where they shared ground.
                    foreach (RectXZ g in Minus(r, quay)) W(CitySurfaceKind.Ground).Flat(g.MinX, g.MinZ, g.MaxX, g.MaxZ, 0f, Color.white);
                    RectXZ paved = Intersect(r, quay);
                    if (paved.Width > 0f && paved.Depth > 0f) W(CitySurfaceKind.Concrete).Flat(paved.MinX, paved.MinZ, paved.MaxX, paved.MaxZ, 0f, Shade(0.95f));
                }
            }
        }

        /// <summary>Beyond the edge wall: the sea, the hills and the far town (see <see cref="CityScenery"/>).</summary>
        public void Scenery() => CityScenery.Build(_city, kind => W(kind), _river);

        /// <summary>
        /// Here the callee names the chunk and the group itself, unlike Scenery, which can reach
        /// only the whole-city writers in the default group. The rule that the first request fixes
        /// the group holds for these calls too.
        /// </summary>
        public void SetPieces() => CitySetPieceArt.Build(_city, (chunk, surface, group) => W(chunk, surface, group));

        public void River()
        {
            // Draws an open channel: a bed, and two bank walls from the bed up to street level
            // with normals facing each other across the water. The surface goes to the separate
            // river writer and not to a piece of the Water kind.
            RectXZ r = _riverArea;
            float bed = CityShapes.RiverBed;
            CityMeshWriter stone = W(CitySurfaceKind.Stone);
            stone.Flat(r.MinX, r.MinZ, r.MaxX, r.MaxZ, bed, Shade(0.5f));
            stone.Quad(new Vector3(r.MinX, bed, r.MinZ), new Vector3(r.MaxX, bed, r.MinZ), new Vector3(r.MaxX, 0f, r.MinZ), new Vector3(r.MinX, 0f, r.MinZ), Vector3.UnitZ, Shade(0.8f));
            stone.Quad(new Vector3(r.MinX, bed, r.MaxZ), new Vector3(r.MaxX, bed, r.MaxZ), new Vector3(r.MaxX, 0f, r.MaxZ), new Vector3(r.MinX, 0f, r.MaxZ), -Vector3.UnitZ, Shade(0.8f));
            _river.Flat(r.MinX, r.MinZ, r.MaxX, r.MaxZ, CityShapes.WaterLevel, Color.white);
        }

        public void EdgeWall()
        {
            // The foot lies one unit under the river bed, so the wall also closes the channel
            // where the river reaches the edge of the world.
            float y0 = CityShapes.RiverBed - 1f, y1 = CityShapes.EdgeWallHeight;
            CityMeshWriter stone = W(CitySurfaceKind.Stone);
            Color c = Shade(0.9f);
            // The boxes are flat rectangles seen from above, so their Y component is used as the
            // world's Z and the heights are supplied here.
            foreach (var (min, max) in CitySolidSet.EdgeBoxes(_world, CityShapes.PierDeck(_city)))
            {
                stone.Box(new Vector3(min.X, y0, min.Y), new Vector3(max.X, y1, max.Y), c, CityBoxFaces.NoBottom, 0.85f);
                // A coping along the top, a shade lighter, so the wall reads as a wall and not a kerb.
                stone.Box(new Vector3(min.X - 0.15f, y1, min.Y - 0.15f), new Vector3(max.X + 0.15f, y1 + 0.25f, max.Y + 0.15f), Shade(1f), CityBoxFaces.NoBottom, 0.8f);
            }
        }

        // ---- blocks ----

        public void Blocks()
        {
            const float top = CityShapes.BlockTop;
            foreach (CityBlock block in _city.Blocks)
            {
                RectXZ a = block.Area;
                // The writers are chosen by the block's centre, so a block's pavement and grass go
                // whole into one chunk even if the block reaches over a chunk border.
                CityMeshWriter pave = W(CitySurfaceKind.Pavement, a.Center());
                CityMeshWriter grass = W(CitySurfaceKind.Grass, a.Center());
                RectXZ inner = a.Inset(CityLayout.PavementWidth);
                switch (block.Kind)
                {
                    case BlockKind.Buildings:
                        // Ring and Flat cover the top of the block without overlap, and Kerb
                        // closes the step from the road up to it. Kerb draws no top, so both
                        // halves are needed for a solid-looking block.
                        Ring(pave, a, inner, top);
                        grass.Flat(inner.MinX, inner.MinZ, inner.MaxX, inner.MaxZ, top, Shade(0.82f));
                        Kerb(pave, a);
                        break;
                    case BlockKind.Park:
                    {
                        Ring(pave, a, inner, top);
                        Vector3 c = inner.Center();
                        // Half the width of the paths, which form a cross 5 wide between four
                        // lawns. The west-east path runs straight through and the other is laid in
                        // two pieces, so the crossing is covered once. With an inner area 30
                        // square, that is four lawns of 12.5 x 12.5, one strip of 30 x 5 and two
                        // of 5 x 12.5, together exactly 900.
                        const float p = 2.5f;
                        grass.Flat(inner.MinX, inner.MinZ, c.X - p, c.Z - p, top, Color.white);
                        grass.Flat(c.X + p, inner.MinZ, inner.MaxX, c.Z - p, top, Shade(0.95f));
                        grass.Flat(inner.MinX, c.Z + p, c.X - p, inner.MaxZ, top, Shade(0.95f));
                        grass.Flat(c.X + p, c.Z + p, inner.MaxX, inner.MaxZ, top, Color.white);
                        pave.Flat(inner.MinX, c.Z - p, inner.MaxX, c.Z + p, top, Shade(0.92f));
                        pave.Flat(c.X - p, inner.MinZ, c.X + p, c.Z - p, top, Shade(0.92f));
                        pave.Flat(c.X - p, c.Z + p, c.X + p, inner.MaxZ, top, Shade(0.92f));
                        Kerb(pave, a);
                        break;
                    }
                    case BlockKind.Plaza:
                    {
                        const float tile = 4f;
                        // The tile count is rounded and the tiles are then stretched to fill the
                        // block exactly, with no cut tiles at the edge. A width of 33 gives 8
                        // tiles of 4.125. A very small block still gets one tile, which also keeps
                        // the division below from being by zero.
                        int nx = Math.Max(1, (int)MathF.Round(a.Width / tile)), nz = Math.Max(1, (int)MathF.Round(a.Depth / tile));
                        float sx = a.Width / nx, sz = a.Depth / nz;
                        for (int z = 0; z < nz; z++)
                        {
                            for (int x = 0; x < nx; x++)
                            {
                                // The parity of column plus row alternates the two shades like a
                                // chessboard.
                                pave.Flat(a.MinX + x * sx, a.MinZ + z * sz, a.MinX + (x + 1) * sx, a.MinZ + (z + 1) * sz, top,
                                    Shade(((x + z) & 1) == 0 ? 1f : 0.91f));
                            }
                        }
                        Kerb(pave, a);
                        break;
                    }
                    case BlockKind.Yard:
                    {
                        // A pavement round a lot of worn concrete slabs.
                        Ring(pave, a, inner, top);
                        // The slabs go to the whole-city concrete mesh, while the pavement round
                        // them stays in the block's chunk.
                        CityMeshWriter slabs = W(CitySurfaceKind.Concrete);
                        const float slab = 6f;
                        int nx = Math.Max(1, (int)MathF.Round(inner.Width / slab)), nz = Math.Max(1, (int)MathF.Round(inner.Depth / slab));
                        float sx = inner.Width / nx, sz = inner.Depth / nz;
                        for (int z = 0; z < nz; z++)
                        {
                            for (int x = 0; x < nx; x++)
                            {
                                // The shade comes from a hash of the block's column and row
                                // combined with the slab's, so it depends on the place in the plan
                                // and not on the order in which blocks are visited. With a hash of
                                // 0 to 1 it runs from 0.8 to 0.92.
                                slabs.Flat(inner.MinX + x * sx, inner.MinZ + z * sz, inner.MinX + (x + 1) * sx, inner.MinZ + (z + 1) * sz, top,
                                    Shade(0.8f + 0.12f * CityShapes.Hash(block.Column * 31 + x, block.Row * 17 + z, 3)));
                            }
                        }
                        Kerb(pave, a);
                        break;
                    }
                    case BlockKind.Water:
                    {
                        // Only the two strips along the banks are paved, since the river between
                        // them is drawn by River. Each strip gets its own kerb, so it also has a
                        // face towards the water.
                        var (south, north) = CityShapes.BankStrips(block);
                        pave.Flat(south.MinX, south.MinZ, south.MaxX, south.MaxZ, top, Color.white);
                        pave.Flat(north.MinX, north.MinZ, north.MaxX, north.MaxZ, top, Color.white);
                        Kerb(pave, south);
                        Kerb(pave, north);
                        break;
                    }
                }
            }
        }

        private static void Ring(CityMeshWriter w, RectXZ outer, RectXZ inner, float y)
        {
            // If the block is too small to leave an inner area, Minus finds no overlap and the
            // whole block is paved.
            foreach (RectXZ r in Minus(outer, inner)) w.Flat(r.MinX, r.MinZ, r.MaxX, r.MaxZ, y, Color.white);
        }

        /// <summary>
        /// Sides only: the top is covered by the flats each block lays itself, and the underside
        /// rests on the road sheet.
        /// </summary>
        private static void Kerb(CityMeshWriter w, RectXZ a) =>
            w.Box(new Vector3(a.MinX, 0f, a.MinZ), new Vector3(a.MaxX, CityShapes.BlockTop, a.MaxZ), Shade(0.72f), CityBoxFaces.Sides);

        // ---- bridges ----

        public void Bridges()
        {
            const float top = CityShapes.BlockTop, bottom = CityShapes.DeckBottom;
            foreach (CityStreet s in _city.Streets)
            {
                if (!s.IsBridge) continue;
                // The code below takes bridges to run along Z, with footways on the west and east
                // sides and the carriageway between them at street height.
                RectXZ d = CityShapes.BridgeDeck(_city, s);
                Vector3 at = d.Center();
                CityMeshWriter road = W(CitySurfaceKind.Road, at), pave = W(CitySurfaceKind.Pavement, at);
                CityMeshWriter concrete = W(CitySurfaceKind.Concrete, at), metal = W(CitySurfaceKind.Metal, at, CityArtGroup.Prop);
                var (west, east) = CityShapes.BridgeFootways(_city, s);
                road.Flat(west.MaxX, d.MinZ, east.MinX, d.MaxZ, 0f, Color.white);
                // A footway draws its top and the face towards the road. Its outer face is left
                // out because the concrete deck below has a side there, reaching up to the same
                // height.
                pave.Box(new Vector3(west.MinX, 0f, west.MinZ), new Vector3(west.MaxX, top, west.MaxZ), Color.white, CityBoxFaces.Top | CityBoxFaces.PosX, 0.72f);
                pave.Box(new Vector3(east.MinX, 0f, east.MinZ), new Vector3(east.MaxX, top, east.MaxZ), Color.white, CityBoxFaces.Top | CityBoxFaces.NegX, 0.72f);
                // No top and no ends: the road and footways cover the top, and the ends meet the
                // banks.
                concrete.Box(new Vector3(d.MinX, bottom, d.MinZ), new Vector3(d.MaxX, top, d.MaxZ), Shade(0.8f), CityBoxFaces.PosX | CityBoxFaces.NegX | CityBoxFaces.Bottom);
                float zc = (d.MinZ + d.MaxZ) * 0.5f, xc = (d.MinX + d.MaxX) * 0.5f;
                // Two piers, 4 units either side of the centre line and halfway across, reach from
                // the river bed to the underside of the deck.
                for (int side = -1; side <= 1; side += 2)
                {
                    float x = xc + side * 4f;
                    concrete.Box(new Vector3(x - 0.6f, CityShapes.RiverBed, zc - 1.2f), new Vector3(x + 0.6f, bottom, zc + 1.2f), Shade(0.75f), CityBoxFaces.Sides);
                }
                foreach (float xr in new[] { d.MinX + 0.1f, d.MaxX - 0.1f })
                {
                    // Posts stand about 2 units apart: a deck 20 deep gets 11 of them, 1.98 apart,
                    // with the first and last 0.1 in from the ends. The minimum of 2 keeps the
                    // division by posts - 1 valid.
                    int posts = Math.Max(2, (int)MathF.Round(d.Depth / 2f) + 1);
                    for (int i = 0; i < posts; i++)
                    {
                        float z = d.MinZ + 0.1f + (d.Depth - 0.2f) * i / (posts - 1);
                        metal.Box(new Vector3(xr - 0.05f, top, z - 0.05f), new Vector3(xr + 0.05f, top + CityShapes.RailingHeight, z + 0.05f), Color.white, CityBoxFaces.Sides);
                    }
                    metal.Box(new Vector3(xr - 0.07f, top + CityShapes.RailingHeight - 0.1f, d.MinZ), new Vector3(xr + 0.07f, top + CityShapes.RailingHeight, d.MaxZ), Color.white, CityBoxFaces.All);
                    metal.Box(new Vector3(xr - 0.04f, top + 0.5f, d.MinZ), new Vector3(xr + 0.04f, top + 0.56f, d.MaxZ), Color.white, CityBoxFaces.All);
                }
            }
        }

        // ---- markings ----

        public void Markings()
        {
            // Paint floats 0.02 above the road, because two faces at the same height would
            // flicker.
            const float y = 0.02f, line = 0.15f;
            var crossings = new List<CityProp>();
            foreach (CityProp p in _city.Props) if (p.Kind == PropKind.Crossing) crossings.Add(p);

            foreach (CityStreet s in _city.Streets)
            {
                Vector3 along = s.To - s.From;
                float length = along.Length();
                // Leaves out streets of almost no length, for which the direction below would be a
                // division by nearly zero.
                if (length < 1f) continue;
                Vector3 dir = along / length;
                // Up cross direction: a street heading towards +Z has its side along +X. The lane
                // lines and stop bars below depend on this sign.
                Vector3 side = Vector3.Cross(Vector3.UnitY, dir);
                CityMeshWriter paint = W(CitySurfaceKind.RoadMarking, (s.From + s.To) * 0.5f);
                // Distances along the street from From, between which lines may be drawn. Half the
                // street's own width plus the setback keeps paint out of the junction at either
                // end. With a width of 12, a setback of 1 and a length of 80 they would be 7 and
                // 73; a street with no room left between them gets no lines.
                float t0 = s.Width * 0.5f + CityShapes.StopLineSetback, t1 = length - t0;
                if (t1 <= t0) continue;
                // A crossing at the middle of this street clears the lines under it.
                float gapA = float.NaN, gapB = float.NaN;
                // A crossing belongs to this street if it projects between the ends and lies
                // within 1 unit of the centre line. The gap is its depth plus 0.5 on either side.
                // NaN stands for no crossing, and if several match, the last one sets the gap.
                foreach (CityProp c in crossings)
                {
                    Vector3 rel = c.Position - s.From;
                    float t = Vector3.Dot(rel, dir), off = Vector3.Dot(rel, side);
                    if (t > 0f && t < length && MathF.Abs(off) < 1f)
                    {
                        gapA = t - c.Size.Z * 0.5f - 0.5f;
                        gapB = t + c.Size.Z * 0.5f + 0.5f;
                    }
                }
                float lanes = s.Width * 0.5f - CityShapes.EdgeLineInset;
                // Dashes are 3 long with 3 between them and stay 1.5 clear of both ends. For 7 and
                // 73 the first starts at 8.5 and the last runs from 68.5 to 71.5, making 11
                // dashes.
                for (float t = t0 + 1.5f; t + 3f <= t1 - 1.5f; t += 6f)
                {
                    // A dash that touches the gap is dropped whole and not trimmed, so no short
                    // stumps remain beside a crossing.
                    if (!float.IsNaN(gapA) && t + 3f > gapA && t < gapB) continue;
                    Strip(paint, s.From, dir, side, t, t + 3f, -line * 0.5f, line * 0.5f, y);
                }
                foreach (float o in new[] { lanes, -lanes })
                {
                    if (float.IsNaN(gapA))
                    {
                        Strip(paint, s.From, dir, side, t0, t1, o - line * 0.5f, o + line * 0.5f, y);
                    }
                    else
                    {
                        // Near the end of a street the gap can reach past t0 or t1. The length
                        // passed is then negative, and Strip draws nothing.
                        Strip(paint, s.From, dir, side, t0, gapA, o - line * 0.5f, o + line * 0.5f, y);
                        Strip(paint, s.From, dir, side, gapB, t1, o - line * 0.5f, o + line * 0.5f, y);
                    }
                }
                // Traffic keeps right: the lanes towards To lie on the +side, and stop before To.
                Strip(paint, s.From, dir, side, t1 - 0.4f, t1, 0f, lanes, y);
                // Oncoming traffic arrives at From, so its bar lies at the t0 end and on the other
                // side of the centre line.
                Strip(paint, s.From, dir, side, t0, t0 + 0.4f, -lanes, 0f, y);
            }

            foreach (CityProp c in crossings)
            {
                CityMeshWriter paint = W(CitySurfaceKind.RoadMarking, c.Position);
                Quaternion r = Rotation.Euler(0f, c.Yaw, 0f);
                // Stripes are 0.55 wide with equal gaps, kept 0.6 in from either side. A crossing
                // 12 wide gives a half of 5.4 and 10 stripes, the first starting at -5.4 and the
                // last at 4.5. The small tolerance in the loop absorbs rounding from the repeated
                // additions.
                float half = c.Size.X * 0.5f - 0.6f, depth = c.Size.Z * 0.5f;
                for (float x = -half; x + 0.55f <= half + 1e-3f; x += 1.1f)
                {
                    Vector3 p0 = c.Position + Vector3.Transform(new Vector3(x, 0f, -depth), r);
                    Vector3 p1 = c.Position + Vector3.Transform(new Vector3(x + 0.55f, 0f, -depth), r);
                    Vector3 p2 = c.Position + Vector3.Transform(new Vector3(x + 0.55f, 0f, depth), r);
                    Vector3 p3 = c.Position + Vector3.Transform(new Vector3(x, 0f, depth), r);
                    // Slightly higher than the lane paint, so the two don't share a height if they
                    // ever meet.
                    Vector3 lift = new(0f, y + 0.005f, 0f);
                    paint.Quad(p0 + lift, p1 + lift, p2 + lift, p3 + lift, Vector3.UnitY, Color.white);
                }
            }
        }

        private static void Strip(CityMeshWriter w, Vector3 from, Vector3 dir, Vector3 side, float ta, float tb, float oa, float ob, float y)
        {
            // The first pair of numbers runs along the street and the second across it. An empty
            // or reversed length is ignored, and the edge lines rely on that.
            if (tb - ta <= 1e-3f) return;
            Vector3 lift = new(0f, y, 0f);
            w.Quad(from + dir * ta + side * oa + lift, from + dir * tb + side * oa + lift, from + dir * tb + side * ob + lift, from + dir * ta + side * ob + lift,
                Vector3.UnitY, Color.white);
        }

        // ---- buildings ----

        public void Buildings()
        {
            // The position in the list is the seed for a building's looks, so reordering the
            // plan's buildings changes their shades, windows and rooftop details.
            for (int i = 0; i < _city.Buildings.Count; i++) Building(i, _city.Buildings[i]);
        }

        private void Building(int index, CityBuilding b)
        {
            // Puts the whole building in the chunk of its centre, then draws the four faces and
            // last the roof. The four faces take their order from FaceFrame, which the street test
            // below must match.
            RectXZ f = b.Footprint;
            Vector3 centre = f.Center();
            var (cx, cz) = CityShapes.ChunkAt(_city, centre.X, centre.Z);
            string chunk = cx + "," + cz;
            CityMeshWriter wall = W(chunk, CitySurface.Wall(b.Palette), CityArtGroup.Building);
            // The double modulo wraps any palette into the valid roofs, negative ones included:
            // for 3 roofs, palette -1 gives -1, then 2, and stays 2.
            CityMeshWriter roof = W(chunk, CitySurface.Roof(((b.Palette % _roofs) + _roofs) % _roofs), CityArtGroup.Building);
            CityMeshWriter lit = W(chunk, CitySurface.Of(CitySurfaceKind.WindowLit), CityArtGroup.Building);
            CityMeshWriter dark = W(chunk, CitySurface.Of(CitySurfaceKind.WindowDark), CityArtGroup.Building);
            CityBlock? block = CityShapes.BlockAt(_city, centre.X, centre.Z);
            // A building outside any block gets an area 10 units larger on each side. That is more
            // than the 4.5 used in the street test, so none of its faces becomes a shop front.
            RectXZ area = block?.Area ?? f.Inset(-10f);

            const float baseY = CityShapes.BlockTop, gf = CityShapes.GroundFloorHeight;
            float top = baseY + b.Height;
            // A brightness of the building's own, from 0.86 to 1 for a hash of 0 to 1, multiplied
            // into its wall shades so that neighbours with the same palette can be told apart.
            float j = 0.86f + 0.14f * CityShapes.Hash(index, 1);

            CityMeshWriter facade = W(chunk, CitySurface.Facade(b.Palette), CityArtGroup.Building);
            // Each building starts its facades at its own cell of the window pictures, so neighbours differ.
            int cell = (int)(CityShapes.Hash(index, 3) * FacadeTextures.Cells) + FacadeTextures.Cells * (int)(CityShapes.Hash(index, 4) * FacadeTextures.Cells);
            // A band standing 0.12 proud of the wall over the last 0.3 of the ground floor,
            // marking the line where the lighter upper walls begin.
            wall.Box(new Vector3(f.MinX - 0.12f, baseY + gf - 0.3f, f.MinZ - 0.12f), new Vector3(f.MaxX + 0.12f, baseY + gf, f.MaxZ + 0.12f), Shade(j * 0.7f), CityBoxFaces.Sides);

            for (int face = 0; face < 4; face++)
            {
                FaceFrame(f, face, out Vector3 origin, out Vector3 u, out float len, out Vector3 n);
                // A face looks onto the street if it stands less than 4.5 from the matching edge
                // of its block: 4 back counts, 5 back does not.
                bool street = face switch
                {
                    0 => f.MinZ - area.MinZ < 4.5f,
                    1 => area.MaxZ - f.MaxZ < 4.5f,
                    2 => f.MinX - area.MinX < 4.5f,
                    _ => area.MaxX - f.MaxX < 4.5f,
                };
                // Upper floors: the first sill 0.9 m over the ground floor, the last lintel at least 0.8 m under the top.
                FacadeFace(wall, facade, origin, u, len, n, baseY + gf, top, baseY + gf, Floors(baseY + gf, top - 0.8f), b.WindowSpacing, cell + face * 3, Shade(j));
                if (street)
                {
                    // Shop windows and door are laid in front of the wall, so the wall behind them
                    // is one unbroken quad and needs no holes.
                    WallQuad(wall, origin, u, 0f, len, n, baseY, baseY + gf, Shade(j * 0.78f));
                    ShopFront(lit, dark, index, face, origin, u, len, n, baseY, b.WindowSpacing);
                }
                else
                {
                    // One row of windows on the ground floor, sills a metre up.
                    FacadeFace(wall, facade, origin, u, len, n, baseY, baseY + gf, baseY + 0.1f, 1, b.WindowSpacing, cell + face * 5 + 1, Shade(j * 0.78f));
                }
            }

            switch (b.Roof)
            {
                case RoofStyle.Flat:
                {
                    Cornice(wall, roof, f, top, j);
                    if (CityShapes.HasRooftopRoom(b))
                    {
                        RectXZ room = CityShapes.RooftopRoom(b, index);
                        float rt = top + CityShapes.RooftopRoomHeight;
                        Facade(wall, room, top, rt, Shade(j * 0.9f));
                        roof.Flat(room.MinX - 0.1f, room.MinZ - 0.1f, room.MaxX + 0.1f, room.MaxZ + 0.1f, rt, Shade(0.8f));
                        // The door of the rooftop room, 1.1 wide and 2.1 high, drawn 0.04 in front
                        // of the -Z wall so that it doesn't share its plane.
                        dark.Quad(new Vector3(room.MinX + 0.9f, top, room.MinZ - 0.04f), new Vector3(room.MinX + 2.0f, top, room.MinZ - 0.04f),
                            new Vector3(room.MinX + 2.0f, top + 2.1f, room.MinZ - 0.04f), new Vector3(room.MinX + 0.9f, top + 2.1f, room.MinZ - 0.04f), -Vector3.UnitZ, Color.white);
                    }
                    // An air-conditioning box off to one side.
                    float ax = f.MinX + 1.5f + (f.Width - 3f) * CityShapes.Hash(index, 21), az = f.MinZ + 1.5f + (f.Depth - 3f) * CityShapes.Hash(index, 22);
                    roof.Box(new Vector3(ax - 0.7f, top, az - 0.5f), new Vector3(ax + 0.7f, top + 0.9f, az + 0.5f), Shade(0.62f), CityBoxFaces.NoBottom, 0.85f);
                    break;
                }
                case RoofStyle.Parapet:
                {
                    roof.Flat(f.MinX, f.MinZ, f.MaxX, f.MaxZ, top, Shade(0.95f));
                    var solids = new List<CitySolid>(6);
                    CityShapes.BuildingSolids(b, index, solids);
                    // The parapet is taken from the boxes BuildingSolids lists, so what is drawn
                    // follows those solids. The loop leaves out the first entry, which makes the
                    // order of that list matter here.
                    for (int s = 1; s < solids.Count; s++) wall.Box(solids[s].Min, solids[s].Max, Shade(j * 0.78f), CityBoxFaces.NoBottom, 1.2f);
                    break;
                }
                case RoofStyle.Tower:
                {
                    Cornice(wall, roof, f, top, j);
                    // The upper part of the tower stands on the cornice roof of the lower one. Its
                    // window grid starts directly at that roof, and its rows are counted up to 0.6
                    // under its own top.
                    RectXZ s = CityShapes.TowerSetback(b);
                    float st = top + CityShapes.TowerSetbackHeight(b);
                    for (int face = 0; face < 4; face++)
                    {
                        FaceFrame(s, face, out Vector3 origin, out Vector3 u, out float len, out Vector3 n);
                        FacadeFace(wall, facade, origin, u, len, n, top, st, top, Floors(top, st - 0.6f), b.WindowSpacing, cell + face * 7 + 2, Shade(j * 0.95f));
                    }
                    roof.Flat(s.MinX - 0.15f, s.MinZ - 0.15f, s.MaxX + 0.15f, s.MaxZ + 0.15f, st, Shade(0.9f));
                    Vector3 c = s.Center(st);
                    // A mast 7 high with a crossbar 4.5 up, both measured from the roof of the
                    // setback.
                    roof.Box(c + new Vector3(-0.15f, 0f, -0.15f), c + new Vector3(0.15f, 7f, 0.15f), Shade(0.45f), CityBoxFaces.NoBottom);
                    roof.Box(c + new Vector3(-1.1f, 4.5f, -0.06f), c + new Vector3(1.1f, 4.62f, 0.06f), Shade(0.45f), CityBoxFaces.All);
                    break;
                }
                case RoofStyle.Gable:
                    Gable(wall, roof, b, top, j);
                    break;
                case RoofStyle.Helipad:
                {
                    Cornice(wall, roof, f, top, j);
                    // The pad: a ring and an H, painted like the road markings.
                    CityMeshWriter paint = W(CitySurfaceKind.RoadMarking);
                    RectXZ pad = CityShapes.Helipad(b);
                    // Just above the roof, for the same reason the road paint is lifted. This
                    // paint goes into the whole-city marking mesh and not the building's chunk.
                    Vector3 c = pad.Center(top + 0.03f);
                    float r = pad.Width * 0.5f;
                    // The ring is 16 flat pieces of 22.5 degrees each, 0.5 wide measured inwards
                    // from the pad's radius.
                    for (int k = 0; k < 16; k++)
                    {
                        float a0 = k * MathF.PI / 8f, a1 = (k + 1) * MathF.PI / 8f;
                        Vector3 d0 = new(MathF.Cos(a0), 0f, MathF.Sin(a0)), d1 = new(MathF.Cos(a1), 0f, MathF.Sin(a1));
                        paint.Quad(c + d0 * (r - 0.5f), c + d1 * (r - 0.5f), c + d1 * r, c + d0 * r, Vector3.UnitY, Color.white);
                    }
                    // Half the size of the H. For a radius of 6 it is 2.7: the uprights are 0.7
                    // wide and the bar fills the space from -2 to 2 between them, so no paint
                    // overlaps.
                    float hs = r * 0.45f;
                    paint.Flat(c.X - hs, c.Z - hs, c.X - hs + 0.7f, c.Z + hs, c.Y, Color.white);
                    paint.Flat(c.X + hs - 0.7f, c.Z - hs, c.X + hs, c.Z + hs, c.Y, Color.white);
                    paint.Flat(c.X - hs + 0.7f, c.Z - 0.35f, c.X + hs - 0.7f, c.Z + 0.35f, c.Y, Color.white);
                    break;
                }
            }
        }

        /// <summary>Face 0..3 of a rectangle: -Z, +Z, -X, +X; the corner it starts at, its direction along, its length and its outward normal.</summary>
        private static void FaceFrame(RectXZ f, int face, out Vector3 origin, out Vector3 u, out float len, out Vector3 n)
        {
            // The corner is at height 0 and callers add their own. The direction along points to
            // +X or +Z on opposite faces alike, so the corner order seen from outside is reversed
            // between them, and the normal is what tells the outside.
            switch (face)
            {
                case 0: origin = new Vector3(f.MinX, 0f, f.MinZ); u = Vector3.UnitX; len = f.Width; n = -Vector3.UnitZ; break;
                case 1: origin = new Vector3(f.MinX, 0f, f.MaxZ); u = Vector3.UnitX; len = f.Width; n = Vector3.UnitZ; break;
                case 2: origin = new Vector3(f.MinX, 0f, f.MinZ); u = Vector3.UnitZ; len = f.Depth; n = -Vector3.UnitX; break;
                default: origin = new Vector3(f.MaxX, 0f, f.MinZ); u = Vector3.UnitZ; len = f.Depth; n = Vector3.UnitX; break;
            }
        }

        private static void Facade(CityMeshWriter w, RectXZ f, float y0, float y1, Color c)
        {
            // Four plain walls without windows, as used for the rooftop room; a height of nothing
            // draws nothing.
            if (y1 - y0 <= 1e-3f) return;
            for (int face = 0; face < 4; face++)
            {
                FaceFrame(f, face, out Vector3 o, out Vector3 u, out float len, out Vector3 n);
                Vector3 a = o + Vector3.UnitY * y0, b = o + u * len + Vector3.UnitY * y0;
                Vector3 up = Vector3.UnitY * (y1 - y0);
                w.Quad(a, b, b + up, a + up, n, c);
            }
        }

        private static void Cornice(CityMeshWriter wall, CityMeshWriter roof, RectXZ f, float top, float j)
        {
            // The band has no top because the roof sheet below overhangs by the same 0.2 and
            // closes it.
            wall.Box(new Vector3(f.MinX - 0.2f, top - 0.45f, f.MinZ - 0.2f), new Vector3(f.MaxX + 0.2f, top, f.MaxZ + 0.2f), Shade(j * 0.8f), CityBoxFaces.Sides | CityBoxFaces.Bottom);
            roof.Flat(f.MinX - 0.2f, f.MinZ - 0.2f, f.MaxX + 0.2f, f.MaxZ + 0.2f, top, Shade(0.95f));
        }

        /// <summary>Whole floors of windows that fit between <paramref name="floor"/> and <paramref name="ceiling"/> (sill 0.9 m up, pane 1.5 m).</summary>
        internal static int Floors(float floor, float ceiling)
        {
            // The count is measured to the top of the highest pane, not of its cell. For cells 3
            // high, floor 4 and ceiling 14, the first sill is at 4.9 and the first pane ends at
            // 6.4; the remaining 7.6 holds 2 more whole cells, so the answer is 3. If even one
            // pane doesn't fit it is 0, and FacadeFace then draws plain wall.
            float first = floor + FacadeTextures.PaneBottom * FacadeTextures.CellHeight;
            float pane = (FacadeTextures.PaneTop - FacadeTextures.PaneBottom) * FacadeTextures.CellHeight;
            if (first + pane > ceiling) return 0;
            return (int)MathF.Floor((ceiling - first - pane) / FacadeTextures.CellHeight) + 1;
        }

        /// <summary>
        /// One face of a building between heights <paramref name="y0"/> and <paramref name="y1"/>: a grid of window cells
        /// (<paramref name="rows"/> floors from <paramref name="gridBottom"/>, as many windows across as fit the spacing with
        /// 0.6 m to spare at each corner) drawn with the facade picture starting at <paramref name="cell"/>, and plain wall
        /// round it. A face too small for a window is all wall.
        /// </summary>
        private static void FacadeFace(CityMeshWriter wall, CityMeshWriter facade, Vector3 origin, Vector3 u, float len, Vector3 n,
            float y0, float y1, float gridBottom, int rows, float spacing, int cell, Color shade)
        {
            if (y1 - y0 <= 1e-3f) return;
            // A length of 20 with spacing 3 gives 18.8 / 3, so 6 windows. A spacing under 1 counts
            // as no windows, which also keeps zero out of the division.
            int count = spacing >= 1f ? (int)MathF.Floor((len - 1.2f) / spacing) : 0;
            float gridTop = gridBottom + rows * FacadeTextures.CellHeight;
            // The grid must lie inside the face, with a small tolerance for rounding; otherwise it
            // would stick out over the roof or under the floor.
            if (count < 1 || rows < 1 || gridTop > y1 + 1e-3f || gridBottom < y0 - 1e-3f)
            {
                WallQuad(wall, origin, u, 0f, len, n, y0, y1, shade);
                return;
            }
            // Centres the grid: 6 windows of 3 on a length of 20 leave a margin of 1 at each end.
            // The wall then goes round it in four pieces, left and right at full height and the
            // other two only as wide as the grid. WallQuad drops the pieces that come out empty.
            float margin = (len - count * spacing) * 0.5f, a = margin, b = margin + count * spacing;
            WallQuad(wall, origin, u, 0f, a, n, y0, y1, shade);
            WallQuad(wall, origin, u, b, len, n, y0, y1, shade);
            WallQuad(wall, origin, u, a, b, n, y0, gridBottom, shade);
            WallQuad(wall, origin, u, a, b, n, gridTop, y1, shade);
            const float k = 1f / FacadeTextures.Cells;
            // Splits the cell number into a column and a row of the picture, wrapping both. If the
            // picture had 8 cells a side, cell 19 would be column 3, row 2, starting at 0.375 and
            // 0.25.
            float cu = (cell % FacadeTextures.Cells) * k, cv = (cell / FacadeTextures.Cells % FacadeTextures.Cells) * k;
            Vector3 p0 = origin + u * a + Vector3.UnitY * gridBottom, p1 = origin + u * b + Vector3.UnitY * gridBottom;
            Vector3 up = Vector3.UnitY * (gridTop - gridBottom);
            // One quad carries the whole grid, one picture cell per window, so more windows cost
            // no more triangles. The coordinates can run past 1, which needs a picture that
            // repeats.
            facade.Quad(p0, p1, p1 + up, p0 + up, new Vector2(cu, cv), new Vector2(cu + count * k, cv),
                new Vector2(cu + count * k, cv + rows * k), new Vector2(cu, cv + rows * k), n, shade);
        }

        /// <summary>A plain stretch of wall from <paramref name="t0"/> to <paramref name="t1"/> along a face.</summary>
        private static void WallQuad(CityMeshWriter wall, Vector3 origin, Vector3 u, float t0, float t1, Vector3 n, float y0, float y1, Color shade)
        {
            // Callers may pass stretches of no length or height, such as the wall under a grid
            // that starts at the foot of the face.
            if (t1 - t0 <= 1e-3f || y1 - y0 <= 1e-3f) return;
            Vector3 a = origin + u * t0, b = origin + u * t1;
            wall.Quad(a + Vector3.UnitY * y0, b + Vector3.UnitY * y0, b + Vector3.UnitY * y1, a + Vector3.UnitY * y1, n, shade);
        }

        /// <summary>Shop windows and a door on a face that looks onto the street.</summary>
        private static void ShopFront(CityMeshWriter lit, CityMeshWriter dark, int building, int face, Vector3 origin, Vector3 u, float len, Vector3 n, float baseY, float spacing)
        {
            // Counts and centres its bays as FacadeFace does, so shop windows line up with the
            // windows above.
            int count = (int)MathF.Floor((len - 1.2f) / spacing);
            if (count < 1) return;
            float start = (len - count * spacing) * 0.5f + spacing * 0.5f;
            // The middle bay becomes the door: bay 3 of 0 to 5 for six bays. A face with a single
            // bay has a door and no shop window.
            int door = count / 2;
            Vector3 out6 = n * 0.06f;
            // Decided once per building and face, so the windows of a shop front are all lit or
            // all dark.
            bool shopLit = CityShapes.Hash(building, face, 77) < 0.6f;
            for (int k = 0; k < count; k++)
            {
                float t = start + k * spacing;
                Vector3 p = origin + u * t + out6;
                if (k == door)
                {
                    dark.Quad(p - u * 0.8f + Vector3.UnitY * baseY, p + u * 0.8f + Vector3.UnitY * baseY, p + u * 0.8f + Vector3.UnitY * (baseY + 2.5f),
                        p - u * 0.8f + Vector3.UnitY * (baseY + 2.5f), n, Shade(0.8f));
                    continue;
                }
                // Half the width of a pane. With a spacing of 3 the pane is 2.52 wide and leaves
                // 0.48 of wall between neighbours.
                float w = spacing * 0.42f;
                (shopLit ? lit : dark).Quad(p - u * w + Vector3.UnitY * (baseY + 0.5f), p + u * w + Vector3.UnitY * (baseY + 0.5f),
                    p + u * w + Vector3.UnitY * (baseY + 2.9f), p - u * w + Vector3.UnitY * (baseY + 2.9f), n, Color.white);
            }
        }

        private static void Gable(CityMeshWriter wall, CityMeshWriter roof, CityBuilding b, float top, float j)
        {
            RectXZ f = b.Footprint;
            bool alongX = CityShapes.GableAlongX(b);
            float rise = CityShapes.GableRise(b);
            // From here on u runs along the ridge and v across it; P and D turn such positions and
            // directions back into world axes. The rest is therefore written once for both
            // orientations.
            float uMin = alongX ? f.MinX : f.MinZ, uMax = alongX ? f.MaxX : f.MaxZ;
            float vMin = alongX ? f.MinZ : f.MinX, vMax = alongX ? f.MaxZ : f.MaxX;
            float half = (vMax - vMin) * 0.5f, vc = (vMin + vMax) * 0.5f;
            const float overhang = 0.45f;
            // The eave is lowered so that the slope, carried on past the wall, still passes
            // exactly through the wall's top edge. With a rise of 3 over a half width of 5, the
            // overhang of 0.45 puts it 0.27 below the top.
            float eave = top - overhang * rise / half;
            Vector3 P(float uu, float y, float vv) => alongX ? new Vector3(uu, y, vv) : new Vector3(vv, y, uu);
            Vector3 D(float du, float dy, float dv) => alongX ? new Vector3(du, dy, dv) : new Vector3(dv, dy, du);
            for (int side = -1; side <= 1; side += 2)
            {
                float vEdge = side < 0 ? vMin - overhang : vMax + overhang;
                Vector3 a = P(uMin - overhang, eave, vEdge), bb = P(uMax + overhang, eave, vEdge);
                Vector3 c = P(uMax + overhang, top + rise, vc), d = P(uMin - overhang, top + rise, vc);
                // The slope goes half across for rise up, so swapping the two gives its
                // perpendicular; the side's sign turns it outwards.
                Vector3 n = Vector3.Normalize(D(0f, half, side * rise));
                roof.Quad(a, bb, c, d, n, Shade(0.95f));
                // The same slope facing down and darker, for the underside seen beneath the
                // overhang.
                roof.Quad(a, bb, c, d, -n, Shade(0.45f));
            }
            for (int end = -1; end <= 1; end += 2)
            {
                float uu = end < 0 ? uMin : uMax;
                // Closes the end wall between its top and the ridge. It stands in the plane of the
                // wall, not at the edge of the overhang.
                wall.Triangle(P(uu, top, vMin), P(uu, top, vMax), P(uu, top + rise, vc), D(end, 0f, 0f), Shade(j));
            }
        }

        // ---- props merged into the city meshes ----

        public void Fountains()
        {
            // Fountain water shares one mesh for the whole city, apart from the river surface,
            // while the stone goes into the chunk of each fountain.
            CityMeshWriter water = W(WholeCity, CitySurface.Of(CitySurfaceKind.Water), CityArtGroup.Prop);
            foreach (CityProp p in _city.Props)
            {
                if (p.Kind != PropKind.Fountain) continue;
                CityMeshWriter stone = W(CitySurfaceKind.Stone, p.Position, CityArtGroup.Prop);
                // The smaller side sets the radius, so the round basin fits a plot that is not
                // square. Heights start at the block's top and ignore the prop's own Y.
                float r = MathF.Min(p.Size.X, p.Size.Z) * 0.5f;
                Vector3 c = new(p.Position.X, CityShapes.BlockTop, p.Position.Z);
                stone.Ring(c, r - 0.4f, r, 0.6f, 10, Shade(0.95f));
                stone.Disc(c + new Vector3(0f, 0.05f, 0f), r - 0.4f, 10, Shade(0.6f));
                stone.Prism(c, 0.3f, 1.7f, 8, Shade(0.9f));
                stone.Ring(c + new Vector3(0f, 1.5f, 0f), 0.45f, 0.95f, 0.22f, 8, Shade(0.9f));
                water.Disc(c + new Vector3(0f, 0.45f, 0f), r - 0.4f, 10, Color.white);
                // The upper water lies just below its rim and is 0.01 wider than the opening,
                // which leaves no gap round the edge.
                water.Disc(c + new Vector3(0f, 1.67f, 0f), 0.46f, 8, Color.white);
                water.Prism(c + new Vector3(0f, 1.7f, 0f), 0.08f, 0.7f, 6, Color.white);
            }
        }

        /// <summary>Reach of a street lamp's pool of light on the ground, metres from under its head.</summary>
        public const float LampPoolRadius = 7.5f;

        /// <summary>
        /// A disc of light under every lamp head, lying just over the kerb's top so it covers road and pavement alike;
        /// one merged mesh per chunk, so the night costs a few draws however many lamps there are.
        /// </summary>
        public void LampPools()
        {
            const float y = CityShapes.BlockTop + 0.03f, r = LampPoolRadius;
            foreach (CityProp p in _city.Props)
            {
                if (p.Kind != PropKind.LampPost) continue;
                // The head hangs LampReach along the post's local -Z, turned by its yaw. Both the
                // pool's centre and its chunk follow the head, not the post.
                Vector3 head = p.Position + Vector3.Transform(new Vector3(0f, 0f, -CityPropMeshes.LampReach), Rotation.Euler(0f, p.Yaw, 0f));
                CityMeshWriter pool = W(CitySurfaceKind.LampPool, head, CityArtGroup.Prop);
                Vector3 c = new(head.X, y, head.Z);
                // The geometry is a square 15 on a side with picture coordinates from 0 to 1, so
                // the round shape has to come from the LampPool surface.
                pool.Quad(c + new Vector3(-r, 0f, -r), c + new Vector3(r, 0f, -r), c + new Vector3(r, 0f, r), c + new Vector3(-r, 0f, r),
                    new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(1f, 1f), new Vector2(0f, 1f), Vector3.UnitY, Color.white);
            }
        }

        public void Ramps()
        {
            foreach (CityProp p in _city.Props)
            {
                if (p.Kind != PropKind.Ramp) continue;
                CityMeshWriter concrete = W(CitySurfaceKind.Concrete, p.Position);
                CityMeshWriter paint = W(CitySurfaceKind.RoadMarking, p.Position);
                Quaternion r = Rotation.Euler(0f, p.Yaw, 0f);
                Vector3 foot = new(p.Position.X, CityShapes.BlockTop, p.Position.Z);
                float hw = p.Size.X * 0.5f, hl = p.Size.Z * 0.5f, h = p.Size.Y;
                // Turns ramp coordinates into world ones: x across, y up, and z along the climb
                // from the low end at -hl to the high end at +hl.
                Vector3 L(float x, float y, float z) => foot + Vector3.Transform(new Vector3(x, y, z), r);
                // Perpendicular to the climb: a ramp 6 long and 1.5 high rises along (0, 1.5, 6),
                // and its product with (0, 6, -1.5) is zero.
                Vector3 slopeN = Vector3.Transform(Vector3.Normalize(new Vector3(0f, p.Size.Z, -h)), r);
                concrete.Quad(L(-hw, 0f, -hl), L(hw, 0f, -hl), L(hw, h, hl), L(-hw, h, hl), slopeN, Shade(0.95f));
                concrete.Triangle(L(-hw, 0f, -hl), L(-hw, 0f, hl), L(-hw, h, hl), Vector3.Transform(-Vector3.UnitX, r), Shade(0.8f));
                concrete.Triangle(L(hw, 0f, -hl), L(hw, 0f, hl), L(hw, h, hl), Vector3.Transform(Vector3.UnitX, r), Shade(0.8f));
                concrete.Quad(L(-hw, 0f, hl), L(hw, 0f, hl), L(hw, h, hl), L(-hw, h, hl), Vector3.Transform(Vector3.UnitZ, r), Shade(0.7f));
                // Lifted along the slope's normal and not straight up, so the paint keeps the same
                // distance from the surface however steep the ramp is.
                Vector3 lift = slopeN * 0.02f;
                // Left edges of two stripes 0.3 wide. The second starts at 0.55 from its side so
                // that both end up 0.25 in from the edge.
                foreach (float x in new[] { -hw + 0.25f, hw - 0.55f })
                {
                    paint.Quad(L(x, 0f, -hl) + lift, L(x + 0.3f, 0f, -hl) + lift, L(x + 0.3f, h, hl) + lift, L(x, h, hl) + lift, slopeN, Color.white);
                }
            }
        }
    }
}
