using System.Numerics;
using Crowbot.Game.City.Plan;
using Crowbot.Platform.Core;
using Crowbot.Platform.Navigation;

namespace Crowbot.Game.City;

/// <summary>
/// The navigation mesh of the city: pavements, parks, plazas, bank paths, bridge footways and zebra
/// crossings are ordinary ground; the streets are walkable but dearer, so people keep to the pavements and
/// cross at the zebras; the river is a hole; buildings, trees, lamp posts, benches, fountains and railings
/// are obstacles.
/// </summary>
public static class CityNavigation
{
    /// <summary>Area type of the carriageways.</summary>
    public const int StreetArea = 2;

    /// <summary>Walking a metre of street costs as much as this many metres of pavement.</summary>
    public const float StreetCost = 4f;

    /// <summary>Only the pavement-like areas (for walkers that must never step onto the road).</summary>
    public const int PavementMask = 1 << NavMesh.WalkableArea;

    public static NavMeshBuildSettings Settings()
    {
        var s = new NavMeshBuildSettings { cellSize = 0.5f, agentRadius = 0.4f, agentHeight = 1.9f, agentClimb = 0.4f, agentSlope = 40f };
        s.areaCosts[StreetArea] = StreetCost;
        return s;
    }

    public static NavMeshData Bake(CityLayout city) => Bake(city, CitySolidSet.From(city));

    internal static NavMeshData Bake(CityLayout city, CitySolidSet solids) => NavMesh.Bake(Settings(), Sources(city, solids));

    /// <summary>
    /// The bake input for a plan, for a scene that adds sources of its own (a parked vehicle, a barrier) before
    /// baking with <see cref="Settings"/>.
    /// </summary>
    public static List<NavMeshBuildSource> Sources(CityLayout city) => Sources(city, CitySolidSet.From(city));

    internal static List<NavMeshBuildSource> Sources(CityLayout city, CitySolidSet solids)
    {
        var list = new List<NavMeshBuildSource>(1024);
        RectXZ b = city.Bounds, river = CityShapes.River(city);
        const float top = CityShapes.BlockTop;

        list.Add(NavMeshBuildSource.Walkable(b.Center(0f), new Vector2(b.Width, b.Depth), area: StreetArea));
        // The harbour's quay beyond the last street on the east is walked like a pavement.
        RectXZ world = CityShapes.WorldArea(city);
        if (world.MaxX - b.MaxX > 12f)
        {
            var quay = new RectXZ(b.MaxX, world.MinZ, world.MaxX, world.MaxZ);
            list.Add(NavMeshBuildSource.Walkable(quay.Center(0f), new Vector2(quay.Width, quay.Depth)));
        }
        RectXZ wet = new(b.MinX, river.MinZ, world.MaxX, river.MaxZ);
        list.Add(NavMeshBuildSource.Walkable(wet.Center(CityShapes.WaterLevel), new Vector2(wet.Width, wet.Depth), area: NavMesh.NotWalkableArea));
        foreach (CityStreet s in city.Streets)
        {
            if (!s.IsBridge) continue;
            RectXZ d = CityShapes.BridgeDeck(city, s);
            list.Add(NavMeshBuildSource.Walkable(d.Center(0f), new Vector2(d.Width, d.Depth), area: StreetArea));
            var (west, east) = CityShapes.BridgeFootways(city, s);
            list.Add(NavMeshBuildSource.Walkable(west.Center(top), new Vector2(west.Width, west.Depth)));
            list.Add(NavMeshBuildSource.Walkable(east.Center(top), new Vector2(east.Width, east.Depth)));
        }
        foreach (CityBlock block in city.Blocks)
        {
            if (block.Kind == BlockKind.Water)
            {
                var (south, north) = CityShapes.BankStrips(block);
                list.Add(NavMeshBuildSource.Walkable(south.Center(top), new Vector2(south.Width, south.Depth)));
                list.Add(NavMeshBuildSource.Walkable(north.Center(top), new Vector2(north.Width, north.Depth)));
            }
            else
            {
                list.Add(NavMeshBuildSource.Walkable(block.Area.Center(top), new Vector2(block.Area.Width, block.Area.Depth)));
            }
        }
        foreach (CityProp p in city.Props)
        {
            if (p.Kind == PropKind.Crossing)
            {
                list.Add(NavMeshBuildSource.Walkable(p.Position, new Vector2(p.Size.X, p.Size.Z), p.Yaw));
            }
            else if (p.Kind == PropKind.Ramp)
            {
                float baseY = CityShapes.SurfaceHeight(city, p.Position.X, p.Position.Z);
                float slope = MathF.Atan2(p.Size.Y, p.Size.Z) * Mathf.Rad2Deg;
                list.Add(NavMeshBuildSource.Walkable(new Vector3(p.Position.X, baseY + p.Size.Y * 0.5f, p.Position.Z), new Vector2(p.Size.X, p.Size.Z), p.Yaw, slopeDegrees: slope));
            }
        }
        foreach (CitySolidSet.Entry e in solids.Entries)
        {
            // The ground carries the walkable surfaces painted above; ramps are walked on, not round.
            if (e.Layer == CityLayers.Ground) continue;
            Vector3 euler = Rotation.ToEuler(e.Solid.Rotation);
            if (MathF.Abs(Mathf.DeltaAngle(euler.X, 0f)) > 0.5f || MathF.Abs(Mathf.DeltaAngle(euler.Z, 0f)) > 0.5f)
            {
                // A pitched box (a gable slope) sits on its building's body, which is carved already.
                continue;
            }
            list.Add(NavMeshBuildSource.Obstacle(e.Solid.Center, e.Solid.Size, euler.Y));
        }
        foreach (CitySolid o in solids.NavOnly)
        {
            list.Add(NavMeshBuildSource.Obstacle(o.Center, o.Size, Rotation.ToEuler(o.Rotation).Y));
        }
        return list;
    }
}
