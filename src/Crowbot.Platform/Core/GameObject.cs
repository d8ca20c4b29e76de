
/*
 * Holds the tree node that components hang on, and answers lookups over its own components, its
 * ancestors and its descendants. Construction links the transform to a parent, takes over the
 * parent's scene, or the active scene without one, and then reports to the owning world. Changes
 * of active flag, parent or layer start here, but the world works out activation and the scene
 * keeps the register of objects. An object without a scene is a template, and whatever is created
 * or moved under a template becomes one too.
 */
namespace Crowbot.Platform.Core;

/// <summary>
/// A scene object: a name, a tag, a layer, an active flag, a transform and a list of components.
/// It is active in the hierarchy when it and all its ancestors are active and it belongs to a scene
/// (templates belong to none and are never active).
/// </summary>
public sealed class GameObject : EngineObject
{
    public string tag = "Untagged";

    [NonSerialized] private int _layer;
    [NonSerialized] internal bool _activeSelf = true;
    /// <summary>
    /// Stored state that lookups, messages and children read instead of walking up the ancestors.
    /// SetActive does not write it directly but asks the world for a refresh.
    /// </summary>
    [NonSerialized] internal bool _activeInHierarchy;
    [NonSerialized] internal Scene? _scene;
    /// <summary>
    /// The transform is added first by both constructors, so it sits at index 0 and other
    /// components follow in the order they were attached.
    /// </summary>
    [NonSerialized] internal readonly List<Component> _components = new(4);
    [NonSerialized] internal int sceneIndex = -1;
    [NonSerialized] internal bool pendingBuild;
    [NonSerialized] private readonly Transform _transform;

    public GameObject(string name = "GameObject", Transform? parent = null)
    {
        this.name = name;
        _transform = new Transform { _gameObject = this, name = name };
        _components.Add(_transform);
        if (parent is not null)
        {
            _transform._parent = parent;
            parent._children.Add(_transform);
            _scene = parent.gameObject._scene;
        }
        else
        {
            _scene = World.Current.ActiveScene;
        }
        // The parent link and scene must be set before these two calls, because OwnWorld is
        // reached through the scene. Under a template parent the scene is null, so nothing is
        // registered and the running world gets the notice.
        _scene?.Register(this);
        OwnWorld.OnObjectCreated(this);
    }

    /// <summary>
    /// The template parameter only sets this constructor apart from the public one. It neither
    /// registers the object nor tells a world about it.
    /// </summary>
    private GameObject(string name, bool template)
    {
        this.name = name;
        _transform = new Transform { _gameObject = this, name = name };
        _components.Add(_transform);
        _scene = null;
    }

    /// <summary>An object outside every scene, used as a template for <see cref="EngineObject.Instantiate{T}(T)"/>.</summary>
    public static GameObject CreateTemplate(string name) => new(name, template: true);

    public Transform transform => _transform;

    public Scene? scene => _scene;

    public bool isTemplate => _scene is null;

    public int layer
    {
        get => _layer;
        set
        {
            // A layer outside 0 to 31 falls back to 0, so 40 on an object already in layer 0
            // changes nothing and notifies no component.
            int layer = value is >= 0 and < 32 ? value : 0;
            if (layer == _layer) return;
            _layer = layer;
            // Layer-masked physics queries look colliders up by layer.
            for (int i = 0; i < _components.Count; i++) _components[i].EngineLayerChanged();
        }
    }

    public bool activeSelf => _activeSelf;

    public bool activeInHierarchy => _activeInHierarchy;

    public void SetActive(bool value)
    {
        if (destroyed)
        {
            OwnWorld.ReportOnce(this, "SetActive", "SetActive on a destroyed object");
            return;
        }
        if (_activeSelf == value) return;
        // Under an inactive parent the flag is kept although the object stays inactive in the
        // hierarchy; it counts once the parent is active.
        _activeSelf = value;
        RefreshActiveState();
    }

    public bool CompareTag(string t) => tag == t;

