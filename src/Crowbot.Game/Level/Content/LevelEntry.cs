using System.Numerics;

namespace Crowbot.Game.Level.Content;

/// <summary>One level: where the robot starts and its objectives in order.</summary>
public sealed class LevelEntry
{
    public string name = "";
    public Vector3 spawnPosition;
    public float spawnYaw;
    public List<ObjectiveEntry> objectives { get; } = new();
}
