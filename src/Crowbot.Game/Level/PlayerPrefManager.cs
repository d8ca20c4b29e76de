namespace Crowbot.Game.Level;

/// <summary>
/// The preference keys the Gameplay scene reads and writes. The menu writes the same keys as literal
/// texts, so these values must never drift from what the menu uses.
/// </summary>
public abstract class PlayerPrefManager
{
    /// <summary>Index of the highest unlocked level.</summary>
    public static readonly string levelComplete = "LevelsDone";

    /// <summary>Index of the free-mode record to play next.</summary>
    public static readonly string freeModeLevel = "FreeModeLevel";

    /// <summary>Index of the level to play next.</summary>
    public static readonly string CurrentLevel = "CurrentLevel";

    /// <summary>The coin balance.</summary>
    public static readonly string levelScore = "LevelPoints";
}
