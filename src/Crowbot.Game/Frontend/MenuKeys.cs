using Crowbot.Game.Scenes.Gameplay;

namespace Crowbot.Game.Frontend;

/// <summary>
/// The preference keys and scene names the menu uses, written out as text. The Gameplay scene has its own copy of
/// the keys (PlayerPrefManager); a test keeps the two identical.
/// </summary>
internal static class MenuKeys
{
    public const string LevelPoints = "LevelPoints";
    public const string LevelsDone = "LevelsDone";
    public const string CurrentLevel = "CurrentLevel";

    /// <summary>Followed by the robot number in decimal: "PlayerRobot3".</summary>
    public const string PlayerRobot = "PlayerRobot";

    public const string MenuScene = "Menu";
    public const string GameplayScene = "Gameplay";
}
