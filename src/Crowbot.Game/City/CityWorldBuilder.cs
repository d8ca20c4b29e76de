/*
 * Turns a city plan into scene objects under one root, whose CityWorld component gathers the
 * renderers and results as they are made. Build runs the stages in order: art, merged meshes,
 * water, props, moving pieces, colliders, navigation, environment changers, roads and counts.
 * Meshes drawn here are made by Renderer and then registered with AddPart. AddEnvironmentChangers
 * and Count walk that list, so they must come after the stages that fill it. Colliders and the
 * navigation bake take the same CitySolidSet, which keeps obstacles and walkable ground in step.
 */
using System.Diagnostics;
using System.Numerics;
using Crowbot.Game.Art;
using Crowbot.Game.Art.Actors;
using Crowbot.Game.City.Art;
using Crowbot.Game.City.Plan;
using Crowbot.Game.Presentation;
using Crowbot.Platform.Core;
using Crowbot.Platform.Navigation;
using Crowbot.Platform.Physics;
using Crowbot.Platform.Rendering;
using Color = Crowbot.Platform.Core.Color;

namespace Crowbot.Game.City;

/// <summary>
/// Builds a city plan into the running scene: merged meshes coloured for the environment, instanced trees,
/// lamps and benches, static colliders on the game's layers, the river with its kill volume, the navigation
/// mesh and the road network. Call it from a scene builder.
/// <code>
/// CityWorld city = CityWorldBuilder.Build(CityGenerator.Generate(), EnvSelection.envNo);
/// city.water.AddComponent&lt;WaterMover&gt;();
/// </code>
/// Every renderer has one material slot (see <see cref="CityWorld.parts"/> for what each shows) and, unless asked
/// not to, an <see cref="EnvChanger"/> holding that surface's material for every environment, so the city wears
/// the menu's choice however it was built.
/// </summary>
public static class CityWorldBuilder
{
    /// <param name="city">The plan.</param>
    /// <param name="environment">The environment to colour and shape it for (0..2).</param>
    /// <param name="parent">Where to put the city's root object.</param>
    /// <param name="environmentChangers">
    /// Give every renderer an environment changer. Leave it on for the Gameplay scene; a scene that shows an
    /// environment other than the menu's (a preview) turns it off.
    /// </param>
    public static CityWorld Build(CityLayout city, int environment, Transform? parent = null, bool environmentChangers = true)
    {
        ArgumentNullException.ThrowIfNull(city);
        // The cast turns a negative number into a very large one, so a single comparison rejects
        // both ends of the range. A bad environment only warns and falls back, while a missing
        // plan throws.
        if ((uint)environment >= EnvironmentPalettes.Count)
        {
            Debug.LogWarning("CityWorldBuilder: there is no environment " + environment + "; building the summer city.");
            environment = EnvironmentPalettes.Summer;
        }
        CityLayers.Register();
        // This watch runs through the whole build, while the other is restarted for each stage.
        // Changers, roads and counts have no stage time of their own, so they show up only in
        // TotalMs.
        var total = Stopwatch.StartNew();
        var stats = new CityBuildStats();

        var clock = Stopwatch.StartNew();
        CityArt art = CityArtBuilder.Build(city, environment);
        stats.ArtMs = clock.Elapsed.TotalMilliseconds;

        clock.Restart();
        var root = new GameObject("City", parent);
        CityWorld world = root.AddComponent<CityWorld>();
        world.art = art;
        world.layout = city;
        world.environment = environment;
        world.stats = stats;

        var meshes = new GameObject("City meshes", root.transform);
        foreach (CityArtPiece piece in art.Pieces)
        {
            MeshRenderer r = Renderer(piece.Name, meshes.transform, LayerOf(piece.Group), piece.Mesh, CityMaterials.Get(piece.Surface, environment));
            world.AddPart(r, piece.Surface, false);
            // A pool of light goes into both lists: the parts list for changers and counts, and
            // the pool list for SetStreetLights. That method reaches only pools already added, so
            // the call that puts the lamps out has to follow this loop.
            if (piece.Surface.Kind == CitySurfaceKind.LampPool) world.AddLampPool(r);
        }
        // The lamps are out until the night lights say otherwise.
        world.SetStreetLights(0f);
        BuildWater(world, city, art, environment, root.transform);
        BuildProps(world, city, art.Props, environment, root.transform);
        BuildMovingPieces(world, city, art.Props, environment, root.transform);
        stats.ObjectsMs = clock.Elapsed.TotalMilliseconds;

        clock.Restart();
        CitySolidSet solids = CitySolidSet.From(city);
        var colliders = new GameObject("City colliders", root.transform);
        stats.Colliders = CityColliderBuilder.Build(solids, colliders.transform) + 1;
        stats.CollidersMs = clock.Elapsed.TotalMilliseconds;

        clock.Restart();
        NavMeshData nav = CityNavigation.Bake(city, solids);
        stats.NavCells = nav.walkableCellCount;
        stats.NavigationMs = clock.Elapsed.TotalMilliseconds;

        // The changers are put on whatever world.parts holds at this moment, so a renderer
        // registered later would get none.
        if (environmentChangers) AddEnvironmentChangers(world);
        // Until this line world.roads is null, and CityTraffic.Create reads it.
        world.roads = CityRoads.From(city);
        Count(world, stats);
        stats.TotalMs = total.Elapsed.TotalMilliseconds;
        return world;
    }

