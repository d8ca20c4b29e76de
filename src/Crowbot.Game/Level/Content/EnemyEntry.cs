using System.Numerics;

namespace Crowbot.Game.Level.Content;

/// <summary>An enemy placed under a destroy objective.</summary>
public sealed class EnemyEntry
{
    public EnemyKind kind;
    public Vector3 position;
    public List<Vector3> wayPoints { get; } = new();
}
