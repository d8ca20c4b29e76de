namespace Crowbot.Platform.Core;

/// <summary>The objects of one loaded scene, in creation order.</summary>
public sealed class Scene
{
    private readonly List<GameObject?> _objects = new(1024);
    private bool _holes;

    public Scene(string name) => this.name = name;

    public string name { get; }

    /// <summary>The world the scene is loaded in (null for a scene made by hand outside any world).</summary>
    internal World? World { get; init; }

    /// <summary>
    /// Registered objects only; the list itself can be longer while it has empty slots.
    /// </summary>
    public int objectCount { get; private set; }

    /// <summary>
    /// The object must not be registered already, as a second entry would take over its sceneIndex.
    /// </summary>
    internal void Register(GameObject go)
    {
        go.sceneIndex = _objects.Count;
        _objects.Add(go);
        objectCount++;
    }

    /// <summary>Room for half as many objects again as there are now (pools and crowds come and go in play).</summary>
    internal void Reserve()
    {
        // With 800 slots in use the target is 1200, above the initial 1024, so the list grows once
        // here; with 600 it is 900 and nothing changes.
        int want = _objects.Count + _objects.Count / 2;
        if (_objects.Capacity < want) _objects.Capacity = want;
    }

    internal void Unregister(GameObject go)
    {
        int i = go.sceneIndex;
        // Ignores an object already removed, whose index is -1, and one whose index refers to a
        // slot holding something else.
        if (i < 0 || i >= _objects.Count || _objects[i] != go) return;
        _objects[i] = null;
        go.sceneIndex = -1;
        objectCount--;
        _holes = true;
    }

    /// <summary>
    /// Moves objects forward in place and keeps their order; w never passes r, so no unread slot is
    /// overwritten. [A, null, C] becomes [A, C] with C's sceneIndex set to 1. It must not run
    /// during a walk of the list.
    /// </summary>
    internal void Compact()
    {
        if (!_holes) return;
        int w = 0;
        for (int r = 0; r < _objects.Count; r++)
        {
            var go = _objects[r];
            if (go is null) continue;
            go.sceneIndex = w;
            _objects[w++] = go;
        }
        _objects.RemoveRange(w, _objects.Count - w);
        _holes = false;
    }

    /// <summary>
    /// Inactive roots are included, unlike in the searches below.
    /// </summary>
    public GameObject[] GetRootGameObjects()
    {
        var roots = new List<GameObject>();
        foreach (var go in _objects)
        {
            if (go is not null && go.transform.parent is null) roots.Add(go);
        }
        return roots.ToArray();
    }

    /// <summary>Every object of the scene, active or not (tests and tools).</summary>
    public void GetAllObjects(List<GameObject> results)
    {
        results.Clear();
        foreach (var go in _objects)
        {
            if (go is not null) results.Add(go);
        }
    }

    internal GameObject? FindWithTag(string tag)
    {
        for (int i = 0; i < _objects.Count; i++)
        {
            var go = _objects[i];
            if (go is not null && go._activeInHierarchy && go.tag == tag) return go;
        }
        return null;
    }

    internal GameObject[] FindAllWithTag(string tag)
    {
        var list = new List<GameObject>();
        foreach (var go in _objects)
        {
            if (go is not null && go._activeInHierarchy && go.tag == tag) list.Add(go);
        }
        return list.ToArray();
    }

    /// <summary>
    /// The match is exact, so a copy named "Crate(Clone)" is not found as "Crate".
    /// </summary>
    internal GameObject? FindByName(string n)
    {
        foreach (var go in _objects)
        {
            if (go is not null && go._activeInHierarchy && go.name == n) return go;
        }
        return null;
    }

    /// <summary>Every live component of type T on an active object, into a list the caller reuses (no garbage).</summary>
    public void FindObjectsOfType<T>(List<T> results) where T : class
    {
        results.Clear();
        for (int k = 0; k < _objects.Count; k++)
        {
            var go = _objects[k];
            if (go is null || !go._activeInHierarchy) continue;
            var comps = go._components;
            for (int i = 0; i < comps.Count; i++)
            {
                // T may be an interface. Disabled components count too, since only the object's
                // active state and the destroyed flag are tested.
                if (comps[i] is T t && !comps[i].destroyed) results.Add(t);
            }
        }
    }

    /// <summary>
    /// Applies the same tests as the list version but allocates a new array on each call; keep the
    /// two in step.
    /// </summary>
    internal T[] FindObjectsOfType<T>() where T : class
    {
        var list = new List<T>();
        foreach (var go in _objects)
        {
            if (go is null || !go._activeInHierarchy) continue;
            var comps = go._components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is T t && !comps[i].destroyed) list.Add(t);
            }
        }
        return list.ToArray();
    }

    public override string ToString() => name;
}
