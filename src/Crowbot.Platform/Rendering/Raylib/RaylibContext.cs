namespace Crowbot.Platform.Rendering;

/// <summary>Whether a raylib window (and so a GL context) is open in this process.</summary>
internal static class RaylibContext
{
    public static bool IsOpen { get; set; }
}
