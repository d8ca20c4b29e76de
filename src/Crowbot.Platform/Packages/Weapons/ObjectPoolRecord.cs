using Crowbot.Platform.Core;

namespace Crowbot.Platform.Packages.Weapons;

/// <summary>
/// Put by an <see cref="ObjectPool"/> on each copy it makes. <see cref="Active"/> says whether the copy is out in
/// the world or parked in its pool; a copy handed out for a lifetime goes back by itself when the time is up
/// (game time), or earlier through <see cref="ReturnToPool"/>.
/// </summary>
public sealed class ObjectPoolRecord : Behaviour
{
    [NonSerialized] internal ObjectPool? pool;
    [NonSerialized] private bool _active;
    [NonSerialized] private float _returnAt = float.PositiveInfinity;
    [NonSerialized] internal bool woken;

    /// <summary>True while handed out, false while parked.</summary>
    public bool Active => _active;

    /// <summary>The pool that owns this copy; null once that pool is gone.</summary>
    public ObjectPool? Pool => pool;

    /// <summary>Seconds of game time left before the copy returns by itself; infinity when it has no lifetime.</summary>
    public float TimeLeft => _active ? MathF.Max(0f, _returnAt - Time.time) : 0f;

    internal void HandOut(float lifeTime)
    {
        woken = true;
        _active = true;
        _returnAt = lifeTime > 0f && float.IsFinite(lifeTime) ? Time.time + lifeTime : float.PositiveInfinity;
    }

    /// <summary>Parks the copy: it is deactivated and can be handed out again. Returning a parked copy does nothing.</summary>
    public void ReturnToPool()
    {
        if (!_active) return;
        _active = false;
        _returnAt = float.PositiveInfinity;
        if (pool is not null) pool.Park(this);
        else if (Alive(gameObject)) gameObject.SetActive(false);
    }

    protected override void Update()
    {
        if (_active && Time.time >= _returnAt) ReturnToPool();
    }

    protected override void OnDestroy()
    {
        pool?.Forget(this);
        pool = null;
    }
}
