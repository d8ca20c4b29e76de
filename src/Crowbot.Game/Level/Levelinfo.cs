using Crowbot.Platform.Core;

namespace Crowbot.Game.Level;

/// <summary>One level of level mode: where the robot starts and the objectives played in order. Inactive until its level starts.</summary>
public class Levelinfo : Behaviour
{
    public Transform playerSpawnPoint = null!;

    /// <summary>Played in this order; each on its own object, inactive until its turn.</summary>
    public Objective[] objectives = Array.Empty<Objective>();

    /// <summary>Authored with the level; the objective in play is counted by the HUD registry instead.</summary>
    public int currentMission;

    /// <summary>The clock when the level starts (hours, 0 to 24) and the real minutes a game day lasts while it is played.</summary>
    public float startTime = 9f;
    public float dayLength = 60f;

    /// <summary>Why the level file could not give this level (it has no objectives then and cannot be played), or null.</summary>
    public string? loadError;
}
