using Crowbot.Platform.Core;

namespace Crowbot.Platform.Animation;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on the bones of its scene object. The controller and the rig
/// (<see cref="avatar"/>) are shared assets; parameter values, current states and state behaviour instances
/// belong to this animator alone, so copies made with Instantiate run independently.
/// <para>
/// The animator runs at the animation point of the frame (after routines and scheduled calls, before
/// LateUpdate), on game time unless <see cref="updateMode"/> says otherwise, scaled by <see cref="speed"/>.
/// Per layer and frame, in this order: a state requested by Play or CrossFade since the last frame is entered
/// (the layer enters its default state the first time instead, unless a state was requested); otherwise the
/// current state's time advances and the clip events passed on the way fire, then at most one transition is
/// taken (Any State transitions first, then the current state's own in the order they were added), and if
/// none is taken the current state's behaviours get OnStateUpdate. A state entered in a frame starts at its
/// start time and advances from the next frame. When all layers have run, the bones are posed.
/// </para>
/// <para>
/// While the time scale is 0 a game-time animator stands still: times, cross-fades and events do not move,
/// but the state machine is still looked at, so a transition on a condition (or a Play call) still switches
/// state, and state behaviours still get OnStateUpdate (seeing a frame time of 0). A layer of weight 0 runs
/// its state machine and behaviours but moves no bone and fires no clip events. The base layer's weight is
/// honoured too: at 0 the bones fall back to their rest pose.
/// </para>
/// Unknown state, parameter and layer names are reported once per animator and name, and then ignored.
/// </summary>
public sealed class Animator : Behaviour
{
    private AnimatorController? _controller;
    private Avatar? _avatar;

    /// <summary>Multiplies the animator's time; 0 or less stands it still.</summary>
    public float speed = 1f;

    public AnimatorUpdateMode updateMode = AnimatorUpdateMode.Normal;

    /// <summary>When false (the default), deactivating the animator makes it start afresh when it is activated again.</summary>
    public bool keepAnimatorStateOnDisable;

    [NonSerialized] private AnimatorPlayback? _playback;
    [NonSerialized] private HashSet<(MissingKind, int)>? _reported;
    [NonSerialized] private bool _needsReset;
    [NonSerialized] internal int systemSlot = -1;

    /// <summary>The controller this animator plays. Changing it starts the new one afresh.</summary>
    public AnimatorController? runtimeAnimatorController
    {
        get => _controller;
        set
        {
            if (ReferenceEquals(_controller, value)) return;
            _playback?.RestoreRestPose();
            _playback = null;
            _controller = value;
            if (awoken) EnsurePlayback();
        }
    }

    /// <summary>
    /// The rig that says which transform plays each bone role; null finds bones by name below this object.
    /// Giving another rig puts the old rig's bones back to their rest pose and binds the clips to the new bones.
    /// </summary>
    public Avatar? avatar
    {
        get => _avatar;
        set
        {
            _avatar = value;
            if (_playback is { isBound: true } pb) pb.Bind();
        }
    }

    internal AnimatorPlayback? CurrentPlayback => _playback;

    public bool isInitialized => _playback is not null;

    public int layerCount => _controller?.layers.Count ?? 0;

    public int parameterCount => _controller?.parameters.Count ?? 0;

    public IReadOnlyList<AnimatorControllerParameter> parameters =>
        _controller?.parameters ?? Array.Empty<AnimatorControllerParameter>();

    /// <summary>A stable 32-bit hash of a state or parameter name (FNV-1a over the characters).</summary>
    public static int StringToHash(string name)
    {
        if (name is null) return 0;
        uint h = 2166136261;
        for (int i = 0; i < name.Length; i++)
        {
            h ^= name[i];
            h *= 16777619;
        }
        return (int)h;
    }

    // ---- lifecycle ----

    protected override void Awake() => EnsurePlayback();

    protected override void OnEnable()
    {
        if (_needsReset)
        {
            _needsReset = false;
            _playback?.ResetState();
        }
        OwnWorld.GetSystem<AnimationSystem>().Register(this);
    }

    protected override void OnDisable()
    {
        OwnWorld.FindSystem<AnimationSystem>()?.Unregister(this);
        if (!keepAnimatorStateOnDisable) _needsReset = true;
    }

    internal void Tick(float scaledDeltaTime, float unscaledDeltaTime)
    {
        AnimatorPlayback? pb = EnsurePlayback();
        if (pb is null) return;
        float dt = updateMode == AnimatorUpdateMode.UnscaledTime ? unscaledDeltaTime : scaledDeltaTime;
        float s = speed > 0f && float.IsFinite(speed) ? speed : 0f;
        pb.Evaluate(dt * s);
    }

