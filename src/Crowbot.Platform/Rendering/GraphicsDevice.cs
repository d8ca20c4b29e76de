using System.Runtime.InteropServices;

namespace Crowbot.Platform.Rendering;

/// <summary>
/// What draws the window, from the GL strings read once the window is open: vendor, renderer and version, and
/// whether the renderer is a software rasteriser (Mesa's llvmpipe and softpipe, SwiftShader, Windows' basic and GDI
/// drivers, Apple's software renderer). A software renderer runs every pixel on the CPU, so the quality levels
/// choose cheaper effects there. Empty strings until a window has opened (the headless host has none).
/// </summary>
public static class GraphicsDevice
{
    private const uint GlVendor = 0x1F00, GlRenderer = 0x1F01, GlVersion = 0x1F02;

    private static readonly string[] SoftwareNames =
    {
        "llvmpipe", "softpipe", "swrast", "software rasterizer", "swiftshader", "lavapipe",
        "microsoft basic render", "gdi generic", "apple software renderer",
    };

    public static string vendor { get; private set; } = "";

    public static string renderer { get; private set; } = "";

    public static string version { get; private set; } = "";

    /// <summary>Whether the strings have been read from an open window.</summary>
    public static bool isKnown => renderer.Length > 0;

    /// <summary>The window is drawn by a software rasteriser.</summary>
    public static bool isSoftware => IsSoftwareRenderer(renderer);

    /// <summary>Whether a GL renderer string names a software rasteriser.</summary>
    public static bool IsSoftwareRenderer(string? rendererString)
    {
        if (string.IsNullOrWhiteSpace(rendererString)) return false;
        foreach (string name in SoftwareNames)
            if (rendererString.Contains(name, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    /// <summary>Reads the strings from the current GL context (the window's); false, with the strings left empty, when they cannot be read.</summary>
    internal static unsafe bool Read()
    {
        delegate* unmanaged<uint, byte*> getString = FindGetString();
        if (getString is null) return false;
        vendor = Text(getString(GlVendor));
        renderer = Text(getString(GlRenderer));
        version = Text(getString(GlVersion));
        return renderer.Length > 0;
    }

    private static unsafe delegate* unmanaged<void> _flush;
    private static bool _flushLooked;

    /// <summary>
    /// Hands what the window's GL context has queued to the renderer without waiting for it (glFlush): a software
    /// renderer's threads begin drawing those pixels while the game goes on.
    /// </summary>
    internal static unsafe void Flush()
    {
        if (!_flushLooked)
        {
            _flushLooked = true;
            _flush = (delegate* unmanaged<void>)Find("glFlush");
        }
        if (_flush is not null) _flush();
    }

    /// <summary>Forgets the strings (the window closed).</summary>
    internal static void Forget()
    {
        vendor = renderer = version = "";
    }

    /// <summary>Sets the strings as a window would report them (tests of the choices made from them).</summary>
    internal static void Pretend(string vendorString, string rendererString, string versionString)
    {
        vendor = vendorString;
        renderer = rendererString;
        version = versionString;
    }

    private static unsafe string Text(byte* s) => s is null ? "" : Marshal.PtrToStringUTF8((IntPtr)s) ?? "";

    private static unsafe delegate* unmanaged<uint, byte*> FindGetString() => (delegate* unmanaged<uint, byte*>)Find("glGetString");

    /// <summary>
    /// An entry point of GL 1.1 from the system's GL library (every one exports those, and they answer for the current
    /// context), or zero.
    /// </summary>
    private static IntPtr Find(string function)
    {
        string[] libraries = OperatingSystem.IsWindows() ? new[] { "opengl32.dll" }
            : OperatingSystem.IsMacOS() ? new[] { "/System/Library/Frameworks/OpenGL.framework/OpenGL" }
            : new[] { "libGL.so.1", "libGL.so", "libOpenGL.so.0" };
        foreach (string name in libraries)
        {
            if (NativeLibrary.TryLoad(name, out IntPtr lib) && NativeLibrary.TryGetExport(lib, function, out IntPtr fn)) return fn;
        }
        return IntPtr.Zero;
    }
}
