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
        public IDisplayBackend? Backend;
        public WindowMode Mode;
        public bool VSync = true;
        public int FrameCap;
        public bool NoWindowReported;
        public bool ShowFrameRate;
        public int FullscreenWidth, FullscreenHeight;
    }

    private static readonly WorldLocal<State> Current = new(static () => new State());

    private static State S => Current.Value;

    /// <summary>The window to change; null when there is none.</summary>
    public static IDisplayBackend? Backend => S.Backend;

    public static bool HasWindow => Backend is not null;

    public static WindowMode WindowMode => Backend?.WindowMode ?? S.Mode;

    public static bool VSync => Backend?.VSync ?? S.VSync;

    /// <summary>Frames per second at most; 0 is uncapped.</summary>
    public static int FrameCap => Backend?.FrameCap ?? S.FrameCap;

    /// <summary>Whether the frame-rate counter shows in a corner of the window (the desktop host draws it; F3 switches it).</summary>
    public static bool ShowFrameRate
    {
        get => S.ShowFrameRate;
        set => S.ShowFrameRate = value;
    }

    /// <summary>The monitor mode exclusive fullscreen uses, width and height; 0 x 0 is the monitor's own mode.</summary>
    public static (int width, int height) FullscreenSize => (S.FullscreenWidth, S.FullscreenHeight);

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
            foreach (MonitorMode m in MonitorModes.List()) offered |= m.Width == width && m.Height == height;
            if (!offered)
            {
                Debug.LogWarning("Display: the monitor offers no " + width + "x" + height + " mode; fullscreen stays at " +
                                 (S.FullscreenWidth == 0 ? "the monitor's own" : S.FullscreenWidth + "x" + S.FullscreenHeight) + ".");
                return false;
            }
        }
        S.FullscreenWidth = width;
        S.FullscreenHeight = height;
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
        S.FullscreenWidth = Math.Max(0, width);
        S.FullscreenHeight = Math.Max(0, height);
    }

    /// <summary>Puts a host's window behind the running world's facade (null takes it away and starts again from the defaults).</summary>
    public static void Attach(IDisplayBackend? backend)
    {
        State s = S;
        s.Backend = backend;
        if (backend is not null) return;
        s.Mode = WindowMode.Windowed;
        s.VSync = true;
        s.FrameCap = 0;
        s.NoWindowReported = false;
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
            S.Mode = mode;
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
            S.VSync = on;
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
            Debug.LogWarning("Display: " + framesPerSecond + " is not one of the frame caps offered; the cap stays at " + FrameCap + ".");
            return false;
        }
        if (Backend is not { } b)
        {
            S.FrameCap = framesPerSecond;
            NoWindow("frame cap " + framesPerSecond);
            return false;
        }
        b.SetFrameCap(framesPerSecond);
        return true;
    }

    private static void NoWindow(string what)
    {
        State s = S;
        if (s.NoWindowReported) return;
        s.NoWindowReported = true;
        Debug.Log("Display: no window in this run, so " + what + " (and any later display change) is only remembered.");
    }
}
