using Crowbot.Platform.Core;

namespace Crowbot.Platform.Rendering;

/// <summary>
/// Draws the mesh of the <see cref="MeshFilter"/> on the same object with its material slots. Every
/// slot draws the whole mesh (meshes have one index list), so a second material is an extra pass.
/// </summary>
public sealed class MeshRenderer : Renderer
{
    [NonSerialized] private MeshFilter? _filter;

    internal override RendererKind Kind => RendererKind.Mesh;

    internal Mesh? CurrentMesh
    {
        get
        {
            if (_filter is null || !EngineObject.Alive(_filter))
            {
                _filter = _gameObject?.GetComponent<MeshFilter>();
                if (_filter is null) return null;
            }
            return _filter.sharedMesh;
        }
    }

    internal override bool TryGetLocalBounds(out Bounds local, out int sourceVersion)
    {
        Mesh? m = CurrentMesh;
        if (m is null || m.vertexCount == 0)
        {
            local = default;
            sourceVersion = 0;
            return false;
        }
        local = m.bounds;
        // Either a different mesh or an edit to the same one refreshes the cached world box.
        sourceVersion = m.Id * 7919 + m.Version;
        return true;
    }

    internal override void OnRendererActivated() => _filter = null;
}
