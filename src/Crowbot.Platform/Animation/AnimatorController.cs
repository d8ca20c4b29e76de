using Crowbot.Platform.Core;

namespace Crowbot.Platform.Animation;

/// <summary>
/// An animation controller asset built in code: parameters and layers of state machines. One controller is
/// shared by every animator that plays it; each animator keeps its own parameter values, current states and
/// state behaviour instances. Build it completely before animators use it: a change afterwards restarts the
/// animators that play it from their default states.
/// </summary>
public sealed class AnimatorController
{
    private readonly List<AnimatorControllerParameter> _parameters = new();
    private readonly List<AnimatorControllerLayer> _layers = new();
    private ControllerData? _compiled;
    private int _version;

    public AnimatorController(string name = "Controller") => this.name = name;

    public string name { get; set; }

    public IReadOnlyList<AnimatorControllerParameter> parameters => _parameters;

    public IReadOnlyList<AnimatorControllerLayer> layers => _layers;

    /// <summary>Changes whenever the controller (or one of its states or transitions) is edited.</summary>
    internal int Version => _version;

    public AnimatorControllerParameter AddParameter(string parameterName, AnimatorControllerParameterType type)
    {
        for (int i = 0; i < _parameters.Count; i++)
        {
            if (_parameters[i].name != parameterName) continue;
            Debug.LogWarning($"Controller '{name}' already has a parameter '{parameterName}'; the existing one is returned.");
            return _parameters[i];
        }
        var p = new AnimatorControllerParameter(parameterName, type);
        _parameters.Add(p);
        Touch();
        return p;
    }

    public AnimatorControllerParameter AddBool(string parameterName, bool defaultValue = false)
    {
        var p = AddParameter(parameterName, AnimatorControllerParameterType.Bool);
        p.defaultBool = defaultValue;
        return p;
    }

    public AnimatorControllerParameter AddTrigger(string parameterName) =>
        AddParameter(parameterName, AnimatorControllerParameterType.Trigger);

    public AnimatorControllerParameter AddFloat(string parameterName, float defaultValue = 0f)
    {
        var p = AddParameter(parameterName, AnimatorControllerParameterType.Float);
        p.defaultFloat = defaultValue;
        return p;
    }

    public AnimatorControllerParameter AddInt(string parameterName, int defaultValue = 0)
    {
        var p = AddParameter(parameterName, AnimatorControllerParameterType.Int);
        p.defaultInt = defaultValue;
        return p;
    }

    /// <summary>Adds a layer on top of the existing ones. Layer 0 is the base layer.</summary>
    public AnimatorControllerLayer AddLayer(string layerName, float defaultWeight = 1f,
        AnimatorLayerBlendingMode blendingMode = AnimatorLayerBlendingMode.Override)
    {
        var layer = new AnimatorControllerLayer(layerName, defaultWeight, blendingMode, this);
        _layers.Add(layer);
        Touch();
        return layer;
    }

    internal void Touch()
    {
        _version++;
        _compiled = null;
    }

    /// <summary>The lookup tables animators run on, rebuilt after an edit.</summary>
    internal ControllerData Compiled => _compiled ??= ControllerData.Build(this, _version);
}
