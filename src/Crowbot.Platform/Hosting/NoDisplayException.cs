namespace Crowbot.Platform.Hosting;

/// <summary>
/// There is no screen to open the window on (no X or Wayland session, or one that refused the connection). Thrown
/// before anything is drawn, so the program can say why and end instead of failing inside the window library.
/// </summary>
public sealed class NoDisplayException : Exception
{
    public NoDisplayException(string message) : base(message) { }
}
