using System.Runtime.InteropServices;

namespace Crowbot.Platform.Input;

/// <summary>
/// Mouse button presses as the X server saw them, read from XInput2 raw events on a display connection of our own.
/// raylib keeps only each button's last state between two frames, so a click whose press and release both arrive
/// before the next frame (a quick tap, or any click a tool such as xdotool sends) is never seen down; this lets the
/// backend count such a click as down for one frame instead of losing it. Linux/X11 only; where the X libraries,
/// the display or XInput 2 are missing it stays closed and nothing changes.
/// </summary>
internal sealed unsafe class X11ButtonTaps : IDisposable
{
    private const string LibX11 = "libX11.so.6";
    private const string LibXi = "libXi.so.6";
    private const int GenericEvent = 35;
    private const int XIAllMasterDevices = 1;
    private const int XIRawButtonPress = 15;
    private const int XEventSize = 24 * sizeof(long);

    private IntPtr _display;
    private readonly int _opcode;
    private readonly IntPtr _event;

    private X11ButtonTaps(IntPtr display, int opcode)
    {
        _display = display;
        _opcode = opcode;
        _event = Marshal.AllocHGlobal(XEventSize);
    }

    /// <summary>A listener on the display the window is on, or null where none can be had (logged once).</summary>
    public static X11ButtonTaps? TryOpen()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        IntPtr display = IntPtr.Zero;
        try
        {
            display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero) return null;
            if (!XQueryExtension(display, "XInputExtension", out int opcode, out _, out _)) return Close(display, "no XInput extension");
            int major = 2, minor = 0;
            if (XIQueryVersion(display, ref major, ref minor) != 0 || major < 2) return Close(display, "XInput 2 is missing");
            byte* bits = stackalloc byte[4];
            new Span<byte>(bits, 4).Clear();
            bits[XIRawButtonPress >> 3] |= (byte)(1 << (XIRawButtonPress & 7));
            var mask = new XIEventMask { deviceid = XIAllMasterDevices, mask_len = 4, mask = (IntPtr)bits };
            if (XISelectEvents(display, XDefaultRootWindow(display), ref mask, 1) != 0) return Close(display, "raw button events were refused");
            _ = XFlush(display);
            return new X11ButtonTaps(display, opcode);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return Close(display, e.Message);
        }
    }

    private static X11ButtonTaps? Close(IntPtr display, string why)
    {
        if (display != IntPtr.Zero) _ = XCloseDisplay(display);
        Crowbot.Platform.Core.Debug.Log("Input: quick clicks are read from raylib alone (" + why + ").");
        return null;
    }

    /// <summary>
    /// Drains the presses seen since the last call and answers a bit per button (bit 0 left, 1 right, 2 middle)
    /// for those made while the pointer is inside the given rectangle of the screen (the window's client area).
    /// </summary>
    public int Drain(int left, int top, int width, int height)
    {
        if (_display == IntPtr.Zero) return 0;
        int pressed = 0;
        while (XPending(_display) > 0)
        {
            _ = XNextEvent(_display, _event);
            var cookie = (XGenericEventCookie*)_event;
            if (cookie->type != GenericEvent || cookie->extension != _opcode || cookie->evtype != XIRawButtonPress) continue;
            if (!XGetEventData(_display, _event)) continue;
            int detail = ((XIRawEvent*)cookie->data)->detail;
            XFreeEventData(_display, _event);
            // X numbers the buttons 1 left, 2 middle, 3 right; 4 and up are the wheel, which raylib reads well.
            if (detail == 1) pressed |= 1;
            else if (detail == 3) pressed |= 2;
            else if (detail == 2) pressed |= 4;
        }
        if (pressed == 0) return 0;
        XQueryPointer(_display, XDefaultRootWindow(_display), out _, out _, out int x, out int y, out _, out _, out _);
        bool inside = x >= left && y >= top && x < left + width && y < top + height;
        return inside ? pressed : 0;
    }

    public void Dispose()
    {
        if (_display == IntPtr.Zero) return;
        _ = XCloseDisplay(_display);
        _display = IntPtr.Zero;
        Marshal.FreeHGlobal(_event);
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int deviceid;
        public int mask_len;
        public IntPtr mask;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XGenericEventCookie
    {
        public int type;
        public nuint serial;
        public int send_event;
        public IntPtr display;
        public int extension;
        public int evtype;
        public uint cookie;
        public IntPtr data;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIRawEvent
    {
        public int type;
        public nuint serial;
        public int send_event;
        public IntPtr display;
        public int extension;
        public int evtype;
        public nuint time;
        public int deviceid;
        public int sourceid;
        public int detail;
        public int flags;
    }

    [DllImport(LibX11)] private static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport(LibX11)] private static extern int XCloseDisplay(IntPtr display);
    [DllImport(LibX11)] private static extern nuint XDefaultRootWindow(IntPtr display);
    [DllImport(LibX11)] private static extern int XFlush(IntPtr display);
    [DllImport(LibX11)] private static extern int XPending(IntPtr display);
    [DllImport(LibX11)] private static extern int XNextEvent(IntPtr display, IntPtr xevent);
    [DllImport(LibX11)] private static extern bool XGetEventData(IntPtr display, IntPtr cookie);
    [DllImport(LibX11)] private static extern void XFreeEventData(IntPtr display, IntPtr cookie);

    [DllImport(LibX11, CharSet = CharSet.Ansi, BestFitMapping = false)]
    private static extern bool XQueryExtension(IntPtr display, string name, out int majorOpcode, out int firstEvent, out int firstError);

    [DllImport(LibX11)]
    private static extern bool XQueryPointer(IntPtr display, nuint window, out nuint root, out nuint child, out int rootX, out int rootY,
        out int winX, out int winY, out uint mask);

    [DllImport(LibXi)] private static extern int XIQueryVersion(IntPtr display, ref int major, ref int minor);
    [DllImport(LibXi)] private static extern int XISelectEvents(IntPtr display, nuint window, ref XIEventMask masks, int count);
}
