/*
 * Runs an animation controller for a single animator, from parameter values to bone transforms.
 * Each Evaluate call binds the bones if needed, then takes the layers in order: start or requested
 * switch first, otherwise time, events, transitions and update callbacks. After that it blends the
 * layers' samples into offsets from the rest pose and writes them to the bones. States, parameters
 * and roles are indices into the compiled controller tables, and the per-layer record carries time
 * and fade progress from frame to frame. Callbacks and event receivers can disable the animator or
 * replace its playback, so the code checks Live after calling them and stops if it fails.
 */
using System.Numerics;
using Crowbot.Platform.Core;

namespace Crowbot.Platform.Animation;

/// <summary>
/// One animator's run-time side of a controller: parameter values, what each layer plays, the state behaviour
/// instances, the bound bones with their rest poses and the pose buffers. Nothing here is shared between
/// animators, and nothing is allocated per frame.
/// </summary>
internal sealed class AnimatorPlayback
{
    /// <summary>A frame that covers more passes of a looping clip than this fires the events of the last ones only.</summary>
    public const int MaxEventPassesPerFrame = 16;

    private readonly Animator _animator;
    public readonly AnimatorController controller;
    /// <summary>
    /// The compiled tables as they were at construction. An edit makes the controller build new
    /// tables, while this playback keeps the ones its array sizes and indices came from.
    /// </summary>
    public readonly ControllerData data;
    public readonly ParamValue[] values;
    public readonly LayerPlayback[] layers;

    /// <summary>
    /// Slot r in this and the other bone arrays belongs to data.roles[r]. A role whose bone was not
    /// found stays null and is skipped when posing.
    /// </summary>
    private readonly Transform?[] _bones;
    private readonly Vector3[] _restPosition;
    private readonly Quaternion[] _restRotation;
    /// <summary>
    /// _pose gathers the blended offsets of the layers so far; the b buffers hold the sample of the
    /// current state and the a buffers that of the state being faded out. They are reused for each
    /// layer.
    /// </summary>
    private readonly Vector3[] _pose, _aPos, _bPos;
    private readonly Quaternion[] _poseRot, _aRot, _bRot;
    /// <summary>
    /// Coverage per role: 1 where the sampled clip has a track for the role, 0 where it leaves the
    /// bone to the layers below.
    /// </summary>
    private readonly float[] _aCov, _bCov;
    private bool _bound;

    public AnimatorPlayback(Animator animator, AnimatorController controller)
    {
        _animator = animator;
        this.controller = controller;
        data = controller.Compiled;
        values = new ParamValue[data.parameters.Length];
        layers = new LayerPlayback[data.layers.Length];
        for (int li = 0; li < layers.Length; li++)
        {
            LayerData ld = data.layers[li];
            var lp = new LayerPlayback { behaviours = new StateMachineBehaviour[ld.states.Length][] };
            for (int si = 0; si < ld.states.Length; si++)
            {
                StateMachineBehaviour[] templates = ld.states[si].templates;
                var own = new StateMachineBehaviour[templates.Length];
                // The controller's behaviours serve as templates; copying them lets each animator
                // keep its own field values in them.
                for (int bi = 0; bi < own.Length; bi++) own[bi] = BehaviourCopier.Copy(templates[bi]);
                lp.behaviours[si] = own;
            }
            layers[li] = lp;
        }
        int n = data.roles.Length;
        _bones = new Transform?[n];
        _restPosition = new Vector3[n];
        _restRotation = new Quaternion[n];
        _pose = new Vector3[n];
        _aPos = new Vector3[n];
        _bPos = new Vector3[n];
        _poseRot = new Quaternion[n];
        _aRot = new Quaternion[n];
        _bRot = new Quaternion[n];
        _aCov = new float[n];
        _bCov = new float[n];
        ResetState();
    }

    public bool isBound => _bound;

    /// <summary>Parameters back to their defaults, every layer back to its default weight and to the start.</summary>
    public void ResetState()
    {
        for (int i = 0; i < values.Length; i++)
        {
            var p = data.parameters[i];
            // The bool default is taken for Bool parameters only, so a trigger starts unset even
            // if its defaultBool was set.
            values[i] = new ParamValue { f = p.defaultFloat, i = p.defaultInt, b = p.type == AnimatorControllerParameterType.Bool && p.defaultBool };
        }
        for (int li = 0; li < layers.Length; li++)
        {
            LayerPlayback l = layers[li];
            l.weight = data.layers[li].layer.defaultWeight;
            // Makes the next Evaluate enter the default state, or a state requested in the
            // meantime. With current at -1 there is no state to leave, so no exit callback runs
            // for the state that was playing.
            l.started = false;
            l.current = -1;
            l.ghost = -1;
            l.time = 0;
            l.pending = PendingKind.None;
        }
    }

