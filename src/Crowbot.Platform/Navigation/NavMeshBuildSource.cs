using System.Numerics;

namespace Crowbot.Platform.Navigation;

/// <summary>
/// One piece of scene geometry as the navigation baker sees it. Made with <see cref="Walkable"/> or
/// <see cref="Obstacle"/>; the scene builder lists these next to the objects it creates, so the bake
/// needs neither physics nor meshes.
/// </summary>
public readonly struct NavMeshBuildSource
{
    public NavMeshBuildSource(NavMeshBuildSourceShape shape, Vector3 center, Vector3 size, float yawDegrees, float slopeDegrees, int area)
    {
        this.shape = shape;
        this.center = center;
        this.size = size;
        this.yawDegrees = yawDegrees;
        this.slopeDegrees = slopeDegrees;
        this.area = area;
    }

    public readonly NavMeshBuildSourceShape shape;

    /// <summary>Centre of the rectangle (its y is the surface height there) or of the box.</summary>
    public readonly Vector3 center;

    /// <summary>Full extents: x and z for a rectangle (y unused), x, y and z for a box.</summary>
    public readonly Vector3 size;

    /// <summary>Turn about the vertical axis in degrees, positive turning right as seen from above.</summary>
    public readonly float yawDegrees;

    /// <summary>Rectangles only: the surface rises by tan(slope) per metre along the rectangle's local +Z.</summary>
    public readonly float slopeDegrees;

    /// <summary>Rectangles only: area type 0..31. <see cref="NavMesh.NotWalkableArea"/> carves the cells out again.</summary>
    public readonly int area;

    /// <summary>A walkable rectangle of <paramref name="size"/> (x by z) whose centre lies at <paramref name="center"/>.</summary>
    public static NavMeshBuildSource Walkable(Vector3 center, Vector2 size, float yawDegrees = 0f, int area = NavMesh.WalkableArea, float slopeDegrees = 0f) =>
        new(NavMeshBuildSourceShape.WalkableRect, center, new Vector3(size.X, 0f, size.Y), yawDegrees, slopeDegrees, area);

    /// <summary>A solid box; it blocks the surfaces it overlaps vertically, inflated by the agent radius.</summary>
    public static NavMeshBuildSource Obstacle(Vector3 center, Vector3 size, float yawDegrees = 0f) =>
        new(NavMeshBuildSourceShape.ObstacleBox, center, size, yawDegrees, 0f, NavMesh.NotWalkableArea);

    public override string ToString() => shape + " at " + center + " size " + size + " yaw " + yawDegrees;
}
