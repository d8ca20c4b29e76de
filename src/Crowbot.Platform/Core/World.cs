namespace Crowbot.Platform.Core;

/// <summary>
/// The running engine: one scene at a time, the clock, the component lists, routines, scheduled calls,
/// deferred destruction and the systems. <see cref="RunFrame"/> is the frame, in this order:
/// <list type="number">
/// <item>clock advance (scaled and real time);</item>
/// <item>systems' BeginFrame (input is read here);</item>
/// <item>pending Start calls;</item>
/// <item>fixed steps at <see cref="Time.fixedDeltaTime"/>, at most <see cref="MaxFixedStepsPerFrame"/> per frame: systems'
/// FixedStep (physics steps and sends trigger and collision callbacks), then every FixedUpdate;</item>
/// <item>pending Start calls again, then every Update; systems' AfterUpdate;</item>
/// <item>routines, then scheduled calls;</item>
/// <item>systems' AfterRoutines (animation, state behaviours, clip events);</item>
/// <item>every LateUpdate; systems' AfterLateUpdate;</item>
/// <item>systems' Render (only a windowed host draws);</item>
/// <item>routines waiting for the end of the frame; systems' EndFrame;</item>
/// <item>deferred destruction (due delayed destructions first);</item>
/// <item>a scene switch, when a load is ready and allowed.</item>
/// </list>
/// Wherever the list says "every" FixedUpdate, Update or LateUpdate, the behaviours run by their type's
/// <see cref="ExecutionOrderAttribute"/> (lower first, 0 without one), and equal orders in the order they were
/// enabled: a behaviour switched off and on again goes to the end of its order, never ahead of one of a lower
/// order. One enabled during a phase joins from that phase's next walk. Systems run by <see cref="EngineSystem.Order"/>.
/// <para>
/// Every piece of state the engine and the game keep lives in a world, so two worlds (two hosts) run side by side
/// in one process, even on two threads, without touching each other. The static facades (<see cref="Time"/>,
/// <see cref="SceneManager"/>, <see cref="Screen"/>, the preference store, the game's instance slots through
/// <see cref="WorldLocal{T}"/>) forward to <see cref="Current"/>: the world running a frame on this thread, else the
/// ambient world of the code that runs (set by the host that was made or used last in this flow of control; it
/// follows the code across awaits), else a fresh world of its own for that flow. Components work in the world
/// of their scene whatever is current.
/// </para>
/// </summary>
public sealed class World : IDisposable
{
    // The world whose frame this thread is running: the fast path for every facade read inside a frame.
    [ThreadStatic] private static World? _running;

    // The world of the code outside frames (a test's body, a program's start-up), carried along with the flow of control.
    private static readonly AsyncLocal<World?> Ambient = new();

    /// <summary>
    /// The world the static facades (Time, SceneManager, lookups) read: the one running a frame on this thread,
    /// else the ambient one of this flow of control. Setting it makes that world the ambient one.
    /// </summary>
    public static World Current
    {
        get => _running ?? Ambient.Value ?? StartAmbient();
        set => Ambient.Value = value;
    }

    private static World StartAmbient()
    {
        var world = new World();
        Ambient.Value = world;
        return world;
    }

    public const int MaxFixedStepsPerFrame = 8;

    /// <summary>The longest frame the clock accepts; longer gaps (a debugger pause, a dragged window) are cut to this.</summary>
    public const float MaximumDeltaTime = 1f / 3f;

    private readonly List<EngineSystem> _systems = new();

