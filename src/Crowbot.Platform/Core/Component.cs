namespace Crowbot.Platform.Core;

/// <summary>A part of a scene object. Lookups go through the object that carries it.</summary>
public abstract class Component : EngineObject
{
    /// <summary>
    /// Set by the GameObject constructor for its transform and by AttachComponent for other
    /// components. It is still null while a component's own constructor runs, so the forwarding
    /// members throw there.
    /// </summary>
    [NonSerialized] internal GameObject _gameObject = null!;

    public GameObject gameObject => _gameObject;

    public Transform transform => _gameObject.transform;

    public string tag
    {
        get => _gameObject.tag;
        set => _gameObject.tag = value;
    }

    public bool CompareTag(string t) => _gameObject.CompareTag(t);

    public T? GetComponent<T>() where T : class => _gameObject.GetComponent<T>();

    public bool TryGetComponent<T>(out T component) where T : class => _gameObject.TryGetComponent(out component);

    public T? GetComponentInParent<T>() where T : class => _gameObject.GetComponentInParent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        _gameObject.GetComponentInChildren<T>(includeInactive);

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class =>
        _gameObject.GetComponentsInChildren<T>(includeInactive);

    public T[] GetComponents<T>() where T : class => _gameObject.GetComponents<T>();

    public void SendMessage(string methodName, object? argument = null) => _gameObject.SendMessage(methodName, argument);

    /// <summary>The world the component lives in: its object's scene's, or the running one for a template's part.</summary>
    internal World OwnWorld => _gameObject?.OwnWorld ?? World.Current;

    /// <summary>Called once when the component is first activated (engine use).</summary>
    internal virtual void EngineAwake() { }

    internal virtual void EngineActivated() { }

    internal virtual void EngineDeactivated() { }

    internal virtual void EngineDestroyed() { }

    /// <summary>The object moved to another layer.</summary>
    internal virtual void EngineLayerChanged() { }

    /// <summary>
    /// Tolerates a component that is not attached yet, so it can be logged.
    /// </summary>
    public override string ToString() => $"{_gameObject?.name} ({GetType().Name})";
}
