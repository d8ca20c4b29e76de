using System.Numerics;
using Crowbot.Platform.Core;

namespace Crowbot.Game.Enemies;

/// <summary>
/// Keeps a placed enemy standing where the level put it until the player comes within <see cref="wakeRange"/>
/// metres or hurts it: a street of enemies is then met a few at a time instead of all at once. Only the brain
/// sleeps; the enemy can be hit, and shows its idle pose.
/// </summary>
public sealed class EnemyWake : Behaviour
{
    public float wakeRange = 12f;

    /// <summary>The parts held back until the enemy wakes (its brain).</summary>
    public Behaviour[] sleepers = Array.Empty<Behaviour>();

    [NonSerialized] private AIDamage? _health;
    [NonSerialized] private bool _awake;

    /// <summary>True once the enemy has woken.</summary>
    public bool awake => _awake;

    protected override void Awake()
    {
        _health = GetComponent<AIDamage>();
    }

    protected override void OnEnable()
    {
        if (!_awake) SetSleepers(false);
    }

    protected override void Update()
    {
        if (_awake)
        {
            enabled = false;
            return;
        }
        bool hurt = _health is not null && _health.currentHealth < _health.MaxHealth;
        Transform? player = EnemyTargets.CurrentPlayer();
        bool near = player is not null && player.gameObject.activeInHierarchy
            && Vector3.DistanceSquared(player.position, transform.position) <= wakeRange * wakeRange;
        if (!hurt && !near) return;
        Wake();
    }

    /// <summary>Wakes the enemy now.</summary>
    public void Wake()
    {
        _awake = true;
        SetSleepers(true);
        enabled = false;
    }

    private void SetSleepers(bool on)
    {
        for (int i = 0; i < sleepers.Length; i++)
        {
            if (sleepers[i] is not null && Alive(sleepers[i])) sleepers[i].enabled = on;
        }
    }
}