    // The systems as the frame walks them: replaced (never changed in place) when a system is added, so a system
    // created in the middle of a phase neither shifts the walk nor runs twice.
    private EngineSystem[] _walk = Array.Empty<EngineSystem>();
    private readonly Dictionary<Type, EngineSystem> _systemsByType = new();
    private readonly BehaviourList _updates = new(BehaviourKind.Update);
    private readonly BehaviourList _fixedUpdates = new(BehaviourKind.FixedUpdate);
    private readonly BehaviourList _lateUpdates = new(BehaviourKind.LateUpdate);
    private readonly List<Behaviour> _pendingStarts = new();
    private readonly List<EngineObject> _destroyNow = new();
    private readonly List<(EngineObject obj, float due)> _destroyLater = new();
    private readonly List<GameObject> _pendingObjects = new();
    private readonly List<Component> _pendingComponents = new();
    private readonly HashSet<(object, string)> _reported = new();
    private readonly List<Exception> _captured = new();
    private readonly Dictionary<(EngineObject? context, string callback), FaultCount> _faults = new();
    private int _buildDepth;
    private AsyncOperation? _pendingLoad;
    private bool _disposed;

    internal readonly RoutineScheduler Routines;
    internal readonly InvokeScheduler Invokes;
    internal readonly ObjectCloner Cloner;
    internal readonly TimeState Clock = new();
    /// <summary>
    /// The fixed seed gives the same sequence on each run unless the generator is replaced.
    /// </summary>
    internal System.Random Rng = new(1);

    // The values of every WorldLocal, by its index; grown when a local is first used here.
    internal object?[] Locals = Array.Empty<object?>();

    public World(SceneRegistry? scenes = null)
    {
        Scenes = scenes ?? new SceneRegistry();
        Routines = new RoutineScheduler(this);
        Invokes = new InvokeScheduler(this);
        Cloner = new ObjectCloner(this);
        ActiveScene = new Scene("Untitled") { World = this };
    }

    /// <summary>The scenes this world can load by name; a host that makes world after world hands each the same registry.</summary>
    public SceneRegistry Scenes { get; }

    /// <summary>The host that runs this world, once one has taken it.</summary>
    public object? Host { get; private set; }

    /// <summary>
    /// The world a new host should run: the current one when no host has taken it yet (so what the caller set up
    /// before making the host, such as scenes and the preference store, is there), else a fresh one that knows the
    /// current world's scenes (a copy of the registry: registering later in one does not reach the other).
    /// </summary>
    public static World ForNewHost(object host)
    {
        World current = Current;
        World world = current.Host is null && !current._disposed ? current : new World(current.Scenes.Copy());
        world.Host = host;
        return world;
    }

    /// <summary>Marks the world as run by <paramref name="host"/>.</summary>
    public void TakenBy(object host) => Host = host;

    public Scene ActiveScene { get; private set; }

    /// <summary>When set, an exception thrown by a component is rethrown at the end of the frame (tests), after being logged.</summary>
    public bool FailOnException { get; set; }

    /// <summary>Set by <see cref="Application.Quit"/>; the desktop host closes the window.</summary>
    public bool QuitRequested { get; internal set; }

    public int FrameCount => Clock.frameCount;

    public IReadOnlyList<EngineSystem> Systems => _systems;

    /// <summary>
    /// Creates the system on first request. If that happens during a phase, the system joins from
    /// the next walk on.
    /// </summary>
    public T GetSystem<T>() where T : EngineSystem, new()
    {
        if (_systemsByType.TryGetValue(typeof(T), out var s)) return (T)s;
        var created = new T { World = this };
        AddSystem(created);
        return created;
    }

    public T? FindSystem<T>() where T : EngineSystem =>
        _systemsByType.TryGetValue(typeof(T), out var s) ? (T)s : null;

    public void AddSystem(EngineSystem system)
    {
        system.World = this;
        _systemsByType[system.GetType()] = system;
        // The rest of the list is already sorted, so the newcomer only moves forward past higher
        // orders: 5 added to 0, 10, 10 ends up as 0, 5, 10, 10.
        _systems.Add(system);
        // Stable by order, then by registration.
        for (int i = _systems.Count - 1; i > 0 && _systems[i - 1].Order > _systems[i].Order; i--)
        {
            (_systems[i - 1], _systems[i]) = (_systems[i], _systems[i - 1]);
        }
        _walk = _systems.ToArray();
    }

