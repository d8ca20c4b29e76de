using Crowbot.Platform.Core;
using Crowbot.Platform.Storage;

namespace Crowbot.Platform.Hosting;

/// <summary>
/// The window as the game may change it at run time: its mode (windowed, borderless, fullscreen), vsync and the
/// frame cap. The desktop host plugs itself in as the <see cref="Backend"/>; without one (the headless host, tools)
/// the values are only remembered, and the first change that would need a window says so once in the log, so a
/// settings screen works the same everywhere and nothing throws. Each world has its own (the window's host plugs
/// itself into each world it runs).
/// </summary>
public static class Display
{
    private sealed class State
    {
        public IDisplayBackend? backend;
        public WindowMode mode;
        public bool vsync = true;
        public int frameCap;
        public bool noWindowReported;
        public bool showFrameRate;
        public int fullscreenWidth, fullscreenHeight;
    }

    private static readonly WorldLocal<State> Current = new(static () => new State());

    private static State S => Current.Value;

    /// <summary>The window to change; null when there is none.</summary>
    public static IDisplayBackend? Backend => S.backend;

    public static bool hasWindow => Backend is not null;

    public static WindowMode windowMode => Backend?.WindowMode ?? S.mode;

    public static bool vSync => Backend?.VSync ?? S.vsync;

    /// <summary>Frames per second at most; 0 is uncapped.</summary>
    public static int frameCap => Backend?.FrameCap ?? S.frameCap;

    /// <summary>Whether the frame-rate counter shows in a corner of the window (the desktop host draws it; F3 switches it).</summary>
    public static bool showFrameRate
    {
        get => S.showFrameRate;
        set => S.showFrameRate = value;
    }

    /// <summary>The monitor mode exclusive fullscreen uses, width and height; 0 x 0 is the monitor's own mode.</summary>
    public static (int width, int height) fullscreenSize => (S.fullscreenWidth, S.fullscreenHeight);

    /// <summary>
    /// Chooses the mode exclusive fullscreen switches the monitor to: one of <see cref="MonitorModes.List"/>, or 0 x 0
    /// for the monitor's own. A size the monitor does not offer is refused with a log line (false). In fullscreen the
    /// window switches at once.
    /// </summary>
    public static bool SetFullscreenSize(int width, int height)
    {
        if (width != 0 || height != 0)
        {
            bool offered = false;
            foreach (MonitorMode m in MonitorModes.List()) offered |= m.width == width && m.height == height;
            if (!offered)
            {
                Debug.LogWarning("Display: the monitor offers no " + width + "x" + height + " mode; fullscreen stays at " +
                                 (S.fullscreenWidth == 0 ? "the monitor's own" : S.fullscreenWidth + "x" + S.fullscreenHeight) + ".");
                return false;
            }
        }
        S.fullscreenWidth = width;
        S.fullscreenHeight = height;
        if (Backend is { WindowMode: WindowMode.Fullscreen } b)
        {
            b.SetWindowMode(WindowMode.Windowed);
            b.SetWindowMode(WindowMode.Fullscreen);
        }
        return true;
    }

    /// <summary>The fullscreen size as the settings file keeps it (checked against the monitor's modes when used).</summary>
    internal static void RestoreFullscreenSize(int width, int height)
    {
        S.fullscreenWidth = Math.Max(0, width);
        S.fullscreenHeight = Math.Max(0, height);
    }

    /// <summary>Puts a host's window behind the running world's facade (null takes it away and starts again from the defaults).</summary>
    public static void Attach(IDisplayBackend? backend)
    {
        State s = S;
        s.backend = backend;
        if (backend is not null) return;
        s.mode = WindowMode.Windowed;
        s.vsync = true;
        s.frameCap = 0;
        s.noWindowReported = false;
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
            S.mode = mode;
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
            S.vsync = on;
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
            S.frameCap = framesPerSecond;
            NoWindow("frame cap " + framesPerSecond);
            return false;
        }
        b.SetFrameCap(framesPerSecond);
        return true;
    }

    private static void NoWindow(string what)
    {
        State s = S;
        if (s.noWindowReported) return;
        s.noWindowReported = true;
        Debug.Log("Display: no window in this run, so " + what + " (and any later display change) is only remembered.");
    }
}