    /// <summary>
    /// Any group without an arm of its own lands on the ground layer without a warning, so a new
    /// kind of art that belongs elsewhere needs its own arm.
    /// </summary>
    internal static int LayerOf(CityArtGroup group) => group switch
    {
        CityArtGroup.Building => CityLayers.Building,
        CityArtGroup.Prop => CityLayers.Prop,
        CityArtGroup.Water => CityLayers.Water,
        _ => CityLayers.Ground,
    };

    /// <summary>
    /// Assigns the mesh and material as shared ones, so many props can use the same pair and Count
    /// can treat them as one batch. It neither places the object nor registers it: the caller does
    /// both.
    /// </summary>
    private static MeshRenderer Renderer(string name, Transform parent, int layer, Mesh mesh, Material material)
    {
        var go = new GameObject(name, parent) { layer = layer };
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        MeshRenderer r = go.AddComponent<MeshRenderer>();
        r.sharedMaterial = material;
        return r;
    }

    /// <summary>
    /// Hangs the river's surface, its kill volume and, where there is room for it, the sea's volume
    /// on one object, so a component added to world.water sits beside all of them.
    /// </summary>
    private static void BuildWater(CityWorld world, CityLayout city, CityArt art, int environment, Transform parent)
    {
        var surface = CitySurface.Of(CitySurfaceKind.Water);
        MeshRenderer r = Renderer("Water", parent, CityLayers.Water, art.River, CityMaterials.Get(surface, environment));
        world.AddPart(r, surface, false);
        RectXZ river = CityShapes.River(city);
        BoxCollider trigger = r.gameObject.AddComponent<BoxCollider>();
        trigger.isTrigger = true;
        // The box reaches from the river bed to -0.9, which is 0.3 above the water surface at -1.2
        // and 0.2 below the underside of the bridge decks at -0.7. Something on a deck therefore
        // stays clear of it.
        float bottom = CityShapes.RiverBed, top = CityShapes.WaterTriggerTop;
        // Plan coordinates go in unchanged as the box's centre, because the water object is not
        // moved after it is made.
        trigger.center = river.Center((bottom + top) * 0.5f);
        trigger.size = new Vector3(river.Width, top - bottom, river.Depth);
        world.water = r.gameObject;
        world.waterRenderer = r;
        world.waterTrigger = trigger;
        // The sea beyond the east wall: nothing gets there in play (the wall and its fence see to that), but whatever
        // did would meet the water, not fall for ever.
        RectXZ w = CityShapes.WorldArea(city);
        // WorldArea adds the east margin to the bounds, so this difference is that margin. A plan
        // with a margin of 12 or less gets no sea volume.
        if (w.MaxX - city.Bounds.MaxX > 12f)
        {
            BoxCollider sea = r.gameObject.AddComponent<BoxCollider>();
            sea.isTrigger = true;
            // The volume starts at the outer face of the east wall, not at the edge of the ground,
            // so it does not overlap the wall.
            float x0 = w.MaxX + CityShapes.EdgeWallThickness, x1 = x0 + 900f;
            // Centre and size both describe a box from 3 below the river bed up to the river
            // trigger's top; change the 3 in one and the other must follow.
            sea.center = new Vector3((x0 + x1) * 0.5f, (bottom - 3f + top) * 0.5f, (w.MinZ + w.MaxZ) * 0.5f);
            // The extra 1800 is shared between the two ends, so the volume runs 900 past the
            // ground to the south and 900 to the north.
            sea.size = new Vector3(x1 - x0, top - bottom + 3f, w.Depth + 1800f);
        }
    }

