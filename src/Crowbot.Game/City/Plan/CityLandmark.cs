using System.Numerics;

namespace Crowbot.Game.City.Plan;

/// <summary>
/// A named place of the city, as the missions and the free-mode records call it: the ground it covers, the spot that
/// stands for it (open ground, or the top of what it is: a roof, a tower's crown), the way up to that spot where it
/// stands above the ground (a tower's ramp, from its foot), and the gates through which a fenced or hedged place is
/// entered (a way in from the street reaches the spot through one of them).
/// </summary>
public sealed record CityLandmark(string Name, RectXZ Area, Vector3 Spot, IReadOnlyList<Vector3> Approach, IReadOnlyList<Vector3> Gates)
{
    public CityLandmark(string name, RectXZ area, Vector3 spot) : this(name, area, spot, Array.Empty<Vector3>(), Array.Empty<Vector3>()) { }

    /// <summary>The gate nearest to <paramref name="p"/> (flat distance), or null when the place has none.</summary>
    public Vector3? NearestGate(Vector3 p)
    {
        Vector3? best = null;
        float bestDistance = float.MaxValue;
        foreach (Vector3 g in Gates)
        {
            float d = Vector2.DistanceSquared(new Vector2(g.X, g.Z), new Vector2(p.X, p.Z));
            if (d < bestDistance)
            {
                bestDistance = d;
                best = g;
            }
        }
        return best;
    }
}