    // ---- the frame ----

    public void RunFrame(float realDeltaSeconds)
    {
        if (_disposed) return;
        using (Enter()) Frame(realDeltaSeconds);
    }

    /// <summary>
    /// Makes this the world the facades read on this thread until the returned scope ends (scopes nest): a host
    /// wraps its frames, builds and loads in one, so code it runs works here whatever the ambient world is.
    /// </summary>
    public WorldScope Enter()
    {
        World? outer = _running;
        _running = this;
        return new WorldScope(outer);
    }

    internal static void Leave(World? outer) => _running = outer;

    private void Frame(float realDeltaSeconds)
    {
        Clock.Advance(realDeltaSeconds);
        if (_pendingLoad is { isDone: false } op && op.readyFrame < 0) op.MarkReady(Clock.frameCount);

        RunPhase("BeginFrame", static s => s.BeginFrame());
        FlushStarts();

        Clock.fixedAccumulator += Clock.deltaTime;
        int steps = 0;
        float fdt = Clock.fixedDeltaTime;
        while (Clock.fixedAccumulator >= fdt && steps < MaxFixedStepsPerFrame)
        {
            Clock.inFixedTimeStep = true;
            Clock.fixedTime += fdt;
            EngineSystem[] walk = _walk;
            for (int i = 0; i < walk.Length; i++)
            {
                var s = walk[i];
                try { s.FixedStep(fdt); }
                catch (Exception e) { ReportException(e, null, s.GetType().Name + ".FixedStep"); }
            }
            RunList(_fixedUpdates, BehaviourKind.FixedUpdate);
            Clock.inFixedTimeStep = false;
            Clock.fixedAccumulator -= fdt;
            steps++;
        }
        if (steps == MaxFixedStepsPerFrame && Clock.fixedAccumulator > fdt) Clock.fixedAccumulator = fdt;

        FlushStarts();
        RunList(_updates, BehaviourKind.Update);
        RunPhase("AfterUpdate", static s => s.AfterUpdate());

        Routines.RunFrame();
        Invokes.Run();
        RunPhase("AfterRoutines", static s => s.AfterRoutines());

        RunList(_lateUpdates, BehaviourKind.LateUpdate);
        RunPhase("AfterLateUpdate", static s => s.AfterLateUpdate());

        RunPhase("Render", static s => s.Render());

        Routines.RunEndOfFrame();
        RunPhase("EndFrame", static s => s.EndFrame());

        ProcessDestruction();
        _updates.Compact();
        _fixedUpdates.Compact();
        _lateUpdates.Compact();
        Routines.Compact();
        Invokes.Compact();
        ActiveScene.Compact();

        if (_pendingLoad is { } load && load.allowSceneActivation && load.readyFrame >= 0 &&
            load.readyFrame < Clock.frameCount)
        {
            _pendingLoad = null;
            SwitchScene(load);
        }

        if (FailOnException && _captured.Count > 0)
        {
            var all = _captured.ToArray();
            _captured.Clear();
            throw new AggregateException("A component threw during the frame.", all);
        }
    }

    private void RunPhase(string phase, Action<EngineSystem> call)
    {
        EngineSystem[] walk = _walk;
        for (int i = 0; i < walk.Length; i++) Guard(walk[i], phase, call);
    }

    private void Guard(EngineSystem s, string phase, Action<EngineSystem> call)
    {
        try { call(s); }
        catch (Exception e) { ReportException(e, null, s.GetType().Name + "." + phase); }
    }

    private void RunList(BehaviourList list, BehaviourKind which)
    {
        list.BeginWalk();
        try
        {
            Walk(list, which);
        }
        finally
        {
            list.EndWalk();
        }
    }

