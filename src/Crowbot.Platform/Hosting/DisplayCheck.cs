using System.Runtime.InteropServices;

namespace Crowbot.Platform.Hosting;

/// <summary>
/// Whether a window can be opened at all. On Linux and the BSDs the window library raylib carries speaks X11 only
/// (a Wayland desktop serves it through XWayland), and when it cannot reach an X server it fails its start-up and
/// raylib carries on into a crash. So the host asks first: is DISPLAY set, and does that display answer. Windows and
/// macOS always have their desktop.
/// </summary>
public static class DisplayCheck
{
    private const string LibX11 = "libX11.so.6";

    /// <summary>Why no window can be opened here, in words for a person at a terminal; null when one can be.</summary>
    public static string? Problem()
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return null;
        string? x = Environment.GetEnvironmentVariable("DISPLAY");
        string? wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        if (string.IsNullOrWhiteSpace(x))
        {
            return string.IsNullOrWhiteSpace(wayland)
                ? "there is no display to open the window on (neither DISPLAY nor WAYLAND_DISPLAY is set). "
                  + "Start the game from a desktop session, or under a virtual display such as xvfb-run."
                : "the game's window needs X11, and this Wayland session ('" + wayland + "') offers no X display (DISPLAY is "
                  + "not set). Turn on XWayland, or start the game in an X11 session.";
        }
        return Answers(x);
    }

    // Opens and closes one connection to the X server, as the window library would; null when it answered.
    private static string? Answers(string display)
    {
        IntPtr connection;
        try
        {
            connection = XOpenDisplay(IntPtr.Zero);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return "the X11 client library (" + LibX11 + ") is not installed, so no window can be opened.";
        }
        if (connection == IntPtr.Zero)
        {
            return "the X display '" + display + "' (DISPLAY) does not answer: no X server runs there, or it refused "
                + "this program. Check DISPLAY, or start the game from the desktop session.";
        }
        XCloseDisplay(connection);
        return null;
    }

    [DllImport(LibX11)] private static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport(LibX11)] private static extern int XCloseDisplay(IntPtr display);
}
