using System.Numerics;
using Crowbot.Platform.Core;

namespace Crowbot.Platform.Packages.Weapons;

/// <summary>
/// Copies of one template kept for reuse, so firing and impacts stop creating objects once the pool is warm.
/// A copy is made under a hidden holder so that its components wake only when it is first handed out, by which
/// time its <see cref="ObjectPoolRecord"/> is in place. Parked copies are inactive; a copy handed out is placed,
/// then activated, so its OnEnable sees where it is.
/// </summary>
public sealed class ObjectPool
{
    private readonly Stack<ObjectPoolRecord> _idle = new();
    private readonly List<ObjectPoolRecord> _all = new();
    private readonly Transform _nursery;

    internal ObjectPool(GameObject template, Transform nursery)
    {
        Template = template;
        _nursery = nursery;
    }

    public GameObject Template { get; }

    /// <summary>Copies made so far (parked and out).</summary>
    public int Count => _all.Count;

    /// <summary>Copies parked and ready.</summary>
    public int IdleCount => _idle.Count;

    /// <summary>Makes copies until at least <paramref name="count"/> exist.</summary>
    public void Prewarm(int count)
    {
        while (_all.Count < count)
        {
            ObjectPoolRecord record = Create();
            if (!World.Current.IsBuilding) Wake(record);
            // Its first hand-out in play would otherwise build its physics shape and body in that frame.
            Physics.Physics.Prepare(record.gameObject);
            _idle.Push(record);
        }
    }

    /// <summary>
    /// Wakes the parked copies that never were: each is switched on and off again at once, so its components wake
    /// and its particle buffers are made now rather than at its first hand-out in play. Copies made while a scene
    /// is built can only wake once the build is over (the pool manager does it when it starts).
    /// </summary>
    public void WakeParked()
    {
        foreach (ObjectPoolRecord record in _idle) Wake(record);
    }

    private static void Wake(ObjectPoolRecord record)
    {
        if (record.woken) return;
        GameObject go = record.gameObject;
        if (!Alive(go) || go.activeSelf) return;
        record.woken = true;
        go.SetActive(true);
        go.SetActive(false);
    }

    /// <summary>A parked copy (or a new one) at the given place, active, for <paramref name="lifeTime"/> seconds (0: until returned).</summary>
    public GameObject Spawn(Vector3 position, Quaternion rotation, float lifeTime)
    {
        ObjectPoolRecord record = _idle.Count > 0 ? _idle.Pop() : Create();
        GameObject go = record.gameObject;
        go.transform.SetPositionAndRotation(position, rotation);
        record.HandOut(lifeTime);
        go.SetActive(true);
        return go;
    }

    internal void Park(ObjectPoolRecord record)
    {
        GameObject go = record.gameObject;
        if (Alive(go)) go.SetActive(false);
        if (!_idle.Contains(record)) _idle.Push(record);
    }

    internal void Forget(ObjectPoolRecord record)
    {
        _all.Remove(record);
        if (_idle.Contains(record))
        {
            // Rare (a copy destroyed by hand): rebuild the stack without it.
            ObjectPoolRecord[] keep = _idle.ToArray();
            _idle.Clear();
            for (int i = keep.Length - 1; i >= 0; i--)
                if (!ReferenceEquals(keep[i], record)) _idle.Push(keep[i]);
        }
    }

    private ObjectPoolRecord Create()
    {
        GameObject copy = EngineObject.Instantiate(Template, _nursery);
        copy.name = Template.name;
        ObjectPoolRecord record = copy.GetComponent<ObjectPoolRecord>() ?? copy.AddComponent<ObjectPoolRecord>();
        record.pool = this;
        copy.SetActive(false);
        copy.transform.SetParent(null, worldPositionStays: true);
        _all.Add(record);
        return record;
    }

    private static bool Alive(EngineObject? o) => EngineObject.Alive(o);
}
