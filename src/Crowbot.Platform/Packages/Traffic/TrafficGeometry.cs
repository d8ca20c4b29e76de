using System.Numerics;

namespace Crowbot.Platform.Packages.Traffic;

/// <summary>Distances on the ground plane: traffic ignores height when it measures how far things are.</summary>
internal static class TrafficGeometry
{
    public static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    public static float FlatDistance(Vector3 a, Vector3 b)
    {
        float dx = a.X - b.X, dz = a.Z - b.Z;
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    public static float FlatDistanceToSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = new Vector2(b.X - a.X, b.Z - a.Z);
        var ap = new Vector2(p.X - a.X, p.Z - a.Z);
        float len2 = ab.LengthSquared();
        float t = len2 > 0f ? Math.Clamp(Vector2.Dot(ap, ab) / len2, 0f, 1f) : 0f;
        return Vector2.Distance(ap, ab * t);
    }
}
