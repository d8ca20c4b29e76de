using System.Numerics;
using Crowbot.Platform.Animation;
using Crowbot.Platform.Core;
using Crowbot.Platform.Rendering;

namespace Crowbot.Game.Art.Actors;

/// <summary>
/// The bones of a figure: each named for its <see cref="BoneRole"/>, hung from a parent, with its pivot in model
/// space and a rest turn. The rest turns of the wings face their local Z backwards, which makes the procedural
/// clips' wing rotations open the wings outwards from the flanks.
/// </summary>
public sealed class ActorSkeleton
{
    private readonly List<(string name, string? parent, Vector3 pivot, Quaternion rest)> _bones = new();

    public int boneCount => _bones.Count;

    public IEnumerable<string> boneNames
    {
        get
        {
            foreach (var b in _bones) yield return b.name;
        }
    }

    public ActorSkeleton Bone(string name, string? parent, Vector3 pivot, Quaternion? rest = null)
    {
        _bones.Add((name, parent, pivot, rest ?? Quaternion.Identity));
        return this;
    }

    public bool Has(string bone) => IndexOf(bone) >= 0;

    /// <summary>The bone's rest placement in model space.</summary>
    public Matrix4x4 ModelMatrix(string bone)
    {
        var b = _bones[IndexOf(bone)];
        return Matrix4x4.CreateFromQuaternion(b.rest) * Matrix4x4.CreateTranslation(b.pivot);
    }

    /// <summary>
    /// A model root called <paramref name="name"/> under <paramref name="parent"/>, with the bones as nested
    /// children and each bone's mesh on a child of its own ("Hips/Mesh"), so a bone's own transform stays free for
    /// the animator. <paramref name="material"/> paints every mesh.
    /// </summary>
    public ActorRig Create(Transform parent, string name, IReadOnlyDictionary<string, Mesh> meshes, Material material)
    {
        var root = new GameObject(name, parent);
        var rig = new ActorRig(root);
        bool caster = false;
        for (int i = 0; i < _bones.Count; i++)
        {
            var b = _bones[i];
            Transform p = b.parent is null ? root.transform : rig[b.parent];
            Matrix4x4 parentModel = b.parent is null ? Matrix4x4.Identity : ModelMatrix(b.parent);
            Matrix4x4.Invert(parentModel, out Matrix4x4 toParent);
            Matrix4x4 local = ModelMatrix(b.name) * toParent;
            Matrix4x4.Decompose(local, out _, out Quaternion lr, out Vector3 lp);
            var bone = new GameObject(b.name, p);
            bone.transform.localPosition = lp;
            bone.transform.localRotation = lr;
            rig.Add(b.name, bone.transform);
            if (!meshes.TryGetValue(b.name, out Mesh? m)) continue;
            // One blob shadow per actor, at its feet: the root bone's mesh casts it, or the first bone's that has one
            // (a robot's hips carry no mesh of their own).
            ActorParts.Add(bone.transform, "Mesh", m, material, blobShadow: !caster, ground: root.transform);
            caster = true;
        }
        return rig;
    }

    private int IndexOf(string bone)
    {
        for (int i = 0; i < _bones.Count; i++)
        {
            if (_bones[i].name == bone) return i;
        }
        return -1;
    }

    /// <summary>A rooster standing about <paramref name="size"/> × 2.3 tall: legs, hips, body, neck, head, two wings, tail, and a hand point on the right wing.</summary>
    public static ActorSkeleton Rooster(float size = 1f, float bodyWidth = 0.9f)
    {
        float s = size;
        float wx = bodyWidth * 0.5f + 0.05f;
        Quaternion back = Rotation.Euler(0f, 180f, 0f);
        return new ActorSkeleton()
            .Bone(BoneRole.Hips, null, new Vector3(0f, 0.8f, 0f) * s)
            .Bone(BoneRole.Spine, BoneRole.Hips, new Vector3(0f, 0.85f, -0.05f) * s)
            .Bone(BoneRole.Neck, BoneRole.Spine, new Vector3(0f, 1.35f, 0.38f) * s)
            .Bone(BoneRole.Head, BoneRole.Neck, new Vector3(0f, 1.72f, 0.48f) * s)
            .Bone(BoneRole.LeftWing, BoneRole.Spine, new Vector3(-wx, 1.32f, -0.05f) * s, back)
            .Bone(BoneRole.RightWing, BoneRole.Spine, new Vector3(wx, 1.32f, -0.05f) * s, back)
            .Bone(BoneRole.RightHand, BoneRole.RightWing, new Vector3(wx + 0.04f, 0.95f, 0.3f) * s)
            .Bone(BoneRole.Tail, BoneRole.Spine, new Vector3(0f, 1.3f, -0.55f) * s)
            .Bone(BoneRole.LeftLeg, BoneRole.Hips, new Vector3(-0.24f, 0.8f, 0.05f) * s)
            .Bone(BoneRole.LeftFoot, BoneRole.LeftLeg, new Vector3(-0.24f, 0.06f, 0.05f) * s)
            .Bone(BoneRole.RightLeg, BoneRole.Hips, new Vector3(0.24f, 0.8f, 0.05f) * s)
            .Bone(BoneRole.RightFoot, BoneRole.RightLeg, new Vector3(0.24f, 0.06f, 0.05f) * s);
    }

    /// <summary>A person <paramref name="height"/> tall: hips, spine, head, two arms hanging from the shoulders, two legs.</summary>
    public static ActorSkeleton Person(float height = 1.75f)
    {
        float k = height / 1.75f;
        return new ActorSkeleton()
            .Bone(BoneRole.Hips, null, new Vector3(0f, 0.95f, 0f) * k)
            .Bone(BoneRole.Spine, BoneRole.Hips, new Vector3(0f, 1.0f, 0f) * k)
            .Bone(BoneRole.Head, BoneRole.Spine, new Vector3(0f, 1.5f, 0f) * k)
            .Bone(BoneRole.LeftUpperArm, BoneRole.Spine, new Vector3(-0.25f, 1.42f, 0f) * k)
            .Bone(BoneRole.RightUpperArm, BoneRole.Spine, new Vector3(0.25f, 1.42f, 0f) * k)
            .Bone(BoneRole.RightHand, BoneRole.RightUpperArm, new Vector3(0.27f, 0.8f, 0.05f) * k)
            .Bone(BoneRole.LeftLeg, BoneRole.Hips, new Vector3(-0.1f, 0.92f, 0f) * k)
            .Bone(BoneRole.RightLeg, BoneRole.Hips, new Vector3(0.1f, 0.92f, 0f) * k);
    }
}