    private void Walk(BehaviourList list, BehaviourKind which)
    {
        int n = list.Count;
        for (int i = 0; i < n; i++)
        {
            Behaviour? b = list[i];
            if (b is null || !b.running || !b.started) continue;
            try
            {
                switch (which)
                {
                    case BehaviourKind.Update: b.CallUpdate(); break;
                    case BehaviourKind.FixedUpdate: b.CallFixedUpdate(); break;
                    default: b.CallLateUpdate(); break;
                }
            }
            catch (Exception e)
            {
                ReportException(e, b, which.ToString());
            }
        }
    }

    private void FlushStarts()
    {
        // Count is read anew each round, so behaviours enabled by a Start call get their own Start
        // in this same flush.
        for (int i = 0; i < _pendingStarts.Count; i++)
        {
            Behaviour b = _pendingStarts[i];
            // Cleared even when the entry is skipped; a behaviour disabled before its Start can
            // then be queued again when it is next enabled.
            b.startQueued = false;
            if (b.destroyed || !b.running || b.started) continue;
            // Set before the call, so a Start that throws is not tried again.
            b.started = true;
            try { b.CallStart(); }
            catch (Exception e) { ReportException(e, b, "Start"); }
        }
        _pendingStarts.Clear();
    }

    // ---- activation ----

    /// <summary>
    /// Defers Awake and OnEnable of everything created until the returned scope ends, so that a builder can set
    /// fields first (as loading a saved scene would). Scopes nest.
    /// </summary>
    public BuildScope BeginBuild()
    {
        _buildDepth++;
        return new BuildScope(this);
    }

    internal void EndBuild()
    {
        // Only the outermost scope activates anything; inner ones just lower the depth.
        if (--_buildDepth > 0) return;
        // Activation callbacks may build more (Instantiate in Awake), which opens and closes scopes of its own.
        while (_pendingObjects.Count > 0 || _pendingComponents.Count > 0)
        {
            // Taken out of the list before any callback runs, since callbacks may add to it; the
            // outer loop picks up what they add.
            var objects = _pendingObjects.ToArray();
            _pendingObjects.Clear();
            // All flags must be cleared before the first activation, because Activate passes over
            // children still marked as pending. A parent then brings up its children, and their
            // own RefreshActive calls find nothing left to do.
            foreach (var go in objects) go.pendingBuild = false;
            foreach (var go in objects) RefreshActive(go);
            var comps = _pendingComponents.ToArray();
            _pendingComponents.Clear();
            foreach (var c in comps)
            {
                // An earlier callback in this batch may have destroyed the component or
                // deactivated its object.
                if (!c.destroyed && c._gameObject._activeInHierarchy) ActivateComponent(c);
            }
        }
    }

    internal bool IsBuilding => _buildDepth > 0;

    internal void OnObjectCreated(GameObject go)
    {
        if (go._scene is null) return;
        if (_buildDepth > 0)
        {
            go.pendingBuild = true;
            _pendingObjects.Add(go);
        }
        else
        {
            RefreshActive(go);
        }
    }

    internal void OnComponentAdded(GameObject go, Component c)
    {
        if (c is Behaviour b)
        {
            b.kind = Behaviour.KindOf(b.GetType());
            b.executionOrder = Behaviour.OrderOf(b.GetType());
        }
        if (go.pendingBuild || go._scene is null) return;
        if (_buildDepth > 0)
        {
            _pendingComponents.Add(c);
            return;
        }
        if (go._activeInHierarchy) ActivateComponent(c);
    }

    internal void RefreshActive(GameObject go)
    {
        if (go.pendingBuild) return;
        bool should = go.ShouldBeActive;
        // No change means no callbacks, so repeated calls do no harm.
        if (should == go._activeInHierarchy) return;
        if (should) Activate(go);
        else Deactivate(go);
    }

