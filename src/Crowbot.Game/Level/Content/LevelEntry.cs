using System.Numerics;

namespace Crowbot.Game.Level.Content;

/// <summary>One level: where the robot starts, the time of day it is played in, and its objectives in order.</summary>
public sealed class LevelEntry
{
    /// <summary>A morning start and an hour of real time per game day: a mission stays in daylight while it is played.</summary>
    public const float DefaultStartTime = 9f;
    public const float DefaultDayLength = 60f;

    /// <summary>The shortest and longest game day a level may ask for, in real minutes.</summary>
    public const float MinDayLength = 1f;
    public const float MaxDayLength = 1440f;

    public string name = "";
    public Vector3 spawnPosition;
    public float spawnYaw;

    /// <summary>The clock when the level starts, in hours (0 midnight, 12 noon; below 24).</summary>
    public float startTime = DefaultStartTime;

    /// <summary>Real minutes a game day lasts while the level is played.</summary>
    public float dayLength = DefaultDayLength;

    public List<ObjectiveEntry> objectives { get; } = new();

    /// <summary>Why the level could not be loaded (the file, the level, the objective and the field), or null when it was.</summary>
    public string? loadError;
}