    private static void BuildProps(CityWorld world, CityLayout city, CityPropMeshes meshes, int environment, Transform parent)
    {
        var trees = new GameObject("Trees", parent) { layer = CityLayers.Prop };
        var lamps = new GameObject("Lamps", parent) { layer = CityLayers.Prop };
        var benches = new GameObject("Benches", parent) { layer = CityLayers.Prop };
        var trunk = CitySurface.Of(CitySurfaceKind.TreeTrunk);
        var leaves = CitySurface.Of(CitySurfaceKind.TreeLeaves);
        var metal = CitySurface.Of(CitySurfaceKind.Metal);
        var glow = CitySurface.Of(CitySurfaceKind.LampGlow);
        var wood = CitySurface.Of(CitySurfaceKind.Wood);
        // Counts the props as they come and seeds the choice of tree. It also advances for kinds
        // that draw nothing here, so adding or removing any prop early in the plan can change the
        // shape of the trees after it.
        int n = 0;
        foreach (CityProp p in city.Props)
        {
            n++;
            // CitySolidSet takes the base of a prop's solids from the same call, so a prop on a
            // kerb or a footway is drawn at the height where its collider stands.
            float baseY = CityShapes.SurfaceHeight(city, p.Position.X, p.Position.Z);
            var at = new Vector3(p.Position.X, baseY, p.Position.Z);
            Quaternion yaw = Rotation.Euler(0f, p.Yaw, 0f);
            // Ramps, fountains and crossings have no case, so this method makes no renderer for
            // them.
            switch (p.Kind)
            {
                case PropKind.Tree:
                {
                    // Hash gives a repeatable number from 0 to 1, so roughly six trees in ten take
                    // the first shape, and the same plan gives the same trees on each build.
                    int kind = CityShapes.Hash(n, 3) < 0.6f ? 0 : 1;
                    MeshRenderer t = Renderer("Tree", trees.transform, CityLayers.Prop, meshes.TreeTrunks[kind], CityMaterials.Get(trunk, environment));
                    t.transform.SetPositionAndRotation(at, yaw);
                    // One factor scales all three axes, and PropSolids scales the trunk's box by
                    // the same value: a tree with Size.Y of 1.5 gets a box 4.8 high.
                    t.transform.localScale = new Vector3(p.Size.Y);
                    // The leaves hang under the trunk and set no placement of their own, so they
                    // take the trunk's position, turn and scale.
                    MeshRenderer l = Renderer("Leaves", t.transform, CityLayers.Prop, meshes.TreeLeaves[kind], CityMaterials.Get(leaves, environment));
                    world.AddPart(t, trunk, true);
                    world.AddPart(l, leaves, true);
                    break;
                }
                case PropKind.LampPost:
                {
                    MeshRenderer post = Renderer("Lamp", lamps.transform, CityLayers.Prop, meshes.LampPost, CityMaterials.Get(metal, environment));
                    post.transform.SetPositionAndRotation(at, yaw);
                    // The head is a renderer apart from the post because each part carries one
                    // surface. OwnMaterials can then pick out the glow without touching the metal.
                    MeshRenderer head = Renderer("Head", post.transform, CityLayers.Prop, meshes.LampHead, CityMaterials.Get(glow, environment));
                    world.AddPart(post, metal, true);
                    world.AddPart(head, glow, true);
                    // Counted lamp by lamp, since the pools of light are merged and their number
                    // says nothing about the number of lamps.
                    world.lampCount++;
                    break;
                }
                case PropKind.Bench:
                {
                    MeshRenderer seat = Renderer("Bench", benches.transform, CityLayers.Prop, meshes.BenchSeat, CityMaterials.Get(wood, environment));
                    seat.transform.SetPositionAndRotation(at, yaw);
                    MeshRenderer frame = Renderer("Frame", seat.transform, CityLayers.Prop, meshes.BenchFrame, CityMaterials.Get(metal, environment));
                    world.AddPart(seat, wood, true);
                    world.AddPart(frame, metal, true);
                    break;
                }
            }
        }
    }

