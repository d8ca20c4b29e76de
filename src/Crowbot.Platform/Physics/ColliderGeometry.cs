using System.Numerics;

namespace Crowbot.Platform.Physics;

internal enum ShapeKind
{
    Box,
    Sphere,
    Capsule,
}

/// <summary>
/// The world-sized measurements of one primitive, with scale already applied: half extents for a box,
/// a radius for a sphere, a radius and the half length of the straight part (along local Y) for a
/// capsule. Exact closest points and bounds come from here, so queries do not depend on the
/// iterative solver for the simple cases.
/// </summary>
internal readonly struct ColliderGeometry
{
    /// <summary>No primitive is thinner than this, so a zero-sized collider still has a valid shape.</summary>
    public const float MinimumExtent = 1e-4f;

    public readonly ShapeKind Kind;
    public readonly Vector3 HalfExtents;
    public readonly float Radius;
    public readonly float HalfLength;

    private ColliderGeometry(ShapeKind kind, Vector3 halfExtents, float radius, float halfLength)
    {
        Kind = kind;
        HalfExtents = halfExtents;
        Radius = radius;
        HalfLength = halfLength;
    }

    /// <summary>The same primitive of the same measurements (no boxing, unlike Equals).</summary>
    public bool SameAs(in ColliderGeometry other) =>
        Kind == other.Kind && HalfExtents == other.HalfExtents && Radius == other.Radius && HalfLength == other.HalfLength;

    public static ColliderGeometry Box(Vector3 size, Vector3 lossyScale)
    {
        Vector3 half = Vector3.Abs(size * lossyScale) * 0.5f;
        half = Vector3.Max(half, new Vector3(MinimumExtent));
        return new ColliderGeometry(ShapeKind.Box, half, 0f, 0f);
    }

    public static ColliderGeometry Sphere(float radius, Vector3 lossyScale)
    {
        float s = MathF.Max(MathF.Abs(lossyScale.X), MathF.Max(MathF.Abs(lossyScale.Y), MathF.Abs(lossyScale.Z)));
        float r = MathF.Max(MathF.Abs(radius) * s, MinimumExtent);
        return new ColliderGeometry(ShapeKind.Sphere, new Vector3(r), r, 0f);
    }

    /// <summary>
    /// A capsule along <paramref name="direction"/> (0 = X, 1 = Y, 2 = Z) of the collider's own axes.
    /// The radius scales with the larger of the two cross-axis scales, the height with the axis scale;
    /// a height below two radii leaves a sphere.
    /// </summary>
    public static ColliderGeometry Capsule(float radius, float height, int direction, Vector3 lossyScale)
    {
        Vector3 s = Vector3.Abs(lossyScale);
        float axisScale;
        float crossScale;
        switch (direction)
        {
            case 0:
                axisScale = s.X;
                crossScale = MathF.Max(s.Y, s.Z);
                break;
            case 2:
                axisScale = s.Z;
                crossScale = MathF.Max(s.X, s.Y);
                break;
            default:
                axisScale = s.Y;
                crossScale = MathF.Max(s.X, s.Z);
                break;
        }

        float r = MathF.Max(MathF.Abs(radius) * crossScale, MinimumExtent);
        float h = MathF.Abs(height) * axisScale;
        float halfLength = MathF.Max(0f, h * 0.5f - r);
        return new ColliderGeometry(ShapeKind.Capsule, new Vector3(r, halfLength + r, r), r, halfLength);
    }

    /// <summary>The rotation that turns local Y onto the capsule's chosen axis.</summary>
    public static Quaternion CapsuleAxisRotation(int direction) => direction switch
    {
        // Y onto X: a quarter turn about -Z.
        0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f),
        // Y onto Z: a quarter turn about +X.
        2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
        _ => Quaternion.Identity,
    };

    /// <summary>The point of the solid nearest to <paramref name="point"/>; the point itself when inside.</summary>
    public Vector3 ClosestPoint(Vector3 position, Quaternion rotation, Vector3 point)
    {
        Quaternion inverse = Quaternion.Conjugate(rotation);
        Vector3 local = Vector3.Transform(point - position, inverse);
        Vector3 closest;
        switch (Kind)
        {
            case ShapeKind.Box:
                closest = Vector3.Clamp(local, -HalfExtents, HalfExtents);
                break;
            case ShapeKind.Sphere:
                closest = ClampToSphere(local, Vector3.Zero, Radius);
                break;
            default:
                var axisPoint = new Vector3(0f, Math.Clamp(local.Y, -HalfLength, HalfLength), 0f);
                closest = ClampToSphere(local, axisPoint, Radius);
                break;
        }

        return position + Vector3.Transform(closest, rotation);
    }

    /// <summary>Whether the solid and the sphere share at least one point.</summary>
    public bool OverlapsSphere(Vector3 position, Quaternion rotation, Vector3 centre, float radius)
    {
        Vector3 closest = ClosestPoint(position, rotation, centre);
        return Vector3.DistanceSquared(closest, centre) <= radius * radius;
    }

    public void WorldBounds(Vector3 position, Quaternion rotation, out Vector3 min, out Vector3 max)
    {
        Vector3 extents;
        switch (Kind)
        {
            case ShapeKind.Sphere:
                extents = new Vector3(Radius);
                break;
            case ShapeKind.Box:
                var m = Matrix4x4.CreateFromQuaternion(rotation);
                // Row-vector matrices: row i is where local axis i points.
                extents = new Vector3(
                    MathF.Abs(m.M11) * HalfExtents.X + MathF.Abs(m.M21) * HalfExtents.Y + MathF.Abs(m.M31) * HalfExtents.Z,
                    MathF.Abs(m.M12) * HalfExtents.X + MathF.Abs(m.M22) * HalfExtents.Y + MathF.Abs(m.M32) * HalfExtents.Z,
                    MathF.Abs(m.M13) * HalfExtents.X + MathF.Abs(m.M23) * HalfExtents.Y + MathF.Abs(m.M33) * HalfExtents.Z);
                break;
            default:
                Vector3 axis = Vector3.Transform(new Vector3(0f, HalfLength, 0f), rotation);
                extents = Vector3.Abs(axis) + new Vector3(Radius);
                break;
        }

        min = position - extents;
        max = position + extents;
    }

    /// <summary>Volume, used to share a body's mass among its colliders.</summary>
    public float Volume => Kind switch
    {
        ShapeKind.Box => 8f * HalfExtents.X * HalfExtents.Y * HalfExtents.Z,
        ShapeKind.Sphere => 4f / 3f * MathF.PI * Radius * Radius * Radius,
        _ => 4f / 3f * MathF.PI * Radius * Radius * Radius + MathF.PI * Radius * Radius * 2f * HalfLength,
    };

    private static Vector3 ClampToSphere(Vector3 p, Vector3 centre, float radius)
    {
        Vector3 d = p - centre;
        float lengthSquared = d.LengthSquared();
        if (lengthSquared <= radius * radius) return p;
        return centre + d * (radius / MathF.Sqrt(lengthSquared));
    }
}