    // ---- bones ----

    /// <summary>Finds the bone of every role the controller moves (through the rig, or by name without one) and records its rest pose.</summary>
    public void Bind()
    {
        // On a repeated bind the bones go back to rest first; otherwise the animated pose would be
        // recorded as the new rest pose.
        RestoreRestPose();
        Transform root = _animator.transform;
        Avatar? avatar = _animator.avatar;
        for (int r = 0; r < _bones.Length; r++)
        {
            string role = data.roles[r];
            // Without a rig the animator's own object is tried before the objects below it, so a
            // role may name the root itself.
            Transform? bone = avatar is not null
                ? avatar.Resolve(root, role)
                : root.gameObject.name == role ? root : Avatar.FindByName(root, role);
            _bones[r] = bone;
            if (bone is null)
            {
                _animator.ReportMissing(MissingKind.Bone, role,
                    avatar is null ? $"no bone named '{role}' below it" : $"rig '{avatar.name}' has no bone for role '{role}'");
                // The other roles are still bound, so one missing bone does not stop the rest from
                // moving.
                continue;
            }
            _restPosition[r] = bone.localPosition;
            _restRotation[r] = bone.localRotation;
        }
        _bound = true;
    }

    /// <summary>Puts the bound bones back where they were when bound.</summary>
    public void RestoreRestPose()
    {
        // Before binding, the rest arrays hold only default values, which must not be written to
        // bones.
        if (!_bound) return;
        for (int r = 0; r < _bones.Length; r++)
        {
            Transform? b = _bones[r];
            if (b is null || !b.IsAlive) continue;
            b.SetLocalPositionAndRotation(_restPosition[r], _restRotation[r]);
        }
        // Makes the next Evaluate bind again and record fresh rest poses.
        _bound = false;
    }

    /// <summary>
    /// Returns null both for a role the controller does not move and for one whose bone was not
    /// found; before the first bind the result is null too.
    /// </summary>
    public Transform? BoneFor(string role)
    {
        for (int r = 0; r < _bones.Length; r++)
        {
            if (data.roles[r] == role) return _bones[r];
        }
        return null;
    }

    // ---- the frame ----

    private bool Live => _animator.isActiveAndEnabled && _animator.CurrentPlayback == this;

    /// <summary>Runs every layer's state machine by <paramref name="dt"/> seconds of the animator's time, then poses the bones.</summary>
    public void Evaluate(float dt)
    {
        if (!_bound) Bind();
        for (int li = 0; li < layers.Length; li++)
        {
            EvaluateLayer(li, dt);
            // A callback in this layer disabled the animator or swapped its playback, so the
            // remaining layers and the pose write are dropped.
            if (!Live) return;
        }
        WritePose();
    }

