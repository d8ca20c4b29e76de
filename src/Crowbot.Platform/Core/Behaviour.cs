using System.Collections;
using System.Reflection;

namespace Crowbot.Platform.Core;

/// <summary>
/// A component with a lifecycle. The engine calls, in this order:
/// <list type="number">
/// <item>Awake — once, when the component exists on an object that is active in the hierarchy (at creation or at the first activation);</item>
/// <item>OnEnable — right after Awake, and each time the component becomes enabled and active again;</item>
/// <item>Start — once, before the first FixedUpdate or Update of the component;</item>
/// <item>FixedUpdate (each fixed step), Update (each frame), LateUpdate (each frame, after animation) — only while enabled and active;</item>
/// <item>OnDisable — when disabled, when the object or an ancestor is deactivated, and before OnDestroy;</item>
/// <item>OnDestroy — once, when the object or the component is destroyed (only if Awake ran).</item>
/// </list>
/// Physics callbacks (OnTriggerEnter and the rest) come to behaviours that implement the physics layer's receiver
/// interfaces. Deactivating the object stops its routines; disabling only the component does not. Scheduled calls (Invoke)
/// survive deactivation and are cancelled on destruction. Within one phase of the frame, behaviours run by their
/// type's <see cref="ExecutionOrderAttribute"/> (lower first, 0 without one), and equal orders in the order they
/// were enabled.
/// </summary>
public abstract class Behaviour : Component
{
    [NonSerialized] private bool _enabled = true;
    [NonSerialized] internal bool awoken;
    [NonSerialized] internal bool started;
    [NonSerialized] internal bool running;
    [NonSerialized] internal bool startQueued;
    [NonSerialized] internal int updateSlot = -1;
    [NonSerialized] internal int fixedSlot = -1;
    [NonSerialized] internal int lateSlot = -1;
    [NonSerialized] internal BehaviourKind kind;
    [NonSerialized] internal int executionOrder;
    // Taken off the update lists after repeated faults in play (see World.QuarantineAfterFaults).
    [NonSerialized] internal bool quarantined;

    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (destroyed || _gameObject is null || !awoken || !_gameObject.activeInHierarchy) return;
            if (value) OwnWorld.EnableBehaviour(this);
            else OwnWorld.DisableBehaviour(this, false);
        }
    }

    public bool isActiveAndEnabled => running;

    internal void SetEnabledSilently(bool value) => _enabled = value;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void FixedUpdate() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }


    internal void CallAwake() => Awake();
    internal void CallOnEnable() => OnEnable();
    internal void CallStart() => Start();
    internal void CallUpdate() => Update();
    internal void CallFixedUpdate() => FixedUpdate();
    internal void CallLateUpdate() => LateUpdate();
    internal void CallOnDisable() => OnDisable();
    internal void CallOnDestroy() => OnDestroy();

    // ---- timed routines ----

    public Coroutine? StartCoroutine(IEnumerator? routine)
    {
        if (routine is null) return null;
        if (destroyed || _gameObject is null || !_gameObject.activeInHierarchy)
        {
            OwnWorld.ReportOnce(this, "StartCoroutine", "a routine cannot start on an inactive or destroyed object");
            return null;
        }
        return OwnWorld.Routines.Start(this, routine);
    }

    public void StopCoroutine(Coroutine? routine)
    {
        if (routine is not null && routine.Owner == this) OwnWorld.Routines.Stop(routine);
    }

    public void StopAllCoroutines() => OwnWorld.Routines.StopAll(this);

    // ---- scheduled calls (game time) ----

    public void Invoke(string methodName, float delay) => InvokeRepeating(methodName, delay, -1f);

    public void Invoke(Action action, float delay) => OwnWorld.Invokes.Add(this, action, null, delay, -1f);

    public void InvokeRepeating(string methodName, float delay, float repeatRate)
    {
        Action? action = MethodCache.Resolve(this, methodName);
        if (action is null)
        {
            OwnWorld.ReportOnce(this, "Invoke:" + methodName, $"has no parameterless method '{methodName}' to invoke");
            return;
        }
        OwnWorld.Invokes.Add(this, action, methodName, delay, repeatRate);
    }

    public void InvokeRepeating(Action action, float delay, float repeatRate) =>
        OwnWorld.Invokes.Add(this, action, null, delay, repeatRate);

    public void CancelInvoke() => OwnWorld.Invokes.CancelAll(this);

    public void CancelInvoke(string methodName) => OwnWorld.Invokes.Cancel(this, methodName);

    public bool IsInvoking() => OwnWorld.Invokes.IsInvoking(this, null);

    public bool IsInvoking(string methodName) => OwnWorld.Invokes.IsInvoking(this, methodName);

    internal static BehaviourKind KindOf(Type type) => KindCache.Get(type).kind;

    /// <summary>The type's place in each phase (see <see cref="ExecutionOrderAttribute"/>).</summary>
    internal static int OrderOf(Type type) => KindCache.Get(type).order;

    private static class KindCache
    {
        private static readonly Dictionary<Type, (BehaviourKind kind, int order)> Cache = new();

        public static (BehaviourKind kind, int order) Get(Type type)
        {
            (BehaviourKind kind, int order) entry;
            lock (Cache)
            {
                if (Cache.TryGetValue(type, out entry)) return entry;
                BehaviourKind k = BehaviourKind.None;
                if (Overrides(type, nameof(Update))) k |= BehaviourKind.Update;
                if (Overrides(type, nameof(FixedUpdate))) k |= BehaviourKind.FixedUpdate;
                if (Overrides(type, nameof(LateUpdate))) k |= BehaviourKind.LateUpdate;
                int order = Attribute.GetCustomAttribute(type, typeof(ExecutionOrderAttribute), inherit: true) is ExecutionOrderAttribute a ? a.order : 0;
                entry = (k, order);
                Cache[type] = entry;
            }
            // The first component of a type is also when its message receivers are looked up.
            MessageDispatch.Register(type);
            return entry;
        }

        private static bool Overrides(Type type, string method)
        {
            MethodInfo? m = type.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public,
                null, Type.EmptyTypes, null);
            return m is not null && m.GetBaseDefinition().DeclaringType == typeof(Behaviour) && m.DeclaringType != typeof(Behaviour);
        }
    }
}
