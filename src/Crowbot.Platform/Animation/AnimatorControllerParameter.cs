namespace Crowbot.Platform.Animation;

/// <summary>One named parameter of an <see cref="AnimatorController"/>, with the value each animator starts with.</summary>
public sealed class AnimatorControllerParameter
{
    public AnimatorControllerParameter(string name, AnimatorControllerParameterType type)
    {
        this.name = name;
        this.type = type;
        nameHash = Animator.StringToHash(name);
    }

    public string name { get; }

    public int nameHash { get; }

    public AnimatorControllerParameterType type { get; }

    public float defaultFloat;
    public int defaultInt;
    public bool defaultBool;
}
