namespace Crowbot.Platform.Animation;

/// <summary>
/// One layer of a controller: a state machine whose pose is laid over the layers below it by the layer's
/// weight. An optional mask limits the layer to some bone roles (an attack on the upper body over a walk).
/// </summary>
public sealed class AnimatorControllerLayer
{
    private readonly AnimatorController _owner;
    private float _defaultWeight;
    private AnimatorLayerBlendingMode _blendingMode;
    private string[]? _mask;

    internal AnimatorControllerLayer(string name, float defaultWeight, AnimatorLayerBlendingMode blendingMode, AnimatorController owner)
    {
        this.name = name;
        _owner = owner;
        _defaultWeight = Clamp01(defaultWeight);
        _blendingMode = blendingMode;
        stateMachine = new AnimatorStateMachine(owner);
    }

    public string name { get; }

    public AnimatorStateMachine stateMachine { get; }

    /// <summary>The weight each animator starts with, in [0, 1].</summary>
    public float defaultWeight
    {
        get => _defaultWeight;
        set { _defaultWeight = Clamp01(value); _owner.Touch(); }
    }

    public AnimatorLayerBlendingMode blendingMode
    {
        get => _blendingMode;
        set { _blendingMode = value; _owner.Touch(); }
    }

    /// <summary>Bone roles this layer may move; null for all.</summary>
    public string[]? mask
    {
        get => _mask;
        set { _mask = value is null ? null : (string[])value.Clone(); _owner.Touch(); }
    }

    /// <summary>Shorthand for <c>stateMachine.AddState</c>.</summary>
    public AnimatorState AddState(string stateName, AnimationClip? motion = null) => stateMachine.AddState(stateName, motion);

    private static float Clamp01(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 0f;
}
