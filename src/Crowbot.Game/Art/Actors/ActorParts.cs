using System.Numerics;
using Crowbot.Platform.Core;
using Crowbot.Platform.Rendering;

namespace Crowbot.Game.Art.Actors;

/// <summary>Small helpers the actor builders share: a drawn part in one line, and the primitive meshes every model is cut from.</summary>
public static class ActorParts
{
    private static Mesh? _cube, _ball, _smoothBall, _rod, _cone, _wheel, _quad, _disc;
    private static Mesh? _coarseBall, _coarseSmoothBall, _coarseRod, _coarseCone, _coarseWheel, _coarseDisc;

    /// <summary>A unit cube centred on the origin.</summary>
    public static Mesh Cube => _cube ??= MeshPrimitives.Cube();

    /// <summary>A faceted ball of diameter 1.</summary>
    public static Mesh Ball => _ball ??= MeshPrimitives.Sphere(0.5f, 10, 6, smooth: false);

    public static Mesh SmoothBall => _smoothBall ??= MeshPrimitives.Sphere(0.5f, 12, 8, smooth: true);

    /// <summary>An upright cylinder of diameter 1 and height 1, centred on the origin.</summary>
    public static Mesh Rod => _rod ??= MeshPrimitives.Cylinder(0.5f, 1f, 8);

    /// <summary>A cone of base diameter 1 and height 1 pointing up.</summary>
    public static Mesh Cone => _cone ??= MeshPrimitives.Cone(0.5f, 1f, 8);

    /// <summary>A cylinder of diameter 1 and width 1 lying along X: a wheel.</summary>
    public static Mesh Wheel => _wheel ??= Lying(MeshPrimitives.Cylinder(0.5f, 1f, 12, smooth: false));

    /// <summary>A 1 x 1 square facing +Z (toward a camera behind it looking along −Z... or the reverse when double-sided).</summary>
    public static Mesh Quad => _quad ??= MeshPrimitives.Quad();

    /// <summary>A flat disc of diameter 1 lying on the ground.</summary>
    public static Mesh Disc => _disc ??= MeshPrimitives.Cylinder(0.5f, 0.02f, 24);

    /// <summary>
    /// The coarser cut of a primitive for far stand-ins (<see cref="LodMeshBuilder"/>): balls of 6 x 4 facets instead of
    /// 12 x 8, rods, cones and wheels of 5 or 6 sides. A primitive with no coarser cut (the cube, the quad) is itself.
    /// </summary>
    public static Mesh Coarser(Mesh primitive)
    {
        if (ReferenceEquals(primitive, SmoothBall)) return _coarseSmoothBall ??= MeshPrimitives.Sphere(0.5f, 6, 4, smooth: true);
        if (ReferenceEquals(primitive, Ball)) return _coarseBall ??= MeshPrimitives.Sphere(0.5f, 6, 4, smooth: false);
        if (ReferenceEquals(primitive, Rod)) return _coarseRod ??= MeshPrimitives.Cylinder(0.5f, 1f, 5);
        if (ReferenceEquals(primitive, Cone)) return _coarseCone ??= MeshPrimitives.Cone(0.5f, 1f, 5);
        if (ReferenceEquals(primitive, Wheel)) return _coarseWheel ??= Lying(MeshPrimitives.Cylinder(0.5f, 1f, 6, smooth: false));
        if (ReferenceEquals(primitive, Disc)) return _coarseDisc ??= MeshPrimitives.Cylinder(0.5f, 0.02f, 8);
        return primitive;
    }

    /// <summary>
    /// A child object drawing <paramref name="mesh"/> with <paramref name="material"/>; with <paramref name="blobShadow"/>
    /// it casts a blob shadow at the height of <paramref name="ground"/> (the actor's root, at its feet or wheels), or of
    /// <paramref name="parent"/> when none is given.
    /// </summary>
    public static GameObject Add(Transform parent, string name, Mesh mesh, Material material, bool blobShadow = false, Transform? ground = null)
    {
        var go = new GameObject(name, parent);
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        MeshRenderer r = go.AddComponent<MeshRenderer>();
        r.sharedMaterial = material;
        r.castBlobShadow = blobShadow;
        if (blobShadow) r.blobShadowGround = ground ?? parent;
        return go;
    }

    /// <summary>An empty child placed at a local position and rotation.</summary>
    public static GameObject Empty(Transform parent, string name, Vector3 localPosition, Quaternion? localRotation = null)
    {
        var go = new GameObject(name, parent);
        go.transform.localPosition = localPosition;
        go.transform.localRotation = localRotation ?? Quaternion.Identity;
        return go;
    }

    private static Mesh Lying(Mesh upright)
    {
        var b = new MeshBuilder();
        b.Add(upright, Vector3.Zero, Rotation.Euler(0f, 0f, 90f), Vector3.One, Color.white);
        return b.Build("Wheel");
    }
}
