/*
 * Holds listeners in two lists and calls the persistent ones first, then the runtime ones, each
 * group in the order added. Changes only mark the snapshot array stale, and the next Invoke
 * rebuilds it, so repeated calls with unchanged lists allocate nothing.
 */
namespace Crowbot.Platform.Core;

/// <summary>A <see cref="SceneEvent"/> whose listeners take one argument (a slider's value, a toggle's state).</summary>
public sealed class SceneEvent<T> : IRemappable
{
    private readonly List<Action<T>> _persistent = new();
    private readonly List<Action<T>> _runtime = new();
    private Action<T>[] _snapshot = Array.Empty<Action<T>>();
    private bool _dirty;

    public int ListenerCount => _persistent.Count + _runtime.Count;

    public void AddPersistentListener(Action<T> listener)
    {
        _persistent.Add(listener);
        _dirty = true;
    }

    public void AddListener(Action<T> listener)
    {
        _runtime.Add(listener);
        _dirty = true;
    }

    public void RemoveListener(Action<T> listener)
    {
        // Removes the latest of several equal entries, so a listener added twice still runs once.
        // Persistent listeners are out of reach here.
        int i = _runtime.LastIndexOf(listener);
        if (i >= 0)
        {
            _runtime.RemoveAt(i);
            _dirty = true;
        }
    }

    public void RemoveAllListeners()
    {
        if (_runtime.Count == 0) return;
        _runtime.Clear();
        _dirty = true;
    }

    public void Invoke(T value)
    {
        if (_dirty)
        {
            _snapshot = new Action<T>[_persistent.Count + _runtime.Count];
            _persistent.CopyTo(_snapshot, 0);
            _runtime.CopyTo(_snapshot, _persistent.Count);
            _dirty = false;
        }
        // The local keeps this walk on one array: a listener that adds, removes or invokes again
        // can replace _snapshot, but not what this loop reads.
        var listeners = _snapshot;
        for (int i = 0; i < listeners.Length; i++)
        {
            try { listeners[i](value); }
            catch (Exception e)
            {
                World.Current.ReportException(e, listeners[i].Target as EngineObject, "event listener " + listeners[i].Method.Name);
            }
        }
    }

    public object CloneRemapped(Func<object?, object?> remap)
    {
        var copy = new SceneEvent<T>();
        // Runtime listeners stay behind; a clone starts with the persistent ones only.
        foreach (var l in _persistent) copy.AddPersistentListener((Action<T>)remap(l)!);
        return copy;
    }
}
