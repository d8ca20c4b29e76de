using System.Numerics;
using Crowbot.Platform.Core;
using Crowbot.Platform.Rendering;

namespace Crowbot.Game.Art.Actors;

/// <summary>
/// Builds a model's mesh from primitives and, beside it, the cheaper stand-in drawn from <see cref="FarDistance"/>
/// metres on (<see cref="Mesh.lod"/>): each primitive swapped for its coarser cut (<see cref="ActorParts.Coarser"/>)
/// and parts smaller than <see cref="SmallestFar"/> (eyes, pupils, rivets) left out, since at that distance they
/// are a pixel or two. A street of roosters costs a quarter of the triangles it did.
/// </summary>
public sealed class LodMeshBuilder
{
    /// <summary>Metres from the camera where models switch to their stand-ins (times the quality's bias).</summary>
    public const float FarDistance = 24f;

    /// <summary>Parts whose largest side is under this (metres) are left out of the stand-in.</summary>
    public const float SmallestFar = 0.1f;

    private readonly MeshBuilder _near = new(), _far = new();

    public int triangleCount => _near.triangleCount;

    public void Add(Mesh primitive, Matrix4x4 transform, Color color)
    {
        _near.Add(primitive, transform, color);
        // The part's size: its primitive's box under the transform (the primitives are about a unit across).
        Vector3 size = primitive.bounds.size;
        float largest = MathF.Max(Length(transform, Vector3.UnitX) * size.X, MathF.Max(Length(transform, Vector3.UnitY) * size.Y, Length(transform, Vector3.UnitZ) * size.Z));
        if (largest < SmallestFar) return;
        _far.Add(ActorParts.Coarser(primitive), transform, color);
    }

    public void Add(Mesh primitive, Vector3 position, Quaternion rotation, Vector3 scale, Color color) =>
        Add(primitive, Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position), color);

    /// <summary>The mesh, carrying its stand-in.</summary>
    public Mesh Build(string name)
    {
        Mesh near = _near.Build(name);
        near.SetLod(_far.Build(name + " far"), FarDistance);
        return near;
    }

    private static float Length(Matrix4x4 m, Vector3 axis) => Vector3.TransformNormal(axis, m).Length();
}
