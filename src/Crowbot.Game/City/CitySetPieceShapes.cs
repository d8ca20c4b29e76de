using System.Numerics;
using Crowbot.Game.City.Plan;
using Crowbot.Platform.Core;

namespace Crowbot.Game.City;

/// <summary>
/// The solid boxes of the districts' set pieces, each on its layer: what one drives on is ground (the pier's deck,
/// the coop tower's ramp and platform), big things are buildings (containers, wrecks, the crusher, the garage, the
/// fence), small ones props (crane legs, boats, drums, posts, rails, hedges). The art is drawn from the same numbers.
/// </summary>
public static class CitySetPieceShapes
{
    public readonly record struct Solid(CitySolid Box, int Layer);

    /// <summary>A box of <paramref name="size"/> in the piece's own frame (x right, y up, z along its yaw), centred at <paramref name="local"/>.</summary>
    public static CitySolid Box(CitySetPiece p, Vector3 local, Vector3 size)
    {
        Quaternion yaw = Rotation.Euler(0f, p.Yaw, 0f);
        Vector3 centre = p.Position + Vector3.Transform(local, yaw);
        // A quarter turn is still a box along the axes: it can share its chunk's collider object.
        float q = ((p.Yaw % 360f) + 360f) % 360f;
        if (MathF.Abs(q % 90f) < 1e-3f || MathF.Abs(q % 90f - 90f) < 1e-3f)
        {
            bool swap = MathF.Abs(q - 90f) < 1e-3f || MathF.Abs(q - 270f) < 1e-3f;
            Vector3 s = swap ? new Vector3(size.Z, size.Y, size.X) : size;
            return new CitySolid(centre, s, Quaternion.Identity);
        }
        return new CitySolid(centre, size, yaw);
    }

    /// <summary>Every solid of <paramref name="p"/>, appended to <paramref name="into"/>.</summary>
    public static void Solids(CitySetPiece p, List<Solid> into)
    {
        Vector3 s = p.Size;
        switch (p.Kind)
        {
            case SetPieceKind.Container:
            {
                float h = s.Y * (p.Variant + 1);
                into.Add(new Solid(Box(p, new Vector3(0f, h * 0.5f, 0f), new Vector3(s.X, h, s.Z)), CityLayers.Building));
                break;
            }
            case SetPieceKind.Wrecks:
            {
                float h = s.Y * (p.Variant + 1);
                into.Add(new Solid(Box(p, new Vector3(0f, h * 0.5f, 0f), new Vector3(s.X, h, s.Z)), CityLayers.Building));
                break;
            }
            case SetPieceKind.Crane:
                CraneSolids(p, into);
                break;
            case SetPieceKind.Boat:
                into.Add(new Solid(Box(p, new Vector3(0f, -0.3f, 0f), new Vector3(s.X, 1.8f, s.Z)), CityLayers.Prop));
                into.Add(new Solid(Box(p, new Vector3(0f, 1.5f, -s.Z * 0.22f), new Vector3(s.X * 0.62f, 1.8f, s.Z * 0.3f)), CityLayers.Prop));
                break;
            case SetPieceKind.Crusher:
                into.Add(new Solid(Box(p, new Vector3(0f, s.Y * 0.5f, 0f), s), CityLayers.Building));
                break;
            case SetPieceKind.FireDrum:
            case SetPieceKind.Bollard:
                into.Add(new Solid(Box(p, new Vector3(0f, s.Y * 0.5f, 0f), s), CityLayers.Prop));
                break;
            case SetPieceKind.Fence:
                into.Add(new Solid(Box(p, new Vector3(0f, s.Y * 0.5f, 0f), s), CityLayers.Building));
                break;
            case SetPieceKind.Hedge:
                into.Add(new Solid(Box(p, new Vector3(0f, s.Y * 0.5f, 0f), s), CityLayers.Prop));
                break;
            case SetPieceKind.Garage:
                into.Add(new Solid(Box(p, new Vector3(0f, s.Y * 0.5f, 0f), s), CityLayers.Building));
                break;
            case SetPieceKind.CoopTower:
                CoopSolids(p, into);
                break;
            case SetPieceKind.Pier:
                PierSolids(p, into);
                break;
            case SetPieceKind.Gate:
                GateSolids(p, into);
                break;
        }
    }

    /// <summary>The posts of a gate, as their centres across the way (local x); the middle gap is centred on the way.</summary>
    public static List<float> GatePosts(CitySetPiece gate)
    {
        const float post = GatePost;
        float half = gate.Size.X * 0.5f, gap = gate.Size.Z;
        var xs = new List<float>();
        for (float x = gap * 0.5f + post * 0.5f; x < half + post * 0.5f; x += gap + post)
        {
            xs.Add(x);
            xs.Add(-x);
        }
        return xs;
    }