    /// <summary>The set pieces' moving bits: the crusher's press going up and down, the fires in the drums, the crown turning.</summary>
    private static void BuildMovingPieces(CityWorld world, CityLayout city, CityPropMeshes meshes, int environment, Transform parent)
    {
        var group = new GameObject("Set Piece Motion", parent) { layer = CityLayers.Prop };
        var paint = CitySurface.Of(CitySurfaceKind.Paint);
        foreach (CitySetPiece p in city.SetPieces)
        {
            Quaternion yaw = Rotation.Euler(0f, p.Yaw, 0f);
            switch (p.Kind)
            {
                case SetPieceKind.Crusher:
                {
                    MeshRenderer press = Renderer("Crusher Press", group.transform, CityLayers.Prop, meshes.PressPlate, CityMaterials.Get(paint, environment));
                    press.transform.SetPositionAndRotation(p.Position, yaw);
                    var slide = press.gameObject.AddComponent<Crowbot.Platform.Tweens.TweenAnimation>();
                    slide.animationType = Crowbot.Platform.Tweens.TweenAnimationType.PingPongMove;
                    // The stroke is measured from the piece's base. With a Size.Y of 6, the press
                    // moves between 4.8 and 2.3 above it.
                    slide.from = p.Position + new Vector3(0f, p.Size.Y - 1.2f, 0f);
                    slide.to = p.Position + new Vector3(0f, 2.3f, 0f);
                    slide.duration = 1.6f;
                    // Starts the press at the top of its stroke. This replaces the position set
                    // above, and only the turn from that call remains.
                    press.transform.localPosition = slide.from;
                    world.AddPart(press, paint, true);
                    break;
                }
                case SetPieceKind.FireDrum:
                    // The fire starts 0.1 above the drum's rim. It is not registered as a part, so
                    // it gets no environment changer here and is left out of the counts.
                    ActorEffects.DrumFire(group.transform, p.Position + new Vector3(0f, p.Size.Y + 0.1f, 0f));
                    break;
                case SetPieceKind.CoopTower:
                {
                    // The offset is turned with the tower before it is added, so the crown stays
                    // over its spot on the roof. At a yaw of 90 the CrownSpotZ distance lies along
                    // the world's X axis, while the height is unchanged.
                    Vector3 at = p.Position + Vector3.Transform(new Vector3(0f, p.Size.Y + CitySetPieceShapes.CrownPlinth, CitySetPieceShapes.CrownSpotZ), yaw);
                    MeshRenderer crown = Renderer("Crown", group.transform, CityLayers.Prop, meshes.Crown, CityMaterials.Get(paint, environment));
                    crown.transform.position = at;
                    crown.transform.localScale = new Vector3(1.3f);
                    var spin = crown.gameObject.AddComponent<Crowbot.Platform.Tweens.TweenAnimation>();
                    spin.axis = Vector3.UnitY;
                    spin.speed = 45f;
                    world.AddPart(crown, paint, true);
                    // Stays null when the plan has no coop tower; with several, the last one built
                    // is kept.
                    world.crown = crown.gameObject;
                    break;
                }
            }
        }
    }

    /// <summary>
    /// Looks up the materials once per surface and hands the same array to each renderer that shows
    /// it, so editing an array in place would reach more than one renderer.
    /// </summary>
    private static void AddEnvironmentChangers(CityWorld world)
    {
        var bySurface = new Dictionary<CitySurface, EnvData[]>();
        foreach (CityRenderPart part in world.parts)
        {
            if (!bySurface.TryGetValue(part.Surface, out EnvData[]? data))
            {
                data = CityMaterials.EnvDataFor(part.Surface);
                bySurface[part.Surface] = data;
            }
            part.Renderer.gameObject.AddComponent<EnvChanger>().data = data;
        }
    }

    /// <summary>
    /// Adds up triangles and vertices per renderer, not per mesh: 100 trees sharing a trunk of 50
    /// triangles count as 5000. Lamp pools are included although they are switched off at this
    /// point.
    /// </summary>
    private static void Count(CityWorld world, CityBuildStats stats)
    {
        var batches = new HashSet<(Mesh, Material)>();
        int merged = 0, instanced = 0, tris = 0, verts = 0;
        foreach (CityRenderPart part in world.parts)
        {
            Mesh? mesh = part.Renderer.GetComponent<MeshFilter>()?.sharedMesh;
            Material? mat = part.Renderer.sharedMaterial;
            // A part without a mesh or a material is left out of all the figures, including the
            // renderer counts.
            if (mesh is null || mat is null) continue;
            if (part.Instanced) instanced++;
            else merged++;
            tris += mesh.triangleCount;
            verts += mesh.vertexCount;
            // Transparent surfaces draw one call per renderer; solid ones batch by mesh and material.
            if (mat.blendMode == BlendMode.Opaque) batches.Add((mesh, mat));
            else stats.Batches++;
        }
        // Added rather than assigned, because the loop has already put the transparent renderers
        // into this field. With 3 of those and 200 lamp posts sharing one opaque mesh and
        // material, the result is 4.
        stats.Batches += batches.Count;
        stats.MergedRenderers = merged;
        stats.InstancedRenderers = instanced;
        stats.Triangles = tris;
        stats.Vertices = verts;
    }
}
