namespace Crowbot.Game.Level.Content;

/// <summary>A level file that cannot be used, with the place of the fault: file, level, objective and field.</summary>
public sealed class LevelContentException : Exception
{
    public LevelContentException(string message) : base(message) { }

    public LevelContentException(string message, Exception inner) : base(message, inner) { }
}
