using System.Numerics;

namespace Crowbot.Game.City;

/// <summary>A straight street between two junctions (centre line <see cref="From"/> to <see cref="To"/>).</summary>
public sealed record CityRoadSegment(int Index, int FromJunction, int ToJunction, Vector3 From, Vector3 To, float Width, int LanesEachWay, bool IsBridge)
{
    public float Length => Vector3.Distance(From, To);

    public Vector3 Direction => Vector3.Normalize(To - From);
}
