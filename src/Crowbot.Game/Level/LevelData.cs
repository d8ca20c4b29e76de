using Crowbot.Platform.Core;

namespace Crowbot.Game.Level;

/// <summary>One free-mode record: a points goal and the text that announces it.</summary>
public sealed class LevelData
{
    /// <summary>Authored kind of goal; the completion test compares points regardless.</summary>
    public LevelType type;

    /// <summary>Authored reward; the complete screen draws its own amounts.</summary>
    public int levelReward;

    /// <summary>Authored with the record; nothing in play reads it, and content files cannot set it.</summary>
    public GameObject? levelPoints;

    /// <summary>Kill target shown in the kill label.</summary>
    public int enemiesToKill;

    /// <summary>The points goal; the score is capped at it.</summary>
    public int points;

    /// <summary>Shown in the objective panel when the game starts.</summary>
    public string objectiveText = "";

    /// <summary>The enemies this record brings, group by group; empty, the city's default roosters and cars roam it.</summary>
    public List<FreeModeGroup> enemies { get; } = new();
}
