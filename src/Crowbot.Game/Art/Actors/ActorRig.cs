using Crowbot.Platform.Animation;
using Crowbot.Platform.Core;

namespace Crowbot.Game.Art.Actors;

/// <summary>A built figure: its model root and its bones by role name.</summary>
public sealed class ActorRig
{
    private readonly Dictionary<string, Transform> _bones = new();

    internal ActorRig(GameObject root) => this.root = root;

    /// <summary>The model's root object (the bones hang below it).</summary>
    public GameObject root { get; }

    public Transform this[string bone] => _bones[bone];

    public bool TryGetBone(string bone, out Transform t) => _bones.TryGetValue(bone, out t!);

    public IReadOnlyDictionary<string, Transform> bones => _bones;

    internal void Add(string name, Transform t) => _bones[name] = t;

    /// <summary>The rig mapping every bone of this figure, as paths below <paramref name="animatorRoot"/>.</summary>
    public Avatar CreateAvatar(string name, Transform animatorRoot)
    {
        var a = new Avatar(name);
        foreach (var (role, bone) in _bones) a.Map(role, animatorRoot, bone);
        return a;
    }
}