    /// <summary>Runs the animator by <paramref name="deltaTime"/> seconds now (scaled by <see cref="speed"/>), outside the frame.</summary>
    public void Update(float deltaTime)
    {
        if (!isActiveAndEnabled || !(deltaTime >= 0f)) return;
        Tick(deltaTime, deltaTime);
    }

    /// <summary>Records the current local poses of the bones as their rest poses (after a model was rebuilt).</summary>
    public void Rebind() => EnsurePlayback()?.Bind();

    private AnimatorPlayback? EnsurePlayback()
    {
        AnimatorController? c = _controller;
        if (c is null) return null;
        if (_playback is null || _playback.data.version != c.Version)
        {
            bool wasBound = _playback?.isBound ?? false;
            _playback?.RestoreRestPose();
            _playback = new AnimatorPlayback(this, c);
            if (wasBound) _playback.Bind();
        }
        return _playback;
    }

    // ---- parameters ----

    public void SetBool(string name, bool value)
    {
        int p = Param(name, AnimatorControllerParameterType.Bool);
        if (p >= 0) _playback!.values[p].b = value;
    }

    public void SetBool(int id, bool value)
    {
        int p = Param(id, AnimatorControllerParameterType.Bool);
        if (p >= 0) _playback!.values[p].b = value;
    }

    public bool GetBool(string name)
    {
        int p = Param(name, AnimatorControllerParameterType.Bool);
        return p >= 0 && _playback!.values[p].b;
    }

    public bool GetBool(int id)
    {
        int p = Param(id, AnimatorControllerParameterType.Bool);
        return p >= 0 && _playback!.values[p].b;
    }

    public void SetFloat(string name, float value)
    {
        int p = Param(name, AnimatorControllerParameterType.Float);
        if (p >= 0) _playback!.values[p].f = value;
    }

    public void SetFloat(int id, float value)
    {
        int p = Param(id, AnimatorControllerParameterType.Float);
        if (p >= 0) _playback!.values[p].f = value;
    }

    public float GetFloat(string name)
    {
        int p = Param(name, AnimatorControllerParameterType.Float);
        return p >= 0 ? _playback!.values[p].f : 0f;
    }

    public float GetFloat(int id)
    {
        int p = Param(id, AnimatorControllerParameterType.Float);
        return p >= 0 ? _playback!.values[p].f : 0f;
    }

    public void SetInteger(string name, int value)
    {
        int p = Param(name, AnimatorControllerParameterType.Int);
        if (p >= 0) _playback!.values[p].i = value;
    }

    public void SetInteger(int id, int value)
    {
        int p = Param(id, AnimatorControllerParameterType.Int);
        if (p >= 0) _playback!.values[p].i = value;
    }

    public int GetInteger(string name)
    {
        int p = Param(name, AnimatorControllerParameterType.Int);
        return p >= 0 ? _playback!.values[p].i : 0;
    }

    public int GetInteger(int id)
    {
        int p = Param(id, AnimatorControllerParameterType.Int);
        return p >= 0 ? _playback!.values[p].i : 0;
    }

    /// <summary>Sets a trigger; it stays set until a transition that tests it is taken, or until reset.</summary>
    public void SetTrigger(string name)
    {
        int p = Param(name, AnimatorControllerParameterType.Trigger);
        if (p >= 0) _playback!.values[p].b = true;
    }

    public void SetTrigger(int id)
    {
        int p = Param(id, AnimatorControllerParameterType.Trigger);
        if (p >= 0) _playback!.values[p].b = true;
    }

    public void ResetTrigger(string name)
    {
        int p = Param(name, AnimatorControllerParameterType.Trigger);
        if (p >= 0) _playback!.values[p].b = false;
    }

    public void ResetTrigger(int id)
    {
        int p = Param(id, AnimatorControllerParameterType.Trigger);
        if (p >= 0) _playback!.values[p].b = false;
    }

    /// <summary>Whether a trigger is set (waiting to be consumed).</summary>
    public bool IsTriggerSet(string name)
    {
        int p = Param(name, AnimatorControllerParameterType.Trigger);
        return p >= 0 && _playback!.values[p].b;
    }

    private int Param(string name, AnimatorControllerParameterType type)
    {
        AnimatorPlayback? pb = Playback();
        if (pb is null) return -1;
        if (name is null || !pb.data.parameterByName.TryGetValue(name, out int i))
        {
            if (FirstReport(MissingKind.Parameter, StringToHash(name!)))
            {
                Warn($"no parameter '{name}' in controller '{_controller!.name}'");
            }
            return -1;
        }
        return CheckType(pb, i, type);
    }

