namespace Crowbot.Platform.Rendering;

/// <summary>Whether a raylib window (and so a GL context) is open in this process, and which one.</summary>
internal static class RaylibContext
{
    private static bool _open;

    public static bool IsOpen
    {
        get => _open;
        set
        {
            // GPU copies made for an earlier window are meaningless in a new one.
            if (value && !_open) Generation++;
            _open = value;
        }
    }

    /// <summary>Counts opened windows; GPU copies remember the one they were made in.</summary>
    public static int Generation { get; private set; }
}