    /// <summary>
    /// Advances one layer by a frame. A frame that starts the layer or carries out a requested
    /// switch only enters the state; time, events and transitions begin with the next frame.
    /// </summary>
    private void EvaluateLayer(int li, float dt)
    {
        LayerPlayback l = layers[li];
        LayerData ld = data.layers[li];
        if (ld.states.Length == 0) return;
        bool entered = false;

        if (!l.started)
        {
            l.started = true;
            entered = true;
            // With a request waiting, the default state is skipped altogether, so its enter
            // callbacks do not run just before it would be left.
            if (l.pending == PendingKind.None)
            {
                l.current = ld.defaultState;
                l.time = 0;
                CallEnter(li, l.current, l.time);
                if (!Live) return;
            }
        }
        if (l.pending != PendingKind.None)
        {
            float fade = l.pending == PendingKind.CrossFade ? l.pendingFade : 0f;
            // Cleared before the switch, so that a request made by an exit or enter callback is
            // kept for the next frame instead of being wiped.
            l.pending = PendingKind.None;
            entered = true;
            if (!SwitchState(li, l.pendingState, l.pendingTime, fade)) return;
        }
        if (entered) return;

        // Advance what plays, fire the events passed on the way, then look for a transition.
        StateData cur = ld.states[l.current];
        double prev = l.time;
        // Time is normalised and not wrapped: 2.25 on a looping state is a quarter into the third
        // pass. With a length of 2 s and speed 1, a dt of 0.1 adds 0.05.
        double next = prev + dt * Rate(cur);
        l.time = next;
        // A layer with zero weight still advances and changes state but sends no events.
        bool fire = l.weight > 0f;
        if (l.ghost >= 0)
        {
            StateData g = ld.states[l.ghost];
            double gPrev = l.ghostTime;
            // The state being left keeps playing at its own rate during the fade and still fires
            // its events, ahead of those of the current state.
            l.ghostTime = gPrev + dt * Rate(g);
            l.fadeElapsed += dt;
            if (fire)
            {
                FireEvents(g, gPrev, l.ghostTime);
                if (!Live) return;
            }
            if (l.fadeElapsed >= l.fadeDuration) l.ghost = -1;
        }
        if (fire)
        {
            FireEvents(cur, prev, next);
            if (!Live) return;
        }

        // Looked up after the events were sent, so a parameter set by an event receiver counts in
        // this same frame.
        TransitionData? t = FindTransition(l, ld, cur, prev, next);
        if (t is not null)
        {
            // Triggers are cleared before the callbacks run, so a trigger set again inside one
            // survives for a later transition.
            ConsumeTriggers(t);
            SwitchState(li, t.destination, t.offset, t.duration);
            return;
        }

        // Reached only when no transition was taken, so a state gets no update callback in the
        // frame that leaves it.
        StateMachineBehaviour[] bs = l.behaviours[l.current];
        if (bs.Length == 0) return;
        AnimatorStateInfo info = Info(li, l.current, l.time);
        for (int i = 0; i < bs.Length; i++)
        {
            // An exception is reported and the loop goes on, so one failing behaviour does not
            // keep the others from running.
            try { bs[i].OnStateUpdate(_animator, info, li); }
            catch (Exception e) { _animator.OwnWorld.ReportException(e, _animator, bs[i].GetType().Name + ".OnStateUpdate"); }
            if (!Live) return;
        }
    }

    /// <summary>Normalised time per second of animator time.</summary>
    private float Rate(StateData s)
    {
        float speed = s.speed;
        if (s.speedParameter >= 0)
        {
            float m = values[s.speedParameter].f;
            // A zero, negative or non-finite multiplier freezes the state instead of running it
            // backwards. With speed 1, length 2 s and a multiplier of 1.5 the rate is 0.75 passes
            // per second.
            speed *= float.IsFinite(m) && m > 0f ? m : 0f;
        }
        return speed / s.length;
    }

    /// <summary>Exit of the old state, then entry of the new one. False when a callback stopped this animator.</summary>
    private bool SwitchState(int li, int destination, float startTime, float fade)
    {
        LayerPlayback l = layers[li];
        int old = l.current;
        double oldTime = l.time;
        if (old >= 0)
        {
            // Runs while current still names the old state, so exit callbacks see the layer before
            // the switch.
            CallExit(li, old, oldTime);
            if (!Live) return false;
        }
        // A fade needs a state to fade from; a first entry therefore cuts straight in. Switching
        // during a fade makes the current state the new ghost and drops the earlier one.
        if (fade > 0f && old >= 0)
        {
            l.ghost = old;
            l.ghostTime = oldTime;
            l.fadeDuration = fade;
            l.fadeElapsed = 0f;
        }
        else
        {
            l.ghost = -1;
        }
        // State and time are set before the enter callbacks, so those already see the new state as
        // current.
        l.current = destination;
        l.time = startTime;
        CallEnter(li, destination, startTime);
        return Live;
    }

    private void CallEnter(int li, int si, double time)
    {
        // A negative index means no state, so there is nothing to notify.
        if (si < 0) return;
        StateMachineBehaviour[] bs = layers[li].behaviours[si];
        if (bs.Length == 0) return;
        AnimatorStateInfo info = Info(li, si, time);
        for (int i = 0; i < bs.Length; i++)
        {
            try { bs[i].OnStateEnter(_animator, info, li); }
            catch (Exception e) { _animator.OwnWorld.ReportException(e, _animator, bs[i].GetType().Name + ".OnStateEnter"); }
            if (!Live) return;
        }
    }

