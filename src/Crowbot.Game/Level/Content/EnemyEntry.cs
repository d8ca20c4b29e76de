using System.Numerics;

namespace Crowbot.Game.Level.Content;

/// <summary>An enemy placed under a destroy objective, with the values it is played with.</summary>
public sealed class EnemyEntry
{
    public EnemyKind kind;
    public Vector3 position;
    public List<Vector3> wayPoints { get; } = new();

    /// <summary>The enemy's health; unset, its kind's own health times <see cref="healthScale"/>.</summary>
    public float? health;

    /// <summary>
    /// What one of its attacks takes from the player (a blow, a round or a ram); unset, its kind's own amount
    /// times <see cref="damageScale"/>.
    /// </summary>
    public float? damage;

    /// <summary>The level's scales for the values the enemy does not set itself (1 leaves its kind's own).</summary>
    public float healthScale = 1f;
    public float damageScale = 1f;

    /// <summary>The enemy stands still until the player comes this close (metres) or hurts it; unset, it is awake from the start.</summary>
    public float? wakeRange;
}
