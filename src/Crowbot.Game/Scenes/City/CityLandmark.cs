using System.Numerics;

namespace Crowbot.Game.Scenes.City;

/// <summary>
/// A named place of the city, as the missions and the free-mode records call it: the ground it covers, the spot
/// that stands for it (open ground, or the top of what it is: a roof, a tower's crown), and, where it is reached by a
/// way of its own rather than straight from the street (a tower's ramp, a pier), the points of that way from the
/// street in.
/// </summary>
public sealed record CityLandmark(string Name, RectXZ Area, Vector3 Spot, IReadOnlyList<Vector3> Approach)
{
    public CityLandmark(string name, RectXZ area, Vector3 spot) : this(name, area, spot, Array.Empty<Vector3>()) { }
}