    private void CallExit(int li, int si, double time)
    {
        StateMachineBehaviour[] bs = layers[li].behaviours[si];
        if (bs.Length == 0) return;
        AnimatorStateInfo info = Info(li, si, time);
        for (int i = 0; i < bs.Length; i++)
        {
            try { bs[i].OnStateExit(_animator, info, li); }
            catch (Exception e) { _animator.OwnWorld.ReportException(e, _animator, bs[i].GetType().Name + ".OnStateExit"); }
            if (!Live) return;
        }
    }

    public AnimatorStateInfo Info(int li, int si, double time)
    {
        StateData s = data.layers[li].states[si];
        // Rate is divided by the length, so multiplying by it gives back the plain speed factor:
        // 0.75 per second at 2 s gives 1.5. The animator's own speed then scales it, with negative
        // values counted as 0.
        return new AnimatorStateInfo(s.state, data.layers[li].layer.name, s.fullPathHash, s.tagHash, (float)time, s.length,
            Rate(s) * s.length * MathF.Max(0f, _animator.speed), s.loop);
    }

    // ---- transitions ----

    private TransitionData? FindTransition(LayerPlayback l, LayerData ld, StateData cur, double prev, double next)
    {
        // Any-state transitions come first and can interrupt a running fade. Within a list the
        // first ready one wins, so order is priority.
        TransitionData[] any = ld.anyState;
        for (int i = 0; i < any.Length; i++)
        {
            TransitionData t = any[i];
            if (t.destination == l.current && !t.canTransitionToSelf) continue;
            if (Ready(t, cur, prev, next)) return t;
        }
        // A cross-fade runs to its end before the new state's own transitions are looked at.
        if (l.ghost >= 0) return null;
        TransitionData[] own = cur.transitions;
        for (int i = 0; i < own.Length; i++)
        {
            if (Ready(own[i], cur, prev, next)) return own[i];
        }
        return null;
    }

    private bool Ready(TransitionData t, StateData source, double prev, double next)
    {
        // The exit time is measured on the state now playing, also for an any-state transition.
        if (t.hasExitTime && !ReachedExitTime(t.exitTime, source.loop, prev, next)) return false;
        // All conditions must hold. An empty list passes, leaving the exit time as the only test,
        // or none at all.
        ConditionData[] cs = t.conditions;
        for (int i = 0; i < cs.Length; i++)
        {
            if (!Holds(cs[i])) return false;
        }
        return true;
    }

    /// <summary>
    /// Reached once the state's time gets to the exit time. Below 1 on a looping state the exit point comes
    /// round once per loop (k + exitTime) and must be reached in this frame; otherwise it is an absolute time
    /// that stays reached once passed.
    /// </summary>
    private static bool ReachedExitTime(float exitTime, bool loop, double prev, double next)
    {
        if (!loop || exitTime >= 1f) return next >= exitTime;
        // Finds the first exit point after prev. For exitTime 0.75 and a frame from 1.7 to 1.8, k
        // is floor(0.95) + 1 = 1, and 1.75 lies in the frame. If the conditions fail in that
        // frame, the transition waits for the next loop.
        double k = Math.Floor(prev - exitTime) + 1;
        // Matters when a state starts at a negative time: from -0.5 with exitTime 0.75, k would be
        // -1, and the first pass is used instead.
        if (k < 0) k = 0;
        return k + exitTime > prev && k + exitTime <= next;
    }

    private bool Holds(in ConditionData c)
    {
        ParamValue v = values[c.parameter];
        switch (c.mode)
        {
            case AnimatorConditionMode.If: return v.b;
            case AnimatorConditionMode.IfNot: return !v.b;
            case AnimatorConditionMode.Greater:
                return c.type == AnimatorControllerParameterType.Int ? v.i > c.threshold : v.f > c.threshold;
            case AnimatorConditionMode.Less:
                return c.type == AnimatorControllerParameterType.Int ? v.i < c.threshold : v.f < c.threshold;
            case AnimatorConditionMode.Equals:
                // Int parameters compare with the rounded threshold here, but with the raw one in
                // Greater and Less. A threshold of 2.6 is equalled by 3, and 3 also counts as
                // greater than it.
                return c.type == AnimatorControllerParameterType.Int ? v.i == (int)MathF.Round(c.threshold) : v.f == c.threshold;
            case AnimatorConditionMode.NotEqual:
                return c.type == AnimatorControllerParameterType.Int ? v.i != (int)MathF.Round(c.threshold) : v.f != c.threshold;
            default: return false;
        }
    }