    // ---- components ----

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AttachComponent(c);
        return c;
    }

    public Component AddComponent(Type type)
    {
        var c = (Component)Activator.CreateInstance(type)!;
        AttachComponent(c);
        return c;
    }

    /// <summary>
    /// The back reference is set before the world is told, since the component's own lookups go
    /// through it. The name is copied once, so assigning the object's name later leaves the
    /// component's as it was.
    /// </summary>
    internal void AttachComponent(Component c)
    {
        if (destroyed) throw new InvalidOperationException($"Cannot add a component to destroyed object '{name}'.");
        c._gameObject = this;
        c.name = name;
        _components.Add(c);
        OwnWorld.OnComponentAdded(this, c);
    }

    internal void DetachComponent(Component c) => _components.Remove(c);

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < _components.Count; i++)
        {
            // A destroyed component can still be in the list until it is detached, so each lookup
            // checks the flag. T may be an interface, and the earliest attached match wins.
            if (_components[i] is T t && !_components[i].destroyed) return t;
        }
        return null;
    }

    public Component? GetComponent(Type type)
    {
        for (int i = 0; i < _components.Count; i++)
        {
            if (type.IsInstanceOfType(_components[i]) && !_components[i].destroyed) return _components[i];
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        // On false the out value is null even though its type does not say so.
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        results.Clear();
        for (int i = 0; i < _components.Count; i++)
        {
            if (_components[i] is T t && !_components[i].destroyed) results.Add(t);
        }
    }

    public T? GetComponentInParent<T>() where T : class
    {
        // The search starts at this object itself and ignores active flags on the way up.
        for (Transform? t = _transform; t is not null; t = t._parent)
        {
            T? c = t.gameObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // Templates are exempt because they are never active in the hierarchy and would otherwise
        // find nothing without includeInactive.
        if (!includeInactive && !_activeInHierarchy && !isTemplate) return null;
        return FindInChildren<T>(this, includeInactive);
    }

    private static T? FindInChildren<T>(GameObject go, bool includeInactive) where T : class
    {
        T? own = go.GetComponent<T>();
        if (own is not null) return own;
        var children = go._transform._children;
        for (int i = 0; i < children.Count; i++)
        {
            GameObject child = children[i].gameObject;
            // Skipping an inactive child skips its whole subtree, even descendants whose own flag
            // is set. The search is depth first: with children A and B, everything below A is
            // tried before B.
            if (!includeInactive && !child._activeSelf) continue;
            T? found = FindInChildren<T>(child, includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(includeInactive, list);
        return list.ToArray();
    }

    public void GetComponentsInChildren<T>(bool includeInactive, List<T> results) where T : class
    {
        results.Clear();
        // Here only the object's own flag counts, so an object with its flag set under an inactive
        // parent is still searched, unlike in GetComponentInChildren.
        if (!includeInactive && !_activeSelf) return;
        CollectInChildren(this, includeInactive, results);
    }

    private static void CollectInChildren<T>(GameObject go, bool includeInactive, List<T> results) where T : class
    {
        for (int i = 0; i < go._components.Count; i++)
        {
            if (go._components[i] is T t && !go._components[i].destroyed) results.Add(t);
        }
        var children = go._transform._children;
        for (int i = 0; i < children.Count; i++)
        {
            GameObject child = children[i].gameObject;
            if (!includeInactive && !child._activeSelf) continue;
            CollectInChildren(child, includeInactive, results);
        }
    }

    /// <summary>
    /// Looks up the receivers of a message on every behaviour type now and on each type that turns up later, so
    /// that the first send in play finds them ready (a game names its messages while its scene is built).
    /// </summary>
    public static void PrepareMessage(string methodName) => MessageDispatch.Prepare(methodName);

    /// <summary>
    /// Calls the method with that name (no parameter, or one parameter that accepts <paramref name="argument"/>)
    /// on every behaviour of this object. No receiver is required.
    /// </summary>
    public void SendMessage(string methodName, object? argument = null)
    {
        if (destroyed || !_activeInHierarchy || string.IsNullOrEmpty(methodName)) return;
        for (int i = 0; i < _components.Count; i++)
        {
            // The count is read anew each round and destroyed behaviours are skipped, because a
            // receiver may add or destroy components. An exception is reported for that behaviour
            // and the rest still get the message.
            if (_components[i] is not Behaviour b || b.destroyed) continue;
            try
            {
                MessageDispatch.Send(b, methodName, argument);
            }
            catch (Exception e)
            {
                OwnWorld.ReportException(e, b, methodName);
            }
        }
    }

    // ---- lookups over the running scene ----

    public static GameObject? FindWithTag(string tag) => World.Current.ActiveScene?.FindWithTag(tag);

    public static GameObject[] FindGameObjectsWithTag(string tag) =>
        World.Current.ActiveScene?.FindAllWithTag(tag) ?? Array.Empty<GameObject>();

    public static GameObject? Find(string name) => World.Current.ActiveScene?.FindByName(name);

    public static T[] FindObjectsOfType<T>() where T : class =>
        World.Current.ActiveScene?.FindObjectsOfType<T>() ?? Array.Empty<T>();

    public static T? FindObjectOfType<T>() where T : class
    {
        // Collects all matches just to return the first, so it costs as much as the full search.
        T[] all = FindObjectsOfType<T>();
        return all.Length > 0 ? all[0] : null;
    }

    // ---- activation ----

    internal void OnParentChanged()
    {
        // Without a parent the object keeps the scene it had, so unparenting never moves it. With
        // one it follows the parent's scene, which is null under a template.
        Scene? newScene = _transform._parent is null ? (isTemplate && _scene is null ? null : _scene) : _transform._parent.gameObject._scene;
        if (_transform._parent is null && _scene is null) return;
        if (newScene != _scene) MoveToScene(newScene);
    }

    private void MoveToScene(Scene? s)
    {
        // Leaves the old scene while the field still names it, then joins the new one. The
        // children follow recursively, so a subtree stays in one scene.
        _scene?.Unregister(this);
        _scene = s;
        _scene?.Register(this);
        var children = _transform._children;
        for (int i = 0; i < children.Count; i++) children[i].gameObject.MoveToScene(s);
    }

    /// <summary>
    /// Reads the parent's stored state, so a parent must be refreshed before its children.
    /// </summary>
    internal bool ShouldBeActive =>
        !destroyed && _activeSelf && _scene is not null &&
        (_transform._parent is null || _transform._parent.gameObject._activeInHierarchy);

    internal void RefreshActiveState() => OwnWorld.RefreshActive(this);

    /// <summary>The world of the object's scene; a template (in no scene) works in the running world.</summary>
    internal World OwnWorld => _scene?.World ?? World.Current;
}