    public const float GatePost = 0.3f;
    public const float GatePostHeight = 1.1f;

    private static void GateSolids(CitySetPiece p, List<Solid> into)
    {
        float height = p.Size.Y > 0f ? p.Size.Y + 0.5f : GatePostHeight;
        foreach (float x in GatePosts(p))
        {
            into.Add(new Solid(Box(p, new Vector3(x, height * 0.5f, 0f), new Vector3(GatePost, height, GatePost)), CityLayers.Prop));
        }
        if (p.Size.Y > 0f)
        {
            into.Add(new Solid(Box(p, new Vector3(0f, p.Size.Y + 0.25f, 0f), new Vector3(p.Size.X, 0.5f, GatePost)), CityLayers.Prop));
        }
    }

    /// <summary>Crane legs stand this far apart along the quay and across it.</summary>
    public const float CraneLegSpan = 2.2f, CraneLegDepth = 1.1f;
    public const float CraneDeckHeight = 11f;

    private static void CraneSolids(CitySetPiece p, List<Solid> into)
    {
        float reach = p.Size.Z, deck = CraneDeckHeight;
        for (int sx = -1; sx <= 1; sx += 2)
        {
            for (int sz = -1; sz <= 1; sz += 2)
            {
                into.Add(new Solid(Box(p, new Vector3(sx * CraneLegSpan, deck * 0.5f, sz * CraneLegDepth), new Vector3(0.5f, deck, 0.5f)), CityLayers.Prop));
            }
        }
        into.Add(new Solid(Box(p, new Vector3(0f, deck + 1.8f, 0f), new Vector3(p.Size.X, 3.6f, 4f)), CityLayers.Prop));
        into.Add(new Solid(Box(p, new Vector3(0f, deck + 3.2f, reach * 0.5f + 1f), new Vector3(1.2f, 0.9f, reach)), CityLayers.Prop));
        into.Add(new Solid(Box(p, new Vector3(0f, deck + 3.2f, -5f), new Vector3(1.2f, 0.9f, 6f)), CityLayers.Prop));
        into.Add(new Solid(Box(p, new Vector3(0f, deck + 2.6f, -7f), new Vector3(2.4f, 2f, 2f)), CityLayers.Prop));
    }

    /// <summary>The coop tower's deck, rails and hen house, the ladder ramp and the stilts.</summary>
    private static void CoopSolids(CitySetPiece p, List<Solid> into)
    {
        Vector3 s = p.Size;
        float deck = s.Y, w = s.X * 0.5f, d = s.Z;
        const float slab = 0.4f, rail = 1.1f, t = 0.15f;
        into.Add(new Solid(Box(p, new Vector3(0f, deck - slab * 0.5f, d * 0.5f), new Vector3(s.X, slab, d)), CityLayers.Ground));
        foreach (float x in new[] { -w + 0.4f, w - 0.4f, 0f })
        {
            foreach (float z in new[] { 0.4f, d - 0.4f })
            {
                if (x == 0f && z < 1f) continue;
                into.Add(new Solid(Box(p, new Vector3(x, (deck - slab) * 0.5f, z), new Vector3(0.6f, deck - slab, 0.6f)), CityLayers.Prop));
            }
        }
        // Rails round the deck, open where the ramp comes up.
        float open = CoopRampWidth * 0.5f;
        into.Add(new Solid(Box(p, new Vector3(-(w + open) * 0.5f, deck + rail * 0.5f, t * 0.5f), new Vector3(w - open, rail, t)), CityLayers.Prop));
        into.Add(new Solid(Box(p, new Vector3((w + open) * 0.5f, deck + rail * 0.5f, t * 0.5f), new Vector3(w - open, rail, t)), CityLayers.Prop));
        into.Add(new Solid(Box(p, new Vector3(-w + t * 0.5f, deck + rail * 0.5f, d * 0.5f), new Vector3(t, rail, d)), CityLayers.Prop));
        into.Add(new Solid(Box(p, new Vector3(w - t * 0.5f, deck + rail * 0.5f, d * 0.5f), new Vector3(t, rail, d)), CityLayers.Prop));
        // The hen house at the back of the deck, and the crown's plinth in front of its door.
        into.Add(new Solid(Box(p, new Vector3(0f, deck + CoopHouseHeight * 0.5f, d - CoopHouseDepth * 0.5f - 0.6f),
            new Vector3(s.X - 3f, CoopHouseHeight, CoopHouseDepth)), CityLayers.Building));
        into.Add(new Solid(Box(p, new Vector3(0f, deck + CrownPlinth * 0.5f, CrownSpotZ), new Vector3(0.9f, CrownPlinth, 0.9f)), CityLayers.Prop));

        // The ladder ramp: a slab from the lawn up to the deck's front edge, with the fill under it and side rails.
        float length = CityDistricts.CoopRampLength;
        float angle = MathF.Atan2(deck, length);
        float slope = MathF.Sqrt(deck * deck + length * length);
        float yawDeg = p.Yaw;
        Quaternion tilt = Rotation.Euler(-angle * Mathf.Rad2Deg, yawDeg, 0f);
        Quaternion yaw = Rotation.Euler(0f, yawDeg, 0f);
        Vector3 fwd = Vector3.Transform(Vector3.UnitZ, yaw);
        Vector3 normal = Vector3.UnitY * MathF.Cos(angle) - fwd * MathF.Sin(angle);
        Vector3 mid = p.Position + Vector3.Transform(new Vector3(0f, deck * 0.5f, -length * 0.5f), yaw);
        into.Add(new Solid(new CitySolid(mid - normal * 0.15f, new Vector3(CoopRampWidth, 0.3f, slope), tilt), CityLayers.Ground));
        for (int side = -1; side <= 1; side += 2)
        {
            Vector3 off = Vector3.Transform(new Vector3(side * (CoopRampWidth * 0.5f + 0.08f), 0f, 0f), yaw);
            into.Add(new Solid(new CitySolid(mid + off + normal * 0.5f, new Vector3(0.15f, 1f, slope), tilt), CityLayers.Prop));
        }
    }

