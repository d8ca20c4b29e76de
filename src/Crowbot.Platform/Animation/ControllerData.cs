/*
 * Flattens an AnimatorController into arrays and dictionaries, so that names are resolved once
 * here and later lookups work by index. Build fills the parameter tables first, then each layer's
 * states, then the transitions between them, and last the layer masks; each step reads indices the
 * earlier ones assigned. Parameter slots and role indices are shared by the whole controller,
 * while state indices count within one layer. Speeds, thresholds and transition settings are
 * copied as they stand during the build, so a later edit of the controller shows up only in a
 * newly built table. Bad references are logged and left out or replaced by -1 instead of throwing.
 */
using Crowbot.Platform.Core;

namespace Crowbot.Platform.Animation;

/// <summary>
/// A controller turned into index tables: parameters and states looked up by name or hash without allocating,
/// transition conditions pointing at parameter slots, and every bone role the controller's clips move.
/// </summary>
internal sealed class ControllerData
{
    /// <summary>
    /// Stored as the caller passed it; Build does not compute or check it.
    /// </summary>
    public int version;
    public AnimatorControllerParameter[] parameters = Array.Empty<AnimatorControllerParameter>();
    public readonly Dictionary<string, int> parameterByName = new();
    public readonly Dictionary<int, int> parameterByHash = new();
    public LayerData[] layers = Array.Empty<LayerData>();
    /// <summary>
    /// Position in this array is the role index used by StateData.trackRoles and LayerData.mask.
    /// </summary>
    public string[] roles = Array.Empty<string>();

    public static ControllerData Build(AnimatorController controller, int version)
    {
        var d = new ControllerData { version = version };
        d.parameters = new AnimatorControllerParameter[controller.parameters.Count];
        for (int i = 0; i < d.parameters.Length; i++)
        {
            var p = controller.parameters[i];
            d.parameters[i] = p;
            d.parameterByName[p.name] = i;
            d.parameterByHash.TryAdd(p.nameHash, i);
        }

        // Declared outside the layer loop so that a role gets one index across all layers. If the
        // first clip's tracks drive Hips, Spine, Hips, they get 0, 1, 0; a clip in a later layer
        // driving Spine and Head gets 1, 2.
        var roleIndex = new Dictionary<string, int>();
        var roleList = new List<string>();
        d.layers = new LayerData[controller.layers.Count];
        for (int li = 0; li < d.layers.Length; li++)
        {
            var layer = controller.layers[li];
            var sm = layer.stateMachine;
            var ld = new LayerData { layer = layer, index = li };
            ld.states = new StateData[sm.states.Count];
            var stateIndex = new Dictionary<AnimatorState, int>();
            for (int si = 0; si < ld.states.Length; si++)
            {
                AnimatorState s = sm.states[si];
                stateIndex[s] = si;
                string fullName = layer.name + "." + s.name;
                var sd = new StateData
                {
                    state = s,
                    index = si,
                    fullPathHash = Animator.StringToHash(fullName),
                    clip = s.motion,
                    speed = s.speed,
                    tagHash = Animator.StringToHash(s.tag),
                };
                sd.clipVersion = s.motion?.Version ?? 0;
                // Short and full names share one table, so both "Walk" and "Base.Walk" find the
                // state. TryAdd keeps the earlier entry when two keys coincide.
                ld.stateByName.TryAdd(s.name, si);
                ld.stateByName.TryAdd(fullName, si);
                ld.stateByHash.TryAdd(s.nameHash, si);
                ld.stateByHash.TryAdd(sd.fullPathHash, si);
                // Stays -1 when no parameter is named, the name is unknown or its type is not
                // float; only a name that fails to resolve is logged below.
                sd.speedParameter = s.speedParameter is { } sp && d.parameterByName.TryGetValue(sp, out int spi) &&
                                    d.parameters[spi].type == AnimatorControllerParameterType.Float
                    ? spi
                    : -1;
                if (s.speedParameter is not null && sd.speedParameter < 0)
                {
                    Debug.LogWarning($"Controller '{controller.name}': state '{s.name}' names speed parameter '{s.speedParameter}', which is not a float parameter.");
                }
                var tracks = s.motion?.tracks;
                sd.trackRoles = new int[tracks?.Count ?? 0];
                for (int ti = 0; ti < sd.trackRoles.Length; ti++)
                {
                    string role = tracks![ti].bone;
                    if (!roleIndex.TryGetValue(role, out int ri))
                    {
                        ri = roleList.Count;
                        roleIndex[role] = ri;
                        roleList.Add(role);
                    }
                    sd.trackRoles[ti] = ri;
                }
                // Holds the controller's own template objects, not copies, so writing to one of
                // them would change the template.
                sd.templates = new StateMachineBehaviour[s.behaviours.Count];
                for (int bi = 0; bi < sd.templates.Length; bi++) sd.templates[bi] = s.behaviours[bi];
                ld.states[si] = sd;
            }
            // Falls back to the first state when the default is unset or not in this layer, and to
            // -1 when the layer has no states.
            ld.defaultState = sm.defaultState is { } def && stateIndex.TryGetValue(def, out int di) ? di : (ld.states.Length > 0 ? 0 : -1);
            // Needs a second pass: a transition may lead to a state later in the list, and
            // stateIndex is complete only now.
            for (int si = 0; si < ld.states.Length; si++)
            {
                var src = sm.states[si].transitions;
                ld.states[si].transitions = BuildTransitions(controller, d, src, stateIndex, sm.states[si].name);
            }
            ld.anyState = BuildTransitions(controller, d, sm.anyStateTransitions, stateIndex, "Any State");
            d.layers[li] = ld;
        }
        d.roles = roleList.ToArray();

        // Runs after all layers because a mask has one flag per role of the whole controller, and
        // later layers may still add roles. A null mask stays null, an empty one allows no role,
        // and mask names that no clip drives are skipped.
        for (int li = 0; li < d.layers.Length; li++)
        {
            string[]? mask = d.layers[li].layer.mask;
            if (mask is null) continue;
            var allowed = new bool[d.roles.Length];
            foreach (string role in mask)
            {
                if (roleIndex.TryGetValue(role, out int ri)) allowed[ri] = true;
            }
            d.layers[li].mask = allowed;
        }
        return d;
    }