    private void Activate(GameObject go)
    {
        go._activeInHierarchy = true;
        var comps = go._components;
        for (int i = 0; i < comps.Count; i++)
        {
            // A callback may have deactivated the object. Deactivate has then dealt with what was
            // already enabled, and going on would enable the rest on an inactive object.
            if (!go._activeInHierarchy) return;
            ActivateComponent(comps[i]);
        }
        // Children come after the object's own components, so a parent's Awake runs before those
        // of its children.
        var children = go.transform._children;
        for (int i = 0; i < children.Count; i++)
        {
            if (!go._activeInHierarchy) return;
            GameObject child = children[i].gameObject;
            if (!child.pendingBuild && !child._activeInHierarchy && child.ShouldBeActive) Activate(child);
        }
    }

    private void Deactivate(GameObject go)
    {
        go._activeInHierarchy = false;
        var comps = go._components;
        for (int i = 0; i < comps.Count; i++)
        {
            Component c = comps[i];
            if (c is Behaviour b)
            {
                if (b.running) DisableBehaviour(b, true);
                else Routines.StopAll(b);
            }
            else
            {
                c.EngineDeactivated();
            }
        }
        var children = go.transform._children;
        for (int i = 0; i < children.Count; i++)
        {
            GameObject child = children[i].gameObject;
            if (child._activeInHierarchy) Deactivate(child);
        }
    }

    private void ActivateComponent(Component c)
    {
        if (c.destroyed) return;
        if (c is not Behaviour b)
        {
            c.EngineActivated();
            return;
        }
        // Awake runs once, on the first activation of the object, even if the behaviour is
        // disabled.
        if (!b.awoken)
        {
            b.awoken = true;
            try { b.CallAwake(); }
            catch (Exception e) { ReportException(e, b, "Awake"); }
            // Awake may have destroyed the behaviour or deactivated its object, in which case
            // OnEnable must not follow.
            if (b.destroyed || !b._gameObject._activeInHierarchy) return;
        }
        if (b.enabled && !b.running) EnableBehaviour(b);
    }

    internal void EnableBehaviour(Behaviour b)
    {
        if (b.running || b.destroyed) return;
        b.running = true;
        if (!b.quarantined)
        {
            if ((b.kind & BehaviourKind.Update) != 0) _updates.Add(b);
            if ((b.kind & BehaviourKind.FixedUpdate) != 0) _fixedUpdates.Add(b);
            if ((b.kind & BehaviourKind.LateUpdate) != 0) _lateUpdates.Add(b);
        }
        try { b.CallOnEnable(); }
        catch (Exception e) { ReportException(e, b, "OnEnable"); }
        if (!b.started && !b.startQueued && b.running)
        {
            b.startQueued = true;
            _pendingStarts.Add(b);
        }
    }

    internal void DisableBehaviour(Behaviour b, bool objectDeactivated)
    {
        if (!b.running) return;
        // Cleared before OnDisable, so a nested disable call returns at once.
        b.running = false;
        _updates.Remove(b);
        _fixedUpdates.Remove(b);
        _lateUpdates.Remove(b);
        try { b.CallOnDisable(); }
        catch (Exception e) { ReportException(e, b, "OnDisable"); }
        if (objectDeactivated) Routines.StopAll(b);
    }

    // ---- destruction ----

    internal void ScheduleDestroy(EngineObject obj, float delay)
    {
        // Templates skip the queue and go at once, unless a delay was given.
        if (obj is GameObject { isTemplate: true } template && delay <= 0f)
        {
            DestroyNow(template);
            return;
        }
        // With game time at 10, a delay of 2 falls due at the end of the first frame whose time is
        // at least 12; a pause holds it back.
        if (delay > 0f) _destroyLater.Add((obj, Clock.time + delay));
        else if (!obj.destroyQueued)
        {
            obj.destroyQueued = true;
            _destroyNow.Add(obj);
        }
    }

