using System.Numerics;

namespace Crowbot.Game.City.Plan;

/// <summary>A straight street between two junctions, centre line from <see cref="From"/> to <see cref="To"/>.</summary>
public sealed record CityStreet(int FromJunction, int ToJunction, Vector3 From, Vector3 To, float Width, int LanesEachWay, bool IsBridge);
