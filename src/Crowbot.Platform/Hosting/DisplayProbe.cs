using System.Net.Sockets;

namespace Crowbot.Platform.Hosting;

/// <summary>
/// Whether a window can be opened at all, asked before raylib is: raylib 5.5 crashes the process (a segmentation
/// fault) inside InitWindow when GLFW cannot reach a display server, which on Linux happens whenever the game is started
/// outside a desktop session (over SSH, from a service, with a stale DISPLAY). The probe only knocks on the X server's
/// socket; it makes no Xlib call, so the window library still makes the process's first one.
/// </summary>
public static class DisplayProbe
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(2);

    /// <summary>Null when an X server answers (or the system is not one that needs asking); otherwise why not.</summary>
    public static string? WhyNoDisplay() =>
        OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD()
            ? WhyNoDisplay(Environment.GetEnvironmentVariable("DISPLAY"), Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
            : null;

    /// <summary>
    /// The raylib library the game carries draws through X11 alone (GLFW built without Wayland), so a Wayland session
    /// serves only through XWayland, which sets DISPLAY.
    /// </summary>
    internal static string? WhyNoDisplay(string? x11, string? wayland)
    {
        if (string.IsNullOrEmpty(x11))
            return string.IsNullOrEmpty(wayland)
                ? "no display: DISPLAY is not set (start the game from a desktop session)"
                : "no display: the game draws through X11 and DISPLAY is not set (this Wayland session needs XWayland)";
        return X11Answers(x11) ? null : "no display: the X server does not answer (DISPLAY=" + x11 + ")";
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