    private void ProcessDestruction()
    {
        if (_destroyLater.Count > 0)
        {
            float now = Clock.time;
            // Runs backwards so that removing an entry does not shift those still to be visited.
            for (int i = _destroyLater.Count - 1; i >= 0; i--)
            {
                var (obj, due) = _destroyLater[i];
                if (obj.destroyed) { _destroyLater.RemoveAt(i); continue; }
                if (due <= now)
                {
                    _destroyLater.RemoveAt(i);
                    if (!obj.destroyQueued)
                    {
                        obj.destroyQueued = true;
                        _destroyNow.Add(obj);
                    }
                }
            }
        }
        // OnDestroy may destroy more; those go in this same pass.
        for (int i = 0; i < _destroyNow.Count; i++) DestroyNow(_destroyNow[i]);
        _destroyNow.Clear();
    }

    internal void DestroyNow(EngineObject obj)
    {
        if (obj.destroyed) return;
        switch (obj)
        {
            case GameObject go:
                // Deactivating first gives the whole tree its OnDisable calls before the first
                // OnDestroy.
                if (go._activeInHierarchy) Deactivate(go);
                DestroyTree(go);
                // Only the top of the tree is unlinked; the objects below it are destroyed with
                // their links to each other intact.
                go.transform._parent?._children.Remove(go.transform);
                go.transform._parent = null;
                break;
            case Transform t:
                // An object cannot exist without its transform, so destroying the transform
                // destroys the object.
                DestroyNow(t.gameObject);
                break;
            case Component c:
                DestroyComponent(c);
                c._gameObject.DetachComponent(c);
                break;
        }
    }

    private void DestroyTree(GameObject go)
    {
        var children = go.transform._children;
        // Children go before the object's own components, so a parent's OnDestroy runs after those
        // of its descendants.
        for (int i = children.Count - 1; i >= 0; i--) DestroyTree(children[i].gameObject);
        var comps = go._components;
        for (int i = comps.Count - 1; i >= 0; i--) DestroyComponent(comps[i]);
        go.destroyed = true;
        go._scene?.Unregister(go);
    }

    private void DestroyComponent(Component c)
    {
        if (c.destroyed) return;
        if (c is Behaviour b)
        {
            if (b.running) DisableBehaviour(b, true);
            // Also needed for a behaviour that was not running, as its routines may have outlived
            // its disabling.
            Routines.StopAll(b);
            Invokes.CancelAll(b);
            // A behaviour that never had Awake gets no OnDestroy either.
            if (b.awoken)
            {
                try { b.CallOnDestroy(); }
                catch (Exception e) { ReportException(e, b, "OnDestroy"); }
            }
        }
        try { c.EngineDestroyed(); }
        catch (Exception e) { ReportException(e, c, "EngineDestroyed"); }
        c.destroyed = true;
    }

    // ---- scenes ----

    internal AsyncOperation RequestLoad(string name, bool known)
    {
        var op = new AsyncOperation(name, known);
        // An unknown name is not stored as pending, so the frame never picks its operation up.
        if (!known) return op;
        // One load can be pending at a time; the latest request takes the place of an earlier one.
        _pendingLoad = op;
        return op;
    }

    private void SwitchScene(AsyncOperation op)
    {
        RunPhase("OnSceneUnloading", static s => s.OnSceneUnloading());
        UnloadActiveScene();
        ActiveScene = new Scene(op.sceneName) { World = this };
        // The builder and the Awake calls after it work in this world, also when a test loads a scene between frames.
        using (Enter())
        using (BeginBuild())
        {
            try { Scenes.Build(op.sceneName, ActiveScene); }
            catch (Exception e) { ReportException(e, null, $"building scene '{op.sceneName}'"); }
        }
        // The lists a frame walks get their headroom now: one growing in play copies thousands of entries at once.
        _updates.Reserve();
        _fixedUpdates.Reserve();
        _lateUpdates.Reserve();
        ActiveScene.Reserve();
        op.Complete();
    }

