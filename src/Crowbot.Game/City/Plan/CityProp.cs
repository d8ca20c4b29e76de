using System.Numerics;

namespace Crowbot.Game.City.Plan;

/// <summary>A small placed thing: a tree, a lamp post, a bench, a ramp. Yaw in degrees.</summary>
public sealed record CityProp(PropKind Kind, Vector3 Position, float Yaw, Vector3 Size);
