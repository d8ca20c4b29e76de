namespace Crowbot.Game.Level;

/// <summary>What a free-mode record was authored for. Completion always compares points, whatever this says.</summary>
public enum LevelType
{
    KillBased = 0,
    PointsBased = 1,
}
