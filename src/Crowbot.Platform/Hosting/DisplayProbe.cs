using System.Net.Sockets;

namespace Crowbot.Platform.Hosting;

/// <summary>
/// Whether a window can be opened at all, asked before raylib is: raylib 5.5 crashes the process (a segmentation
/// fault) inside InitWindow when GLFW cannot reach a display server, which on Linux happens whenever the game is started
/// outside a desktop session (over SSH, from a service, with a stale DISPLAY). The probe only knocks on the display
/// server's socket; it makes no Xlib or Wayland call, so the window library still makes the process's first one.
/// The GLFW inside raylib's library speaks X11 only, so a Wayland session serves the game through XWayland: a Wayland
/// display with no X display beside it is no display for the game either.
/// </summary>
public static class DisplayProbe
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(2);

    /// <summary>Null when a display server answers (or the system is not one that needs asking); otherwise why not.</summary>
    public static string? WhyNoDisplay() =>
        OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD()
            ? WhyNoDisplay(Environment.GetEnvironmentVariable("DISPLAY"), Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"),
                Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR"))
            : null;

    /// <summary>The same question for the values given (tests ask it for displays they name).</summary>
    public static string? WhyNoDisplay(string? x11, string? wayland, string? runtimeDir = null)
    {
        bool hasX = !string.IsNullOrEmpty(x11), hasWayland = !string.IsNullOrEmpty(wayland);
        if (!hasX && !hasWayland)
            return "no display: neither DISPLAY nor WAYLAND_DISPLAY is set (start the game from a desktop session)";
        if (hasX && X11Answers(x11!)) return null;
        if (hasWayland && WaylandAnswers(wayland!, runtimeDir))
            return "no display: the window needs X11, and this Wayland session (WAYLAND_DISPLAY=" + wayland + ") offers no X display "
                   + (hasX ? "(DISPLAY=" + x11 + " does not answer)" : "(DISPLAY is not set)") + "; turn on XWayland, or start the game in an X11 session";
        return "no display: the display server does not answer (" +
               (hasX ? "DISPLAY=" + x11 : "") + (hasX && hasWayland ? ", " : "") + (hasWayland ? "WAYLAND_DISPLAY=" + wayland : "") + ")";
    }

    // DISPLAY is [host]:number[.screen]: no host (or "unix") is the local socket, else TCP port 6000 + number.
    private static bool X11Answers(string display)
    {
        int colon = display.LastIndexOf(':');
        if (colon < 0) return false;
        string host = display[..colon], rest = display[(colon + 1)..];
        int dot = rest.IndexOf('.');
        if (!int.TryParse(dot < 0 ? rest : rest[..dot], out int number) || number < 0 || number > 9999) return false;
        if (host.Length == 0 || host == "unix")
        {
            string path = "/tmp/.X11-unix/X" + number;
            // The local server listens on the socket file, on Linux often also on the abstract name of the same path.
            return Connects(new UnixDomainSocketEndPoint(path)) || (OperatingSystem.IsLinux() && Connects(new UnixDomainSocketEndPoint("\0" + path)));
        }
        try
        {
            using var tcp = new TcpClient();
            return tcp.ConnectAsync(host.Trim('[', ']'), 6000 + number).Wait(Patience) && tcp.Connected;
        }
        catch (Exception e) when (e is SocketException or AggregateException or ArgumentException)
        {
            return false;
        }
    }

    // WAYLAND_DISPLAY is a socket name under XDG_RUNTIME_DIR, or a full path.
    private static bool WaylandAnswers(string name, string? runtimeDir)
    {
        string path = Path.IsPathRooted(name) ? name : string.IsNullOrEmpty(runtimeDir) ? "" : Path.Combine(runtimeDir, name);
        return path.Length > 0 && Connects(new UnixDomainSocketEndPoint(path));
    }

    private static bool Connects(UnixDomainSocketEndPoint endPoint)
    {
        try
        {
            using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            socket.Connect(endPoint);
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }
}
