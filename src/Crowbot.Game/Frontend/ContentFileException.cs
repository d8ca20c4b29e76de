namespace Crowbot.Game.Frontend;

/// <summary>A content file of the menu that cannot be used; the message names the file, the field and what was expected.</summary>
public sealed class ContentFileException : Exception
{
    public ContentFileException(string message) : base(message) { }

    public ContentFileException(string message, Exception inner) : base(message, inner) { }
}
