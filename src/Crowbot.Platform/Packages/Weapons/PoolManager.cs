using System.Numerics;
using Crowbot.Platform.Core;

namespace Crowbot.Platform.Packages.Weapons;

/// <summary>
/// The scene's shared pools, one per template, reached through <see cref="instance"/>. A scene need not have
/// one; code that uses it tests <c>Alive(PoolManager.instance)</c> and otherwise creates and destroys copies.
/// </summary>
public sealed class PoolManager : Behaviour
{
    private static readonly WorldLocal<PoolManager?> Instance = new();

    /// <summary>The pools of the running world's scene, or null (or a destroyed one) when it has none.</summary>
    public static PoolManager? instance
    {
        get => Instance.Value;
        set => Instance.Value = value;
    }

    [NonSerialized] private readonly Dictionary<GameObject, ObjectPool> _pools = new(ReferenceEqualityComparer.Instance);
    [NonSerialized] private GameObject? _nursery;

    protected override void Awake() => Instance.Set(OwnWorld, this);

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance.Of(OwnWorld), this)) Instance.Set(OwnWorld, null);
    }

    /// <summary>The copies prepared while the scene was built wake now, before play needs them.</summary>
    protected override void Start()
    {
        foreach (ObjectPool pool in _pools.Values) pool.WakeParked();
    }

    /// <summary>The pool of <paramref name="template"/>, made on first use.</summary>
    public ObjectPool PoolFor(GameObject template)
    {
        if (_pools.TryGetValue(template, out ObjectPool? pool)) return pool;
        if (_nursery is null)
        {
            // Copies are born here, inactive, so that nothing on them wakes before the pool has marked them.
            _nursery = new GameObject("Pool nursery");
            _nursery.SetActive(false);
            _nursery.transform.SetParent(transform, false);
        }
        pool = new ObjectPool(template, _nursery.transform);
        _pools.Add(template, pool);
        return pool;
    }

    /// <summary>Makes sure <paramref name="count"/> copies of <paramref name="template"/> exist.</summary>
    public void Prewarm(GameObject? template, int count)
    {
        if (!Alive(template)) return;
        PoolFor(template!).Prewarm(count);
    }

    /// <summary>
    /// A copy of <paramref name="template"/> at the given place, active, that returns to its pool after
    /// <paramref name="lifeTime"/> seconds of game time (0 or less: when told). A missing template gives null.
    /// </summary>
    public GameObject? Instantiate(GameObject? template, Vector3 position, Quaternion rotation, float lifeTime)
    {
        if (!Alive(template)) return null;
        return PoolFor(template!).Spawn(position, rotation, lifeTime);
    }
}
