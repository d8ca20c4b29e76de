using System.Numerics;

namespace Crowbot.Game.City;

/// <summary>A solid box of the city: world centre, full size in its own axes, and its turn.</summary>
public readonly record struct CitySolid(Vector3 Center, Vector3 Size, Quaternion Rotation)
{
    public static CitySolid Axis(Vector3 min, Vector3 max) => new((min + max) * 0.5f, max - min, Quaternion.Identity);

    /// <summary>True when the box is not turned at all (it can share an object with other boxes).</summary>
    public bool IsAxisAligned => Rotation == Quaternion.Identity;

    public Vector3 Min => Center - Size * 0.5f;

    public Vector3 Max => Center + Size * 0.5f;
}
