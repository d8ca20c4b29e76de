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

    /// <summary>The world the window draws; other worlds (a headless test beside a test window) lay out without the font.</summary>
    public static Core.World? WindowWorld { get; set; }

    /// <summary>True when the running world is the one the window shows, so its text is measured with the real font.</summary>
    public static bool ServesCurrentWorld => _open && WindowWorld is not null && ReferenceEquals(WindowWorld, Core.World.Current);

    /// <summary>Counts opened windows; GPU copies remember the one they were made in.</summary>
    public static int Generation { get; private set; }
}