    private int Param(int id, AnimatorControllerParameterType type)
    {
        AnimatorPlayback? pb = Playback();
        if (pb is null) return -1;
        if (!pb.data.parameterByHash.TryGetValue(id, out int i))
        {
            if (FirstReport(MissingKind.Parameter, id)) Warn($"no parameter with hash {id} in controller '{_controller!.name}'");
            return -1;
        }
        return CheckType(pb, i, type);
    }

    private int CheckType(AnimatorPlayback pb, int i, AnimatorControllerParameterType type)
    {
        AnimatorControllerParameter p = pb.data.parameters[i];
        if (p.type == type) return i;
        if (FirstReport(MissingKind.Parameter, p.nameHash ^ (int)type * 0x3f1))
        {
            Warn($"parameter '{p.name}' is a {p.type}, not a {type}");
        }
        return -1;
    }

    private AnimatorPlayback? Playback()
    {
        AnimatorPlayback? pb = EnsurePlayback();
        if (pb is null && FirstReport(MissingKind.Controller, 0)) Warn("has no controller to play");
        return pb;
    }

    // ---- states ----

    /// <summary>
    /// Switches to a state at once (no cross-fade), at the next animation point. The current state is left
    /// and the new one entered even when they are the same, so playing a state again restarts it and its
    /// events. <paramref name="layer"/> -1 means the first layer that has a state of that name; the name may be
    /// "State" or "Layer.State".
    /// </summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = 0f) =>
        Request(stateName, StringToHash(stateName), true, layer, normalizedTime, PendingKind.Play, 0f);

    public void Play(int stateNameHash, int layer = -1, float normalizedTime = 0f) =>
        Request(null, stateNameHash, false, layer, normalizedTime, PendingKind.Play, 0f);

    /// <summary>Like <see cref="Play(string,int,float)"/>, cross-fading from the current pose over <paramref name="transitionDuration"/> seconds.</summary>
    public void CrossFade(string stateName, float transitionDuration, int layer = -1, float normalizedTime = 0f) =>
        Request(stateName, StringToHash(stateName), true, layer, normalizedTime, PendingKind.CrossFade, transitionDuration);

    public void CrossFade(int stateNameHash, float transitionDuration, int layer = -1, float normalizedTime = 0f) =>
        Request(null, stateNameHash, false, layer, normalizedTime, PendingKind.CrossFade, transitionDuration);

    /// <summary>Same as <see cref="CrossFade(string,float,int,float)"/>: durations here are always in seconds.</summary>
    public void CrossFadeInFixedTime(string stateName, float transitionDuration, int layer = -1, float normalizedTime = 0f) =>
        CrossFade(stateName, transitionDuration, layer, normalizedTime);

    private void Request(string? name, int hash, bool byName, int layer, float normalizedTime, PendingKind kind, float fade)
    {
        AnimatorPlayback? pb = Playback();
        if (pb is null) return;
        if (byName && name is null)
        {
            if (FirstReport(MissingKind.State, 0)) Warn("asked to play a state without a name");
            return;
        }
        if (layer < -1 || layer >= pb.layers.Length)
        {
            if (FirstReport(MissingKind.Layer, layer)) Warn($"has no layer {layer}");
            return;
        }
        int foundLayer = -1, foundState = -1;
        for (int li = layer < 0 ? 0 : layer; li < pb.layers.Length; li++)
        {
            LayerData ld = pb.data.layers[li];
            bool found = byName ? ld.stateByName.TryGetValue(name!, out foundState) : ld.stateByHash.TryGetValue(hash, out foundState);
            if (found)
            {
                foundLayer = li;
                break;
            }
            if (layer >= 0) break;
        }
        if (foundLayer < 0)
        {
            if (FirstReport(MissingKind.State, hash))
            {
                string what = byName ? $"'{name}'" : $"with hash {hash}";
                Warn(layer < 0 ? $"has no state {what} in any layer" : $"has no state {what} in layer {layer}");
            }
            return;
        }
        LayerPlayback l = pb.layers[foundLayer];
        l.pending = kind;
        l.pendingState = foundState;
        l.pendingTime = float.IsFinite(normalizedTime) && normalizedTime > 0f ? normalizedTime : 0f;
        l.pendingFade = float.IsFinite(fade) && fade > 0f ? fade : 0f;
    }

