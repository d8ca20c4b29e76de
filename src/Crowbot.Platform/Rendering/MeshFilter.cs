using Crowbot.Platform.Core;

namespace Crowbot.Platform.Rendering;

/// <summary>Holds the mesh a <see cref="MeshRenderer"/> on the same object draws. Meshes are shared assets.</summary>
public sealed class MeshFilter : Component
{
    private Mesh? _mesh;

    public Mesh? mesh
    {
        get => _mesh;
        set => _mesh = value;
    }

    /// <summary>The same mesh; meshes are never copied per object here.</summary>
    public Mesh? sharedMesh
    {
        get => _mesh;
        set => _mesh = value;
    }
}
