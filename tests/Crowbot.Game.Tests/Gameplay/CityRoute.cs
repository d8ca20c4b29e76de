using System.Numerics;
using Crowbot.Game.Scenes.City;

namespace Crowbot.Game.Tests.Gameplay;

/// <summary>
/// Plans a way through the city the way a player reads the map: along the street centre lines (x = 54 i, z = 54 j),
/// turning at junctions, so the river is crossed on a north-south street's bridge and no leg cuts through a block.
/// </summary>
internal static class CityRoute
{
    private const float Pitch = CityLayout.Pitch;

    /// <summary>How far from a centre line still counts as standing on that street (carriageway and pavement).</summary>
    private const float OnStreet = CityLayout.StreetWidth * 0.5f + CityLayout.PavementWidth + 0.5f;

    private static float Line(float v) => MathF.Round(v / Pitch) * Pitch;

    private static bool OnNorthSouth(Vector3 p) => MathF.Abs(p.X - Line(p.X)) <= OnStreet;

    private static bool OnEastWest(Vector3 p) => MathF.Abs(p.Z - Line(p.Z)) <= OnStreet;

    /// <summary>
    /// Way points from <paramref name="from"/> to <paramref name="to"/>, ending at <paramref name="to"/>. Both ends
    /// are expected on a street (every goal of the shipped levels is); the legs between them follow centre lines.
    /// </summary>
    public static Vector3[] Plan(Vector3 from, Vector3 to)
    {
        var points = new List<Vector3>();
        float fx = Line(from.X), fz = Line(from.Z), tx = Line(to.X), tz = Line(to.Z);
        bool fromNs = OnNorthSouth(from), fromEw = OnEastWest(from), toNs = OnNorthSouth(to), toEw = OnEastWest(to);
        if (fromNs && toNs && MathF.Abs(fx - tx) < 1f) Add(points, new Vector3(fx, 0f, from.Z));
        else if (fromEw && toEw && MathF.Abs(fz - tz) < 1f) Add(points, new Vector3(from.X, 0f, fz));
        else if (fromNs)
        {
            // Up or down the street we stand on to the goal's cross street, then along it.
            float crossZ = toEw ? tz : Line(to.Z);
            Add(points, new Vector3(fx, 0f, from.Z));
            Add(points, new Vector3(fx, 0f, crossZ));
            if (toEw) Add(points, new Vector3(to.X, 0f, tz));
            else
            {
                Add(points, new Vector3(tx, 0f, crossZ));
                Add(points, new Vector3(tx, 0f, to.Z));
            }
        }
        else
        {
            // Along the east-west street to the goal's north-south street, then up or down it.
            float crossX = toNs ? tx : Line(to.X);
            Add(points, new Vector3(from.X, 0f, fz));
            Add(points, new Vector3(crossX, 0f, fz));
            if (toNs) Add(points, new Vector3(tx, 0f, to.Z));
            else
            {
                Add(points, new Vector3(crossX, 0f, tz));
                Add(points, new Vector3(to.X, 0f, tz));
            }
        }
        Add(points, new Vector3(to.X, 0f, to.Z));
        return points.ToArray();
    }

    private static void Add(List<Vector3> points, Vector3 p)
    {
        if (points.Count > 0 && Vector3.Distance(points[^1], p) < 1f) return;
        points.Add(p);
    }
}