    public bool HasState(int layer, int stateNameHash)
    {
        AnimatorPlayback? pb = EnsurePlayback();
        return pb is not null && layer >= 0 && layer < pb.layers.Length && pb.data.layers[layer].stateByHash.ContainsKey(stateNameHash);
    }

    /// <summary>
    /// The state a layer is in. During a cross-fade this is already the state faded to (whose behaviours
    /// run); <see cref="IsInTransition"/> tells that the old pose is still fading out. Before the animator's
    /// first frame it is the layer's default state at time 0.
    /// </summary>
    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layerIndex)
    {
        AnimatorPlayback? pb = Playback();
        if (pb is null || !ValidLayer(pb, layerIndex)) return default;
        LayerPlayback l = pb.layers[layerIndex];
        int si = l.current >= 0 ? l.current : l.started ? -1 : pb.data.layers[layerIndex].defaultState;
        return si < 0 ? default : pb.Info(layerIndex, si, l.current >= 0 ? l.time : 0);
    }

    public bool IsInTransition(int layerIndex)
    {
        AnimatorPlayback? pb = Playback();
        return pb is not null && ValidLayer(pb, layerIndex) && pb.layers[layerIndex].ghost >= 0;
    }

    // ---- layers ----

    public void SetLayerWeight(int layerIndex, float weight)
    {
        AnimatorPlayback? pb = Playback();
        if (pb is null || !ValidLayer(pb, layerIndex)) return;
        pb.layers[layerIndex].weight = float.IsFinite(weight) ? Math.Clamp(weight, 0f, 1f) : 0f;
    }

    public float GetLayerWeight(int layerIndex)
    {
        AnimatorPlayback? pb = Playback();
        return pb is not null && ValidLayer(pb, layerIndex) ? pb.layers[layerIndex].weight : 0f;
    }

    /// <summary>The index of the layer with that name, or -1.</summary>
    public int GetLayerIndex(string layerName)
    {
        AnimatorController? c = _controller;
        if (c is null) return -1;
        for (int i = 0; i < c.layers.Count; i++)
        {
            if (c.layers[i].name == layerName) return i;
        }
        return -1;
    }

    public string GetLayerName(int layerIndex) =>
        _controller is { } c && layerIndex >= 0 && layerIndex < c.layers.Count ? c.layers[layerIndex].name : "";

    private bool ValidLayer(AnimatorPlayback pb, int layerIndex)
    {
        if (layerIndex >= 0 && layerIndex < pb.layers.Length) return true;
        if (FirstReport(MissingKind.Layer, layerIndex)) Warn($"has no layer {layerIndex}");
        return false;
    }

    // ---- behaviours and bones ----

    /// <summary>This animator's own instance of the first state behaviour of type T, or null.</summary>
    public T? GetBehaviour<T>() where T : StateMachineBehaviour
    {
        AnimatorPlayback? pb = EnsurePlayback();
        if (pb is null) return null;
        foreach (LayerPlayback l in pb.layers)
        {
            foreach (StateMachineBehaviour[] bs in l.behaviours)
            {
                foreach (StateMachineBehaviour b in bs)
                {
                    if (b is T t) return t;
                }
            }
        }
        return null;
    }

    public T[] GetBehaviours<T>() where T : StateMachineBehaviour
    {
        var list = new List<T>();
        AnimatorPlayback? pb = EnsurePlayback();
        if (pb is null) return Array.Empty<T>();
        foreach (LayerPlayback l in pb.layers)
        {
            foreach (StateMachineBehaviour[] bs in l.behaviours)
            {
                foreach (StateMachineBehaviour b in bs)
                {
                    if (b is T t) list.Add(t);
                }
            }
        }
        return list.ToArray();
    }

    /// <summary>The transform bound to a bone role that the controller's clips move, or null.</summary>
    public Transform? GetBoneTransform(string role)
    {
        AnimatorPlayback? pb = EnsurePlayback();
        if (pb is null) return null;
        if (!pb.isBound && awoken) pb.Bind();
        return pb.BoneFor(role);
    }

    // ---- reports ----

    internal bool FirstReport(MissingKind kind, int key) => (_reported ??= new()).Add((kind, key));

    internal void ReportMissing(MissingKind kind, string name, string message)
    {
        int key = StringToHash(name) ^ (_avatar is null ? 0 : StringToHash(_avatar.name) * 31);
        if (FirstReport(kind, key)) Warn(message);
    }

    private void Warn(string message) => Debug.LogWarning($"'{gameObject?.name}' animator: {message}.");
}