    /// <summary>
    /// Resolves transitions to indices, keeping their order in the source list. The result can be
    /// shorter than the source, so an index into it need not match the controller's list.
    /// </summary>
    private static TransitionData[] BuildTransitions(AnimatorController controller, ControllerData d,
        IReadOnlyList<AnimatorStateTransition> source, Dictionary<AnimatorState, int> stateIndex, string from)
    {
        var list = new List<TransitionData>(source.Count);
        foreach (AnimatorStateTransition t in source)
        {
            if (!stateIndex.TryGetValue(t.destinationState, out int dest))
            {
                Debug.LogWarning($"Controller '{controller.name}': a transition from '{from}' leads to '{t.destinationState.name}', " +
                                 "which is in another layer; it is ignored.");
                continue;
            }
            var conds = new List<ConditionData>(t.conditions.Count);
            bool usable = true;
            foreach (AnimatorCondition c in t.conditions)
            {
                if (!d.parameterByName.TryGetValue(c.parameter ?? "", out int pi))
                {
                    Debug.LogWarning($"Controller '{controller.name}': a transition from '{from}' tests unknown parameter '{c.parameter}'; " +
                                     "it is never taken.");
                    // One unknown parameter discards the whole transition; dropping just the
                    // condition would let the transition fire on fewer tests than it was given.
                    // The loop goes on so that every unknown name is logged.
                    usable = false;
                    continue;
                }
                conds.Add(new ConditionData
                {
                    parameter = pi,
                    mode = c.mode,
                    threshold = c.threshold,
                    type = d.parameters[pi].type,
                });
            }
            if (!usable) continue;
            list.Add(new TransitionData
            {
                source = t,
                destination = dest,
                conditions = conds.ToArray(),
                hasExitTime = t.hasExitTime,
                exitTime = t.exitTime,
                duration = t.duration,
                offset = t.offset,
                canTransitionToSelf = t.canTransitionToSelf,
            });
        }
        return list.ToArray();
    }
}

internal sealed class LayerData
{
    public AnimatorControllerLayer layer = null!;
    public int index;
    public StateData[] states = Array.Empty<StateData>();
    public int defaultState = -1;
    public TransitionData[] anyState = Array.Empty<TransitionData>();
    /// <summary>
    /// Indexed by role index; null when the layer has no mask.
    /// </summary>
    public bool[]? mask;
    public readonly Dictionary<string, int> stateByName = new();
    public readonly Dictionary<int, int> stateByHash = new();
}

internal sealed class StateData
{
    public AnimatorState state = null!;
    public int index;
    public int fullPathHash;
    public int tagHash;
    public AnimationClip? clip;
    /// <summary>
    /// The clip's Version at build time, or 0 without a clip.
    /// </summary>
    public int clipVersion;
    public float speed = 1f;
    public int speedParameter = -1;
    public int[] trackRoles = Array.Empty<int>();
    public TransitionData[] transitions = Array.Empty<TransitionData>();
    public StateMachineBehaviour[] templates = Array.Empty<StateMachineBehaviour>();

    /// <summary>Seconds one pass through the state takes at speed 1.</summary>
    public float length => clip?.length ?? 1f;

    /// <summary>
    /// Read from the clip on each access, like length, unlike the speed copied at build time.
    /// </summary>
    public bool loop => clip?.isLooping ?? false;
}

internal sealed class TransitionData
{
    /// <summary>
    /// Keeps the link to the controller's transition, whose settings are copied into the fields
    /// below.
    /// </summary>
    public AnimatorStateTransition source = null!;
    /// <summary>
    /// Index into the states of the layer that holds this transition.
    /// </summary>
    public int destination;
    public ConditionData[] conditions = Array.Empty<ConditionData>();
    public bool hasExitTime;
    public float exitTime;
    public float duration;
    public float offset;
    public bool canTransitionToSelf;
}

internal struct ConditionData
{
    public int parameter;
    public AnimatorConditionMode mode;
    public float threshold;
    /// <summary>
    /// Kept beside the mode because When and WhenTriggered both record If, so the mode alone cannot
    /// tell a bool from a trigger.
    /// </summary>
    public AnimatorControllerParameterType type;
}
