using System.Numerics;
using Crowbot.Platform.Core;
using Crowbot.Platform.Rendering;

namespace Crowbot.Game.Art.Actors;

/// <summary>
/// Collects the parts of a rigged model by the bone that carries them. Parts are placed in the model's own
/// space (feet on the origin, facing +Z), as one would lay out a figure; <see cref="Build"/> moves each bone's
/// parts into that bone's space and merges them, so every bone draws with one mesh (which carries a coarser
/// stand-in for far views, see <see cref="LodMeshBuilder"/>).
/// </summary>
public sealed class ActorMeshSet
{
    private readonly ActorSkeleton _skeleton;
    private readonly Dictionary<string, LodMeshBuilder> _parts = new();

    public ActorMeshSet(ActorSkeleton skeleton) => _skeleton = skeleton;

    public ActorSkeleton skeleton => _skeleton;

    public void Add(string bone, Mesh primitive, Vector3 position, Quaternion rotation, Vector3 scale, Color color)
    {
        if (!_skeleton.Has(bone))
        {
            Debug.LogWarning($"ActorMeshSet: the skeleton has no bone '{bone}'; part left out.");
            return;
        }
        if (!_parts.TryGetValue(bone, out LodMeshBuilder? b)) _parts[bone] = b = new LodMeshBuilder();
        Matrix4x4 part = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
        Matrix4x4.Invert(_skeleton.ModelMatrix(bone), out Matrix4x4 toBone);
        b.Add(primitive, part * toBone, color);
    }

    public void Add(string bone, Mesh primitive, Vector3 position, Vector3 scale, Color color) =>
        Add(bone, primitive, position, Quaternion.Identity, scale, color);

    /// <summary>One merged mesh per bone that has parts.</summary>
    public Dictionary<string, Mesh> Build(string name)
    {
        var meshes = new Dictionary<string, Mesh>();
        foreach (var (bone, b) in _parts) meshes[bone] = b.Build(name + " " + bone);
        return meshes;
    }
}
