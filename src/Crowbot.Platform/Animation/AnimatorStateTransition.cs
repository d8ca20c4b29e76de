namespace Crowbot.Platform.Animation;

/// <summary>
/// A move from one state (or from any state) to <see cref="destinationState"/>. It is taken when every condition
/// holds and, with <see cref="hasExitTime"/>, once the source state has played up to <see cref="exitTime"/>.
/// Triggers tested by the transition are consumed when it is taken. The two poses are cross-faded over
/// <see cref="duration"/> seconds of the animator's time.
/// </summary>
public sealed class AnimatorStateTransition
{
    private readonly List<AnimatorCondition> _conditions = new();
    private readonly AnimatorController? _owner;
    private bool _hasExitTime;
    private float _exitTime = 1f;
    private float _duration = 0.25f;
    private float _offset;
    private bool _canTransitionToSelf;

    internal AnimatorStateTransition(AnimatorState destination, AnimatorController? owner)
    {
        destinationState = destination;
        _owner = owner;
    }

    public AnimatorState destinationState { get; }

    public IReadOnlyList<AnimatorCondition> conditions => _conditions;

    /// <summary>Whether the source state must reach <see cref="exitTime"/> before the transition can be taken.</summary>
    public bool hasExitTime
    {
        get => _hasExitTime;
        set { _hasExitTime = value; Touch(); }
    }

    /// <summary>
    /// Normalised time of the source state. Below 1 on a looping state, the point is reached once in every loop;
    /// otherwise it is an absolute normalised time (1.5 = half way through the second loop).
    /// </summary>
    public float exitTime
    {
        get => _exitTime;
        set { _exitTime = float.IsFinite(value) && value >= 0f ? value : 0f; Touch(); }
    }

    /// <summary>Cross-fade length in seconds of the animator's time; 0 switches at once.</summary>
    public float duration
    {
        get => _duration;
        set { _duration = float.IsFinite(value) && value > 0f ? value : 0f; Touch(); }
    }

    /// <summary>Normalised time at which the destination state starts.</summary>
    public float offset
    {
        get => _offset;
        set { _offset = float.IsFinite(value) && value >= 0f ? value : 0f; Touch(); }
    }

    /// <summary>
    /// Only for transitions from any state: whether it may restart the state that is already current. Off by
    /// default, so that a bool that stays true does not restart its state every frame.
    /// </summary>
    public bool canTransitionToSelf
    {
        get => _canTransitionToSelf;
        set { _canTransitionToSelf = value; Touch(); }
    }

    public AnimatorStateTransition AddCondition(AnimatorConditionMode mode, float threshold, string parameter)
    {
        _conditions.Add(new AnimatorCondition(mode, threshold, parameter));
        Touch();
        return this;
    }

    /// <summary>Taken when the bool parameter has the given value.</summary>
    public AnimatorStateTransition When(string boolParameter, bool value = true) =>
        AddCondition(value ? AnimatorConditionMode.If : AnimatorConditionMode.IfNot, 0f, boolParameter);

    /// <summary>Taken when the trigger is set; taking the transition clears it.</summary>
    public AnimatorStateTransition WhenTriggered(string trigger) => AddCondition(AnimatorConditionMode.If, 0f, trigger);

    public AnimatorStateTransition WhenGreater(string parameter, float threshold) =>
        AddCondition(AnimatorConditionMode.Greater, threshold, parameter);

    public AnimatorStateTransition WhenLess(string parameter, float threshold) =>
        AddCondition(AnimatorConditionMode.Less, threshold, parameter);

    /// <summary>Sets the exit time (and turns it on) for chaining.</summary>
    public AnimatorStateTransition AfterExitTime(float normalizedExitTime)
    {
        exitTime = normalizedExitTime;
        hasExitTime = true;
        return this;
    }

    /// <summary>Sets the cross-fade length in seconds for chaining.</summary>
    public AnimatorStateTransition WithDuration(float seconds)
    {
        duration = seconds;
        return this;
    }

    private void Touch() => _owner?.Touch();
}