    private void ConsumeTriggers(TransitionData t)
    {
        ConditionData[] cs = t.conditions;
        for (int i = 0; i < cs.Length; i++)
        {
            // Written through the array element, because ParamValue is a struct and a change to a
            // local copy would be lost.
            if (cs[i].type == AnimatorControllerParameterType.Trigger) values[cs[i].parameter].b = false;
        }
    }

    // ---- events ----

    /// <summary>
    /// Fires every event whose time lies in [prev, next) of normalised state time. A looping clip has one
    /// event time per pass (k + t for pass k), so each pass crossed fires the event once, even when one long
    /// frame crosses several; a clip that does not loop has only its first pass.
    /// </summary>
    private void FireEvents(StateData s, double prev, double next)
    {
        AnimationClip? clip = s.clip;
        // Standing still or running backwards fires nothing.
        if (clip is null || next <= prev) return;
        List<AnimationEvent> evs = clip.EventList;
        if (evs.Count == 0) return;
        GameObject go = _animator.gameObject;
        if (!clip.isLooping)
        {
            for (int i = 0; i < evs.Count; i++)
            {
                double t = evs[i].time;
                // The half-open range puts an event lying exactly on a frame boundary in the later
                // frame only, so it fires once. An event at 0 fires in the first frame that
                // advances from 0.
                if (t >= prev && t < next)
                {
                    Send(go, evs[i]);
                    if (!Live) return;
                }
            }
            return;
        }
        double first = Math.Floor(prev), last = Math.Floor(next);
        // Keeps the latest 16 passes: going from 0 to 40.5 gives last = 40 and first = 25.
        if (last - first >= MaxEventPassesPerFrame) first = last - (MaxEventPassesPerFrame - 1);
        // Passes are the outer loop, so all events of one pass are sent before those of the next.
        // From 0.9 to 2.1 an event at 0 fires twice, at 1 and at 2.
        for (double k = first; k <= last; k++)
        {
            for (int i = 0; i < evs.Count; i++)
            {
                double t = k + evs[i].time;
                if (t >= prev && t < next)
                {
                    Send(go, evs[i]);
                    if (!Live) return;
                }
            }
        }
    }

    private static void Send(GameObject go, AnimationEvent e)
    {
        // An event without a function name has no receiver to call and is skipped.
        if (e.functionName.Length == 0) return;
        go.SendMessage(e.functionName, e.argument);
    }

    // ---- pose ----

    private void WritePose()
    {
        int n = _bones.Length;
        if (n == 0) return;
        for (int r = 0; r < n; r++)
        {
            // Zero offset and identity rotation stand for the rest pose, which is what a bone
            // keeps if no layer covers it.
            _pose[r] = Vector3.Zero;
            _poseRot[r] = Quaternion.Identity;
        }
        for (int li = 0; li < layers.Length; li++)
        {
            LayerPlayback l = layers[li];
            float w = l.weight;
            // A layer that has no state yet or no weight adds nothing, so it is not sampled.
            if (l.current < 0 || w <= 0f) continue;
            LayerData ld = data.layers[li];
            Sample(ld.states[l.current], l.time, _bPos, _bRot, _bCov);
            bool fading = l.ghost >= 0 && l.fadeDuration > 0f;
            float f = 1f;
            if (fading)
            {
                // Share of the new state, rising from 0 to 1; the ghost gets the remainder.
                f = Math.Clamp(l.fadeElapsed / l.fadeDuration, 0f, 1f);
                Sample(ld.states[l.ghost], l.ghostTime, _aPos, _aRot, _aCov);
            }
            bool[]? mask = ld.mask;
            bool additive = ld.layer.blendingMode == AnimatorLayerBlendingMode.Additive;
            for (int r = 0; r < n; r++)
            {
                if (mask is not null && !mask[r]) continue;
                // Fade shares count only where a clip moves the bone. At f = 0.25, a bone moved by
                // both clips gets 0.75 and 0.25, a full blend. A bone moved only by the new clip
                // gets c = 0.25, so it fades in from the layers below.
                float ca = fading ? _aCov[r] * (1f - f) : 0f;
                float cb = _bCov[r] * f;
                float c = ca + cb;
                if (c <= 1e-6f) continue;
                Vector3 p;
                Quaternion q;
                if (ca > 0f && cb > 0f)
                {
                    // Dividing by the sum turns the two shares into a blend position between the
                    // old and the new sample.
                    float s = cb / c;
                    p = Vector3.Lerp(_aPos[r], _bPos[r], s);
                    q = Quaternion.Slerp(_aRot[r], _bRot[r], s);
                }
                else if (cb > 0f)
                {
                    p = _bPos[r];
                    q = _bRot[r];
                }
                else
                {
                    p = _aPos[r];
                    q = _aRot[r];
                }
                // The layer's weight is reduced by partial coverage, so a bone covered by one clip
                // only comes in or goes out gradually during a fade.
                float k = w * MathF.Min(c, 1f);
                if (additive)
                {
                    _pose[r] += p * k;
                    // Scales the rotation by blending from identity, then applies it on top of the
                    // rotation gathered so far; the order of the product matters.
                    _poseRot[r] *= Quaternion.Slerp(Quaternion.Identity, q, k);
                }
                else
                {
                    // Moves the result so far towards this layer: k = 1 replaces it, k = 0.5 goes
                    // halfway. For the base layer the starting point is the rest pose.
                    _pose[r] = Vector3.Lerp(_pose[r], p, k);
                    _poseRot[r] = Quaternion.Slerp(_poseRot[r], q, k);
                }
            }
        }
        for (int r = 0; r < n; r++)
        {
            Transform? b = _bones[r];
            if (b is null || !b.IsAlive) continue;
            // Built from the recorded rest values rather than the bone's present transform, so
            // offsets do not pile up from frame to frame.
            Vector3 pos = _restPosition[r] + _pose[r];
            Quaternion rot = Quaternion.Normalize(_restRotation[r] * _poseRot[r]);
            // Assigns only a changed value, leaving the transforms of still bones untouched.
            if (b.localPosition != pos) b.localPosition = pos;
            if (b.localRotation != rot) b.localRotation = rot;
        }
    }

