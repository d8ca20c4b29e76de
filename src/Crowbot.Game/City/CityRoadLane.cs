using System.Numerics;

namespace Crowbot.Game.City;

/// <summary>
/// One lane of one segment in one direction of travel, from its start behind one junction to its stop line
/// before the next. <see cref="Lane"/> 0 is the lane next to the centre line. Traffic keeps right.
/// </summary>
public sealed record CityRoadLane(int Index, int Segment, int FromJunction, int ToJunction, int Lane, Vector3 Start, Vector3 End, float Width)
{
    public Vector3 Direction => Vector3.Normalize(End - Start);

    public float Length => Vector3.Distance(Start, End);

    /// <summary>The point at <paramref name="t"/> (0 at the start, 1 at the stop line) along the lane's centre.</summary>
    public Vector3 PointAt(float t) => Vector3.Lerp(Start, End, t);
}
