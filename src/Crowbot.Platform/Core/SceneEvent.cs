namespace Crowbot.Platform.Core;

/// <summary>
/// A list of listeners called in order. Listeners configured by the scene (persistent) are told apart from
/// listeners added by code, so that <see cref="RemoveAllListeners"/> leaves the scene's own in place.
/// Listeners may be added or removed while the event is being invoked; the change applies from the next call.
/// </summary>
public sealed class SceneEvent : IRemappable
{
    private readonly List<Action> _persistent = new();
    private readonly List<Action> _runtime = new();
    private Action[] _snapshot = Array.Empty<Action>();
    private bool _dirty;

    public int PersistentCount => _persistent.Count;

    public int ListenerCount => _persistent.Count + _runtime.Count;

    public void AddPersistentListener(Action listener)
    {
        _persistent.Add(listener);
        _dirty = true;
    }

    public void AddListener(Action listener)
    {
        _runtime.Add(listener);
        _dirty = true;
    }

    /// <summary>Removes a code-added listener (the last one added that is equal to it).</summary>
    public void RemoveListener(Action listener)
    {
        int i = _runtime.LastIndexOf(listener);
        if (i >= 0)
        {
            _runtime.RemoveAt(i);
            _dirty = true;
        }
    }

    /// <summary>Removes every listener that code added; the scene's listeners stay.</summary>
    public void RemoveAllListeners()
    {
        if (_runtime.Count == 0) return;
        _runtime.Clear();
        _dirty = true;
    }

    public void Invoke()
    {
        if (_dirty)
        {
            _snapshot = new Action[_persistent.Count + _runtime.Count];
            _persistent.CopyTo(_snapshot, 0);
            _runtime.CopyTo(_snapshot, _persistent.Count);
            _dirty = false;
        }
        Action[] listeners = _snapshot;
        for (int i = 0; i < listeners.Length; i++)
        {
            try { listeners[i](); }
            catch (Exception e)
            {
                object? target = listeners[i].Target;
                World.Current.ReportException(e, target as EngineObject, "event listener " + listeners[i].Method.Name);
            }
        }
    }

    public object CloneRemapped(Func<object?, object?> remap)
    {
        var copy = new SceneEvent();
        foreach (var l in _persistent) copy.AddPersistentListener((Action)remap(l)!);
        return copy;
    }
}