    private void UnloadActiveScene()
    {
        var roots = ActiveScene.GetRootGameObjects();
        foreach (var go in roots) DestroyNow(go);
        ReportFaultCounts();
        _destroyLater.Clear();
        _destroyNow.Clear();
        _pendingStarts.Clear();
        Routines.Clear();
        Invokes.Clear();
        _updates.Compact();
        _fixedUpdates.Compact();
        _lateUpdates.Compact();
    }

    /// <summary>Loads a scene straight away (tests, the first scene of a host). Skips the one-frame loading delay.</summary>
    public void LoadSceneImmediately(string name)
    {
        if (!Scenes.Exists(name))
        {
            Debug.LogError($"Scene '{name}' is not registered; staying in '{ActiveScene.name}'.");
            return;
        }
        var op = new AsyncOperation(name, true);
        _pendingLoad = null;
        SwitchScene(op);
    }

    // ---- faults ----

    /// <summary>
    /// A fault is written to the log in full the first time a component (or a system) fails in a callback; later
    /// faults of the same component and callback are only counted, and the count is logged when the scene ends. In
    /// play, a behaviour whose FixedUpdate, Update or LateUpdate has failed this many times is taken off the update
    /// lists for the rest of its scene, so one broken component does not cost every frame. Under
    /// <see cref="FailOnException"/> (tests) every fault fails its frame instead and nothing is taken off.
    /// </summary>
    public const int QuarantineAfterFaults = 10;

    private sealed class FaultCount
    {
        public int count;
        public bool logged;
    }

    internal void ReportException(Exception e, EngineObject? context, string callback)
    {
        if (!_faults.TryGetValue((context, callback), out FaultCount? fault))
        {
            fault = new FaultCount();
            _faults.Add((context, callback), fault);
        }
        fault.count++;
        if (fault.count == 1) Debug.LogException(e, Where(context, callback));
        if (FailOnException)
        {
            _captured.Add(e);
            return;
        }
        if (fault.count == QuarantineAfterFaults && context is Behaviour b && !b.quarantined && IsPerFrame(callback))
        {
            Quarantine(b);
            fault.logged = true;
            Debug.LogError(Where(context, callback) + " has failed " + fault.count + " times; it is taken off the update lists for the " +
                           "rest of its scene (the first failure is logged above).");
        }
    }

    private static string Where(EngineObject? context, string callback) =>
        context is null ? callback : $"'{(context is Component c ? c._gameObject?.name : context.name)}' ({context.GetType().Name}) in {callback}";

    private static bool IsPerFrame(string callback) => callback is "Update" or "FixedUpdate" or "LateUpdate";

    private void Quarantine(Behaviour b)
    {
        b.quarantined = true;
        _updates.Remove(b);
        _fixedUpdates.Remove(b);
        _lateUpdates.Remove(b);
    }

    /// <summary>Logs how often each component failed again after its first fault, and forgets the scene's faults.</summary>
    private void ReportFaultCounts()
    {
        foreach (var ((context, callback), fault) in _faults)
        {
            if (fault.count > 1 && !fault.logged)
                Debug.LogWarning(Where(context, callback) + " failed " + fault.count + " times in all (the first is logged in full).");
        }
        _faults.Clear();
    }

    /// <summary>Logs a misuse once per object and kind, so that a bug shows without flooding the log.</summary>
    internal void ReportOnce(object obj, string key, string message)
    {
        // Add returns false for a pair already present, which ends repeats of the same key for the
        // same object.
        if (!_reported.Add((obj, key))) return;
        string who = obj is EngineObject eo ? $"'{eo.name}'" : obj.GetType().Name;
        Debug.LogWarning($"{who}: {message}.");
    }

    public void Dispose()
    {
        if (_disposed) return;
        using WorldScope scope = Enter();
        UnloadActiveScene();
        foreach (var s in _systems)
        {
            try { s.OnWorldDisposed(); }
            catch (Exception e) { Debug.LogException(e, s.GetType().Name + ".OnWorldDisposed"); }
        }
        _disposed = true;
        if (ReferenceEquals(Ambient.Value, this)) Ambient.Value = null;
    }
}
