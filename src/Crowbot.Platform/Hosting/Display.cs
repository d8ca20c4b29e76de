using Crowbot.Platform.Core;
using Crowbot.Platform.Storage;

namespace Crowbot.Platform.Hosting;

/// <summary>
/// The window as the game may change it at run time: its mode (windowed, borderless, fullscreen), vsync and the
/// frame cap. The desktop host plugs itself in as the <see cref="Backend"/>; without one (the headless host, tools)
/// the values are only remembered, and the first change that would need a window says so once in the log, so a
/// settings screen works the same everywhere and nothing throws.
/// </summary>
public static class Display
{
    private static WindowMode _mode;
    private static bool _vsync = true;
    private static int _frameCap;
    private static bool _noWindowReported;

    /// <summary>The window to change; null when there is none.</summary>
    public static IDisplayBackend? Backend { get; private set; }

    public static bool hasWindow => Backend is not null;

    public static WindowMode windowMode => Backend?.WindowMode ?? _mode;

    public static bool vSync => Backend?.VSync ?? _vsync;

    /// <summary>Frames per second at most; 0 is uncapped.</summary>
    public static int frameCap => Backend?.FrameCap ?? _frameCap;

    /// <summary>Puts a host's window behind the facade (null takes it away and starts again from the defaults).</summary>
    public static void Attach(IDisplayBackend? backend)
    {
        Backend = backend;
        if (backend is not null) return;
        _mode = WindowMode.Windowed;
        _vsync = true;
        _frameCap = 0;
        _noWindowReported = false;
    }

    /// <summary>Takes <paramref name="backend"/> away if it is the one attached (a host closing after another took over keeps the newer one).</summary>
    public static void Detach(IDisplayBackend backend)
    {
        if (ReferenceEquals(Backend, backend)) Attach(null);
    }

    /// <summary>Switches the window; false (and nothing changed) for a mode that does not exist or when there is no window.</summary>
    public static bool SetWindowMode(WindowMode mode)
    {
        if (!Enum.IsDefined(mode))
        {
            Debug.LogWarning("Display: there is no window mode " + (int)mode + "; the window stays as it is.");
            return false;
        }
        if (Backend is not { } b)
        {
            _mode = mode;
            NoWindow("window mode " + mode);
            return false;
        }
        b.SetWindowMode(mode);
        return true;
    }

    /// <summary>Turns vsync on or off at once; false when there is no window.</summary>
    public static bool SetVSync(bool on)
    {
        if (Backend is not { } b)
        {
            _vsync = on;
            NoWindow("vsync " + (on ? "on" : "off"));
            return false;
        }
        b.SetVSync(on);
        return true;
    }

    /// <summary>Caps the frame rate (one of <see cref="Settings.FrameCaps"/>, 0 for none); any other number is refused with a log line.</summary>
    public static bool SetFrameCap(int framesPerSecond)
    {
        if (Array.IndexOf(Settings.FrameCaps, framesPerSecond) < 0)
        {
            Debug.LogWarning("Display: " + framesPerSecond + " is not one of the frame caps offered; the cap stays at " + frameCap + ".");
            return false;
        }
        if (Backend is not { } b)
        {
            _frameCap = framesPerSecond;
            NoWindow("frame cap " + framesPerSecond);
            return false;
        }
        b.SetFrameCap(framesPerSecond);
        return true;
    }

    private static void NoWindow(string what)
    {
        if (_noWindowReported) return;
        _noWindowReported = true;
        Debug.Log("Display: no window in this run, so " + what + " (and any later display change) is only remembered.");
    }
}
