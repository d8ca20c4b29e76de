using System.Runtime.InteropServices;
using Crowbot.Platform.Core;
using Crowbot.Platform.Rendering;
using Raylib_cs;

namespace Crowbot.Platform.Hosting;

/// <summary>
/// The sizes the monitor offers for exclusive fullscreen, largest first, each once (the same size at several refresh
/// rates counts once). raylib asks the monitor only for its current mode, so the list comes from the system itself:
/// XRandR on Linux, the display settings on Windows; elsewhere, or when the system will not say, it holds the
/// monitor's current size alone (with a window open). Read once and kept.
/// </summary>
public static class MonitorModes
{
    private static MonitorMode[]? _modes;

    public static IReadOnlyList<MonitorMode> List()
    {
        if (_modes is { Length: > 0 }) return _modes;
        var found = new List<MonitorMode>();
        try
        {
            if (OperatingSystem.IsLinux()) XRandR(found);
            else if (OperatingSystem.IsWindows()) Windows(found);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            Debug.Log("[host] the monitor's modes cannot be read here (" + e.GetType().Name + "); fullscreen uses its own");
        }
        if (RaylibContext.IsOpen)
        {
            int m = Raylib.GetCurrentMonitor();
            found.Add(new MonitorMode(Raylib.GetMonitorWidth(m), Raylib.GetMonitorHeight(m)));
        }
        var modes = Sorted(found);
        // Not kept while empty: a window opened later still adds the current size.
        if (modes.Length > 0) _modes = modes;
        return modes;
    }

    /// <summary>Sizes of at least 640 x 480, each once, largest first.</summary>
    internal static MonitorMode[] Sorted(IEnumerable<MonitorMode> modes)
    {
        var set = new HashSet<MonitorMode>();
        foreach (MonitorMode m in modes)
            if (m.Width >= 640 && m.Height >= 480 && m.Width <= Storage.Settings.MaxWindowSize && m.Height <= Storage.Settings.MaxWindowSize) set.Add(m);
        var list = new List<MonitorMode>(set);
        list.Sort((a, b) => b.Width * b.Height != a.Width * a.Height ? (b.Width * b.Height).CompareTo(a.Width * a.Height) : b.Width.CompareTo(a.Width));
        return list.ToArray();
    }

    // ---- Linux: XRandR's list of the screen's modes ----

    [StructLayout(LayoutKind.Sequential)]
    private struct ScreenResources
    {
        public nuint timestamp, configTimestamp;
        public int ncrtc;
        public IntPtr crtcs;
        public int noutput;
        public IntPtr outputs;
        public int nmode;
        public IntPtr modes;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct ModeInfo
    {
        public nuint id;
        public uint width, height;
        public nuint dotClock;
        public uint hSyncStart, hSyncEnd, hTotal, hSkew, vSyncStart, vSyncEnd, vTotal;
        public IntPtr name;
        public uint nameLength;
        public nuint modeFlags;
    }

    [DllImport("libX11.so.6")]
    private static extern IntPtr XOpenDisplay(IntPtr name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(IntPtr display);

    [DllImport("libX11.so.6")]
    private static extern IntPtr XDefaultRootWindow(IntPtr display);

    [DllImport("libXrandr.so.2")]
    private static extern IntPtr XRRGetScreenResourcesCurrent(IntPtr display, IntPtr window);

    [DllImport("libXrandr.so.2")]
    private static extern void XRRFreeScreenResources(IntPtr resources);

    private static void XRandR(List<MonitorMode> into)
    {
        IntPtr display = XOpenDisplay(IntPtr.Zero);
        if (display == IntPtr.Zero) return;
        try
        {
            IntPtr res = XRRGetScreenResourcesCurrent(display, XDefaultRootWindow(display));
            if (res == IntPtr.Zero) return;
            try
            {
                var r = Marshal.PtrToStructure<ScreenResources>(res);
                int size = Marshal.SizeOf<ModeInfo>();
                for (int i = 0; i < r.nmode && r.modes != IntPtr.Zero; i++)
                {
                    var m = Marshal.PtrToStructure<ModeInfo>(r.modes + i * size);
                    into.Add(new MonitorMode((int)m.width, (int)m.height));
                }
            }
            finally
            {
                XRRFreeScreenResources(res);
            }
        }
        finally
        {
            _ = XCloseDisplay(display);
        }
    }

    // ---- Windows: the display settings of the primary display ----

    [StructLayout(LayoutKind.Sequential, CharSet = CharSet.Unicode)]
    private struct DevMode
    {
        [MarshalAs(UnmanagedType.ByValTStr, SizeConst = 32)] public string dmDeviceName;
        public ushort dmSpecVersion, dmDriverVersion, dmSize, dmDriverExtra;
        public uint dmFields;
        public int dmPositionX, dmPositionY;
        public uint dmDisplayOrientation, dmDisplayFixedOutput;
        public short dmColor, dmDuplex, dmYResolution, dmTTOption, dmCollate;
        [MarshalAs(UnmanagedType.ByValTStr, SizeConst = 32)] public string dmFormName;
        public ushort dmLogPixels;
        public uint dmBitsPerPel, dmPelsWidth, dmPelsHeight, dmDisplayFlags, dmDisplayFrequency;
        public uint dmICMMethod, dmICMIntent, dmMediaType, dmDitherType, dmReserved1, dmReserved2, dmPanningWidth, dmPanningHeight;
    }

    [DllImport("user32.dll", CharSet = CharSet.Unicode)]
    private static extern bool EnumDisplaySettingsW(string? deviceName, int modeNum, ref DevMode devMode);

    private static void Windows(List<MonitorMode> into)
    {
        var mode = new DevMode { dmSize = (ushort)Marshal.SizeOf<DevMode>(), dmDeviceName = "", dmFormName = "" };
        for (int i = 0; i < 1000 && EnumDisplaySettingsW(null, i, ref mode); i++) into.Add(new MonitorMode((int)mode.dmPelsWidth, (int)mode.dmPelsHeight));
    }
}
