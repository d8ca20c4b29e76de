namespace Crowbot.Platform.Animation;

/// <summary>The states of one layer, the state the layer starts in, and the transitions that leave any state.</summary>
public sealed class AnimatorStateMachine
{
    private readonly List<AnimatorState> _states = new();
    private readonly List<AnimatorStateTransition> _anyStateTransitions = new();
    private readonly AnimatorController? _owner;
    private AnimatorState? _defaultState;

    internal AnimatorStateMachine(AnimatorController? owner) => _owner = owner;

    public IReadOnlyList<AnimatorState> states => _states;

    public IReadOnlyList<AnimatorStateTransition> anyStateTransitions => _anyStateTransitions;

    /// <summary>The state a layer enters when its animator starts; the first state added unless set.</summary>
    public AnimatorState? defaultState
    {
        get => _defaultState;
        set
        {
            if (value is not null && !_states.Contains(value))
            {
                Core.Debug.LogWarning($"State '{value.name}' does not belong to this state machine; default state unchanged.");
                return;
            }
            _defaultState = value;
            Touch();
        }
    }

    /// <summary>Adds a state; a name already used in this machine returns the existing state (and logs).</summary>
    public AnimatorState AddState(string name, AnimationClip? motion = null)
    {
        AnimatorState? existing = FindState(name);
        if (existing is not null)
        {
            Core.Debug.LogWarning($"State '{name}' already exists in this state machine; the existing one is returned.");
            return existing;
        }
        var s = new AnimatorState(name, motion, _owner);
        _states.Add(s);
        _defaultState ??= s;
        Touch();
        return s;
    }

    public AnimatorStateTransition AddAnyStateTransition(AnimatorState destination)
    {
        var t = new AnimatorStateTransition(destination, _owner);
        _anyStateTransitions.Add(t);
        Touch();
        return t;
    }

    public AnimatorState? FindState(string name)
    {
        for (int i = 0; i < _states.Count; i++)
        {
            if (_states[i].name == name) return _states[i];
        }
        return null;
    }

    private void Touch() => _owner?.Touch();
}
