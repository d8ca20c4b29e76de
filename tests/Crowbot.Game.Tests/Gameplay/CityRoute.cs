using System.Numerics;
using Crowbot.Game.City.Plan;

namespace Crowbot.Game.Tests.Gameplay;

/// <summary>
/// Plans a way through the city the way a player reads the map: along the street centre lines (x = 54 i, z = 54 j),
/// turning at junctions, so the river is crossed on a north-south street's bridge and no leg cuts through a block;
/// into a fenced or hedged place (the park of the coop tower, the scrapyard) through its nearest gate, and up to a
/// place above the ground (the tower's crown) by its way up; within one block, straight across.
/// </summary>
internal static class CityRoute
{
    private const float Pitch = CityLayout.Pitch;

    /// <summary>How far from a centre line still counts as standing on that street (carriageway and pavement).</summary>
    private const float OnStreet = CityLayout.StreetWidth * 0.5f + CityLayout.PavementWidth + 0.5f;

    /// <summary>How far outside a gate the way in starts, and how far inside it the way goes on.</summary>
    private const float GateRunUp = 4f, GateRunIn = 2f;

    private static readonly CityLayout City = CityGenerator.Generate();

    private static float Line(float v) => MathF.Round(v / Pitch) * Pitch;

    private static bool OnNorthSouth(Vector3 p) => MathF.Abs(p.X - Line(p.X)) <= OnStreet;

    private static bool OnEastWest(Vector3 p) => MathF.Abs(p.Z - Line(p.Z)) <= OnStreet;

    /// <summary>
    /// Way points from <paramref name="from"/> to <paramref name="to"/>, ending at <paramref name="to"/>. The legs
    /// between streets follow centre lines; a place with gates is entered and left through them.
    /// </summary>
    public static Vector3[] Plan(Vector3 from, Vector3 to)
    {
        CityLandmark? fromPlace = Gated(from), toPlace = Gated(to);
        var points = new List<Vector3>();
        if (fromPlace is not null && fromPlace == toPlace)
        {
            // Already inside: to the gate nearest the way up first when the goal is up there (round the tower, not under it).
            if (to.Y >= 1f && toPlace.Approach.Count > 0) Add(points, Outside(toPlace, toPlace.NearestGate(toPlace.Approach[0])!.Value, -GateRunIn));
            Climb(points, toPlace, to);
            Add(points, to);
            return points.ToArray();
        }
        if (fromPlace is null && toPlace is null && SameBlock(from, to))
        {
            Add(points, to);
            return points.ToArray();
        }
        Vector3 start = from, end = to;
        if (fromPlace is not null)
        {
            Vector3 gate = fromPlace.NearestGate(to)!.Value;
            Add(points, gate);
            start = Outside(fromPlace, gate, GateRunUp);
            Add(points, start);
        }
        var tail = new List<Vector3>();
        if (toPlace is not null)
        {
            // In by the gate nearest the way up when the goal is up there, else by the one nearest the way in.
            bool climbing = to.Y >= 1f && toPlace.Approach.Count > 0;
            Vector3 gate = toPlace.NearestGate(climbing ? toPlace.Approach[0] : start)!.Value;
            end = Outside(toPlace, gate, GateRunUp);
            tail.Add(gate);
            tail.Add(Outside(toPlace, gate, -GateRunIn));
            Climb(tail, toPlace, to);
        }
        foreach (Vector3 p in Streets(start, end)) Add(points, p);
        foreach (Vector3 p in tail) Add(points, p);
        Add(points, to);
        return points.ToArray();
    }

    /// <summary>The gated place a point stands in, if any.</summary>
    private static CityLandmark? Gated(Vector3 p)
    {
        foreach (CityLandmark l in City.Landmarks)
        {
            if (l.Gates.Count > 0 && l.Area.Contains(p.X, p.Z) && !City.IsOnStreet(p.X, p.Z)) return l;
        }
        return null;
    }

    private static bool SameBlock(Vector3 a, Vector3 b)
    {
        if (City.IsOnStreet(a.X, a.Z) || City.IsOnStreet(b.X, b.Z)) return false;
        int ca = (int)MathF.Floor(a.X / Pitch), ra = (int)MathF.Floor(a.Z / Pitch);
        return ca == (int)MathF.Floor(b.X / Pitch) && ra == (int)MathF.Floor(b.Z / Pitch);
    }

    /// <summary>A point on the line through the gate out of the place (negative: into it).</summary>
    private static Vector3 Outside(CityLandmark place, Vector3 gate, float metres)
    {
        Vector3 c = place.Area.Center(gate.Y);
        Vector3 d = gate - c;
        Vector3 outward = MathF.Abs(d.X) > MathF.Abs(d.Z) ? new Vector3(MathF.Sign(d.X), 0f, 0f) : new Vector3(0f, 0f, MathF.Sign(d.Z));
        return gate + outward * metres;
    }

    /// <summary>A place above the ground is reached by its way up (a tower's ramp), from its foot.</summary>
    private static void Climb(List<Vector3> points, CityLandmark place, Vector3 to)
    {
        if (to.Y < 1f || place.Approach.Count == 0) return;
        foreach (Vector3 p in place.Approach) Add(points, p);
    }

    private static List<Vector3> Streets(Vector3 from, Vector3 to)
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
        return points;
    }

    private static void Add(List<Vector3> points, Vector3 p)
    {
        if (points.Count > 0 && Vector3.Distance(points[^1], p) < 1f) return;
        points.Add(p);
    }
}
