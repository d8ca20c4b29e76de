using Crowbot.Platform.Core;

namespace Crowbot.Platform.Animation;

/// <summary>
/// A rig: which transform plays each bone role ("Hips", "Neck", "LeftWing", ...), given as paths of child
/// names below the animator's scene object ("Robot2/Hips/Spine"; the empty path is the animator's own object).
/// Paths rather than transform references let one rig serve every copy of a template. Giving an animator
/// another rig at run time rebinds its clips to that rig's bones.
/// </summary>
public sealed class Avatar
{
    private readonly Dictionary<string, string> _paths = new();

    public Avatar(string name = "Avatar") => this.name = name;

    public string name { get; set; }

    public int boneCount => _paths.Count;

    public IEnumerable<string> roles => _paths.Keys;

    /// <summary>Maps a role to a path below the animator's object; a later call for the same role replaces it.</summary>
    public Avatar Map(string role, string path)
    {
        _paths[role] = path ?? "";
        return this;
    }

    /// <summary>Maps a role to a bone given as a transform under <paramref name="root"/> (the animator's object).</summary>
    public Avatar Map(string role, Transform root, Transform bone)
    {
        string? path = PathOf(root, bone);
        if (path is null)
        {
            Debug.LogWarning($"Avatar '{name}': bone '{bone.gameObject.name}' for role '{role}' is not under '{root.gameObject.name}'; not mapped.");
            return this;
        }
        _paths[role] = path;
        return this;
    }

    /// <summary>A rig made of roles and bones under <paramref name="root"/>.</summary>
    public static Avatar FromBones(string name, Transform root, params (string role, Transform bone)[] bones)
    {
        var a = new Avatar(name);
        foreach (var (role, bone) in bones) a.Map(role, root, bone);
        return a;
    }

    /// <summary>A rig whose roles are the names of bones found anywhere below <paramref name="root"/>.</summary>
    public static Avatar FromNames(string name, Transform root, params string[] roles)
    {
        var a = new Avatar(name);
        foreach (string role in roles)
        {
            Transform? bone = FindByName(root, role);
            if (bone is null) Debug.LogWarning($"Avatar '{name}': no bone named '{role}' under '{root.gameObject.name}'.");
            else a.Map(role, root, bone);
        }
        return a;
    }

    public bool TryGetPath(string role, out string path) => _paths.TryGetValue(role, out path!);

    /// <summary>The bone playing <paramref name="role"/> under <paramref name="root"/>, or null.</summary>
    public Transform? Resolve(Transform root, string role)
    {
        if (!_paths.TryGetValue(role, out string? path)) return null;
        return path.Length == 0 ? root : root.Find(path);
    }

    internal static Transform? FindByName(Transform t, string boneName)
    {
        for (int i = 0; i < t.childCount; i++)
        {
            Transform c = t.GetChild(i);
            if (c.gameObject.name == boneName) return c;
        }
        for (int i = 0; i < t.childCount; i++)
        {
            Transform? found = FindByName(t.GetChild(i), boneName);
            if (found is not null) return found;
        }
        return null;
    }

    private static string? PathOf(Transform root, Transform bone)
    {
        if (bone == root) return "";
        var parts = new List<string>();
        for (Transform? t = bone; t is not null; t = t.parent)
        {
            if (t == root)
            {
                parts.Reverse();
                return string.Join('/', parts);
            }
            parts.Add(t.gameObject.name);
        }
        return null;
    }

    public override string ToString() => name;
}
