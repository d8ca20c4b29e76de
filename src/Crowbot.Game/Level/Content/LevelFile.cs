namespace Crowbot.Game.Level.Content;

/// <summary>The levels of level mode as read from the content file, in play order.</summary>
public sealed class LevelFile
{
    public List<LevelEntry> levels { get; } = new();
}