    public const float CoopRampWidth = 3f;
    public const float CoopHouseHeight = 3.2f, CoopHouseDepth = 5.5f;
    public const float CrownPlinth = 0.8f;

    /// <summary>The crown's plinth, metres in from the deck's front edge.</summary>
    public const float CrownSpotZ = 2.5f;

    /// <summary>The pier: its deck (through the sea wall), rails along both sides and across the end, the hut at the end.</summary>
    private static void PierSolids(CitySetPiece p, List<Solid> into)
    {
        float w = p.Size.X, length = p.Size.Z, wall = CityShapes.EdgeWallThickness;
        const float rail = 1.1f, t = 0.15f;
        into.Add(new Solid(Box(p, new Vector3(0f, -0.3f, (length - wall) * 0.5f), new Vector3(w, 0.6f, length + wall)), CityLayers.Ground));
        for (int side = -1; side <= 1; side += 2)
        {
            into.Add(new Solid(Box(p, new Vector3(side * (w * 0.5f - t * 0.5f), rail * 0.5f, (length + wall) * 0.5f), new Vector3(t, rail, length - wall)), CityLayers.Prop));
        }
        into.Add(new Solid(Box(p, new Vector3(0f, rail * 0.5f, length - t * 0.5f), new Vector3(w, rail, t)), CityLayers.Prop));
        into.Add(new Solid(Box(p, new Vector3(-w * 0.25f, 1.5f, length - 4f), new Vector3(w * 0.45f, 3f, 5f)), CityLayers.Building));
    }

    /// <summary>
    /// The unseen fence round the pier over its rails (its root is closed over the gate by the sea wall's own), so a
    /// helicopter cannot leave along it either.
    /// </summary>
    public static void PierAirFence(CitySetPiece p, List<CitySolid> into)
    {
        float w = p.Size.X, length = p.Size.Z, top = CityShapes.AirFenceTop;
        const float bottom = 1.1f, t = 1f;
        for (int side = -1; side <= 1; side += 2)
        {
            into.Add(Box(p, new Vector3(side * (w * 0.5f + t * 0.5f), (bottom + top) * 0.5f, length * 0.5f), new Vector3(t, top - bottom, length)));
        }
        into.Add(Box(p, new Vector3(0f, (bottom + top) * 0.5f, length + t * 0.5f), new Vector3(w + 2f * t, top - bottom, t)));
    }

    /// <summary>Ground the navigation mesh keeps people off although no wall stands there: under the coop tower's ramp.</summary>
    public static void NavObstacles(CitySetPiece p, List<CitySolid> into)
    {
        if (p.Kind != SetPieceKind.CoopTower) return;
        float length = CityDistricts.CoopRampLength;
        into.Add(Box(p, new Vector3(0f, 1f, -length * 0.5f), new Vector3(CoopRampWidth + 0.4f, 2f, length)));
    }
}
