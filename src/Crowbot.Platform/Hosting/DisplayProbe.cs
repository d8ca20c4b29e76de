using System.Runtime.InteropServices;

namespace Crowbot.Platform.Hosting;

/// <summary>
/// Whether a window can be opened at all, asked before raylib is: raylib 5.5 crashes the process (a segmentation
/// fault) inside InitWindow when GLFW cannot reach a display server, which on Linux happens whenever the game is started
/// outside a desktop session (over SSH, from a service, with a stale DISPLAY). Asking the display server directly turns
/// that into a clear error.
/// </summary>
internal static class DisplayProbe
{
    /// <summary>Null when a display server answers (or the system is not one that needs asking); otherwise why not.</summary>
    public static string? WhyNoDisplay() =>
        OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD()
            ? WhyNoDisplay(Environment.GetEnvironmentVariable("DISPLAY"), Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
            : null;

    internal static string? WhyNoDisplay(string? x11, string? wayland)
    {
        bool hasX = !string.IsNullOrEmpty(x11), hasWayland = !string.IsNullOrEmpty(wayland);
        if (!hasX && !hasWayland)
            return "no display: neither DISPLAY nor WAYLAND_DISPLAY is set (start the game from a desktop session)";
        if (hasWayland && Answers("libwayland-client.so.0", "wl_display_connect", "wl_display_disconnect", wayland!)) return null;
        if (hasX && Answers("libX11.so.6", "XOpenDisplay", "XCloseDisplay", x11!)) return null;
        return "no display: the display server does not answer (" +
               (hasX ? "DISPLAY=" + x11 : "") + (hasX && hasWayland ? ", " : "") + (hasWayland ? "WAYLAND_DISPLAY=" + wayland : "") + ")";
    }

    // Connects to the named display and lets go again.
    private static unsafe bool Answers(string library, string connect, string disconnect, string name)
    {
        if (!NativeLibrary.TryLoad(library, out IntPtr lib)) return false;
        IntPtr cName = Marshal.StringToCoTaskMemUTF8(name);
        try
        {
            if (!NativeLibrary.TryGetExport(lib, connect, out IntPtr open) || !NativeLibrary.TryGetExport(lib, disconnect, out IntPtr close))
                return false;
            IntPtr display = ((delegate* unmanaged<IntPtr, IntPtr>)open)(cName);
            if (display == IntPtr.Zero) return false;
            ((delegate* unmanaged<IntPtr, void>)close)(display);
            return true;
        }
        finally
        {
            Marshal.FreeCoTaskMem(cName);
            NativeLibrary.Free(lib);
        }
    }
}
