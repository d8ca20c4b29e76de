namespace Crowbot.Platform.Animation;

/// <summary>
/// A state of a layer's state machine: the clip it plays, at what speed, its outgoing transitions and the state
/// behaviours attached to it. The behaviours added here are templates; every animator gets its own copies.
/// </summary>
public sealed class AnimatorState
{
    private readonly List<AnimatorStateTransition> _transitions = new();
    private readonly List<StateMachineBehaviour> _behaviours = new();
    private readonly AnimatorController? _owner;
    private AnimationClip? _motion;
    private float _speed = 1f;
    private string? _speedParameter;
    private string _tag = "";

    internal AnimatorState(string name, AnimationClip? motion, AnimatorController? owner)
    {
        this.name = name;
        nameHash = Animator.StringToHash(name);
        _motion = motion;
        _owner = owner;
    }

    public string name { get; }

    public int nameHash { get; }

    /// <summary>The clip the state plays; a state without one lasts one second and moves nothing.</summary>
    public AnimationClip? motion
    {
        get => _motion;
        set { _motion = value; Touch(); }
    }

    /// <summary>Playback speed of the state; negative values count as 0.</summary>
    public float speed
    {
        get => _speed;
        set { _speed = float.IsFinite(value) && value > 0f ? value : 0f; Touch(); }
    }

    /// <summary>Optional float parameter that multiplies <see cref="speed"/> (a walk that follows the movement speed).</summary>
    public string? speedParameter
    {
        get => _speedParameter;
        set { _speedParameter = value; Touch(); }
    }

    public string tag
    {
        get => _tag;
        set => _tag = value ?? "";
    }

    public IReadOnlyList<AnimatorStateTransition> transitions => _transitions;

    public IReadOnlyList<StateMachineBehaviour> behaviours => _behaviours;

    public AnimatorStateTransition AddTransition(AnimatorState destination)
    {
        var t = new AnimatorStateTransition(destination, _owner);
        _transitions.Add(t);
        Touch();
        return t;
    }

    /// <summary>Attaches a new behaviour template; set its fields on the returned object.</summary>
    public T AddStateMachineBehaviour<T>() where T : StateMachineBehaviour, new()
    {
        var b = new T();
        _behaviours.Add(b);
        Touch();
        return b;
    }

    public StateMachineBehaviour AddStateMachineBehaviour(StateMachineBehaviour template)
    {
        _behaviours.Add(template);
        Touch();
        return template;
    }

    private void Touch() => _owner?.Touch();

    public override string ToString() => name;
}