    /// <summary>A state's offsets from rest for every role at a state time; coverage 1 on the roles its clip moves.</summary>
    private void Sample(StateData s, double time, Vector3[] pos, Quaternion[] rot, float[] cov)
    {
        for (int r = 0; r < pos.Length; r++)
        {
            // The buffers still hold the previous sample, so they are cleared before the early
            // returns below.
            pos[r] = Vector3.Zero;
            rot[r] = Quaternion.Identity;
            cov[r] = 0f;
        }
        AnimationClip? clip = s.clip;
        // A state without a clip covers no role and lets the lower layers show through.
        if (clip is null) return;
        // The role table was built from an earlier track list and may no longer match the clip's
        // tracks by index, so nothing is sampled from it.
        if (clip.Version != s.clipVersion)
        {
            // The clip was edited after the controller was prepared: prepare again (the animator restarts).
            controller.Touch();
            return;
        }
        List<ClipTrack> tracks = clip.TrackList;
        int[] roles = s.trackRoles;
        float pt = clip.PassTime((float)time);
        int count = Math.Min(tracks.Count, roles.Length);
        for (int i = 0; i < count; i++)
        {
            int r = roles[i];
            // Tracks of the same role work on the same slot, each receiving what the earlier ones
            // left there.
            tracks[i].Apply(pt, ref pos[r], ref rot[r]);
            cov[r] = 1f;
        }
    }
}

/// <summary>
/// Value of one parameter. Which field counts depends on its type: f for Float, i for Int, b for
/// Bool and Trigger.
/// </summary>
internal struct ParamValue
{
    public float f;
    public int i;
    public bool b;
}

internal enum PendingKind
{
    None,
    Play,
    CrossFade,
}

/// <summary>
/// What one layer is playing, as state indices into its compiled layer data. An index of -1 means
/// none: current before the first entry, ghost when no fade is running.
/// </summary>
internal sealed class LayerPlayback
{
    public float weight;
    public bool started;
    public int current = -1;
    /// <summary>
    /// Normalised time that grows by 1 per pass without wrapping; event and exit-time checks rely
    /// on the whole part as the pass number.
    /// </summary>
    public double time;
    public int ghost = -1;
    public double ghostTime;
    public float fadeDuration;
    public float fadeElapsed;
    public PendingKind pending;
    /// <summary>
    /// Meaningful only while pending is not None; the fade is read for CrossFade only, so Play cuts
    /// over at once.
    /// </summary>
    public int pendingState;
    public float pendingTime;
    public float pendingFade;
    /// <summary>
    /// Indexed by state, then by behaviour; holds this animator's own copies.
    /// </summary>
    public StateMachineBehaviour[][] behaviours = Array.Empty<StateMachineBehaviour[]>();
}
