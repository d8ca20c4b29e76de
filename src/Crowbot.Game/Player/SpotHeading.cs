using System.Numerics;
using Crowbot.Platform.Core;

namespace Crowbot.Game.Player;

/// <summary>
/// On a vehicle spot: the way its street runs. A vehicle taken at the spot is turned to face along the street, the
/// one of its two ways nearer to where the robot was facing, so it can drive off at once instead of facing a wall.
/// </summary>
public sealed class SpotHeading : Behaviour
{
    /// <summary>Along the street, level (either way; the robot's facing picks the one).</summary>
    public Vector3 along = Vector3.UnitZ;

    /// <summary>The heading (degrees about the vertical) for a robot facing <paramref name="robotForward"/>.</summary>
    public float HeadingFor(Vector3 robotForward)
    {
        var a = new Vector3(along.X, 0f, along.Z);
        if (a.LengthSquared() < 1e-6f) a = Vector3.UnitZ;
        a = Vector3.Normalize(a);
        if (a.X * robotForward.X + a.Z * robotForward.Z < 0f) a = -a;
        return MathF.Atan2(a.X, a.Z) * Mathf.Rad2Deg;
    }
}
