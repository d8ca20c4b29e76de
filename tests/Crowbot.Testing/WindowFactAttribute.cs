using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Xunit;

namespace Crowbot.Testing;

/// <summary>
/// A test that opens a real window and reads its pixels back. Skipped, with the reason, when there is
/// no display to open it on (run under <c>xvfb-run -a dotnet test</c> to include them).
/// </summary>
public sealed class WindowFactAttribute : FactAttribute
{
    private static readonly Lazy<string?> Reason = new(FindReason);

    public WindowFactAttribute([CallerFilePath] string file = "", [CallerMemberName] string test = "")
    {
        if (Reason.Value is not { } why) return;
        Skip = why;
        DisplayName = SkippedTest.Name(file, test, why);
    }

    private static string? FindReason()
    {
        if (OperatingSystem.IsLinux())
        {
            string? display = Environment.GetEnvironmentVariable("DISPLAY");
            if (string.IsNullOrEmpty(display)) return "no display: DISPLAY is not set (run under xvfb-run)";
            try
            {
                if (CanConnect(display) == false) return "no display: cannot connect to X display " + display;
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                return "no display: X11 is not available (" + e.Message + ")";
            }
        }
        return null;
    }

    /// <summary>Whether an X client can connect to <paramref name="display"/>; null when there is no X library to ask.</summary>
    public static bool? CanConnect(string display)
    {
        if (!NativeLibrary.TryLoad("libX11.so.6", out IntPtr x11) ||
            !NativeLibrary.TryGetExport(x11, "XOpenDisplay", out IntPtr open) ||
            !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out IntPtr close))
        {
            return null;
        }
        IntPtr d = Probe(open, display);
        if (d == IntPtr.Zero) return false;
        Close(close, d);
        return true;
    }

    private static unsafe IntPtr Probe(IntPtr open, string display)
    {
        IntPtr name = Marshal.StringToHGlobalAnsi(display);
        try { return ((delegate* unmanaged<IntPtr, IntPtr>)open)(name); }
        finally { Marshal.FreeHGlobal(name); }
    }

    private static unsafe void Close(IntPtr close, IntPtr d) => ((delegate* unmanaged<IntPtr, int>)close)(d);
}
