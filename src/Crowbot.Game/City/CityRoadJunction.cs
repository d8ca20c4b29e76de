using System.Numerics;

namespace Crowbot.Game.City;

/// <summary>A crossing of streets: its centre on the road surface and the segments that meet there.</summary>
public sealed record CityRoadJunction(int Index, Vector3 Position, IReadOnlyList<int> Segments);
