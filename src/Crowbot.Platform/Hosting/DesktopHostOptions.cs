using System.Globalization;
using Crowbot.Platform.Storage;

namespace Crowbot.Platform.Hosting;

/// <summary>
/// How the desktop window starts. <see cref="Parse"/> reads the automation switches:
/// <c>--screenshot &lt;path&gt;</c> saves the last frame, <c>--frames N</c> runs N frames and exits,
/// <c>--width</c>/<c>--height</c> set the window size, <c>--fullscreen</c>, <c>--quality N</c>,
/// <c>--fixed-dt S</c> steps the clock by S seconds per frame instead of real time.
/// </summary>
public sealed class DesktopHostOptions
{
    public string Title { get; set; } = "Crowbot";
    public int Width { get; set; } = 1280;

    /// <summary>The size was given on the command line: a one-off for that run, not the player's window to remember.</summary>
    public bool SizeFromCommandLine { get; set; }
    public int Height { get; set; } = 720;
    public bool VSync { get; set; } = true;
    public bool Resizable { get; set; } = true;
    /// <summary>Starts as a borderless window over the monitor (what F11 toggles); kept for the command line, <see cref="WindowMode"/> says more.</summary>
    public bool Fullscreen
    {
        get => WindowMode != WindowMode.Windowed;
        set => WindowMode = value ? WindowMode.Borderless : WindowMode.Windowed;
    }

    public WindowMode WindowMode { get; set; }

    /// <summary>Frames per second at most; 0 is uncapped (vsync may still hold it to the display).</summary>
    public int FrameCap { get; set; }

    /// <summary>
    /// The player's settings: the host applies the volume and mouse to every world, mutes in the background when
    /// pausing on focus loss is on, and writes the window's mode and size back. Null leaves all that alone (tests).
    /// </summary>
    public Settings? Settings { get; set; }
    public bool HighDpi { get; set; } = true;

    /// <summary>Open the sound device for the audio system (window tests turn this off).</summary>
    public bool Audio { get; set; } = true;

    /// <summary>Quality level to start at (sets multisampling); null keeps the current level.</summary>
    public int? Quality { get; set; }

    /// <summary>
    /// The GL renderer the window is expected to have (the last one seen, from the settings): multisampling is asked
    /// for before the window opens, so whether it may be used is decided from this. Null or empty: not known.
    /// </summary>
    public string? ExpectedRenderer { get; set; }

    /// <summary>Frames to run before exiting; 0 runs until the window closes.</summary>
    public int Frames { get; set; }

    /// <summary>Saves the last of <see cref="Frames"/> frames here (needs a frame count).</summary>
    public string? ScreenshotPath { get; set; }

    /// <summary>Seconds per frame for reproducible automated runs; null uses real frame times.</summary>
    public float? FixedFrameTime { get; set; }

    /// <summary>Reads the switches above; unknown arguments are left to the caller and malformed values are logged and ignored.</summary>
    public static DesktopHostOptions Parse(string[] args) => Parse(args, null);

    /// <summary>Starts from the player's <paramref name="settings"/> (when given); the switches override them for this run only.</summary>
    public static DesktopHostOptions Parse(string[] args, Settings? settings)
    {
        var o = new DesktopHostOptions();
        if (settings is not null)
        {
            o.Settings = settings;
            o.Width = settings.WindowWidth;
            o.Height = settings.WindowHeight;
            o.WindowMode = settings.WindowMode;
            o.VSync = settings.VSync;
            o.FrameCap = settings.FrameCap;
            o.Quality = settings.QualityLevel;
            o.ExpectedRenderer = settings.GraphicsRenderer;
        }
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            string? next = i + 1 < args.Length ? args[i + 1] : null;
            switch (a)
            {
                case "--screenshot" when next is not null:
                    o.ScreenshotPath = next;
                    i++;
                    break;
                case "--frames" when TryInt(next, out int f) && f >= 0:
                    o.Frames = f;
                    i++;
                    break;
                case "--width" when TryInt(next, out int w) && w > 0:
                    o.Width = w;
                    o.SizeFromCommandLine = true;
                    i++;
                    break;
                case "--height" when TryInt(next, out int h) && h > 0:
                    o.Height = h;
                    o.SizeFromCommandLine = true;
                    i++;
                    break;
                case "--quality" when TryInt(next, out int q):
                    o.Quality = q;
                    i++;
                    break;
                case "--fixed-dt" when float.TryParse(next, NumberStyles.Float, CultureInfo.InvariantCulture, out float dt) && dt > 0f:
                    o.FixedFrameTime = dt;
                    i++;
                    break;
                case "--fullscreen":
                    o.Fullscreen = true;
                    break;
                case "--no-vsync":
                    o.VSync = false;
                    break;
                case "--no-audio":
                    o.Audio = false;
                    break;
                case "--screenshot" or "--frames" or "--width" or "--height" or "--quality" or "--fixed-dt":
                    Core.Debug.LogWarning("[host] '" + a + "' needs a valid value; ignored");
                    if (next is not null && !next.StartsWith("--", StringComparison.Ordinal)) i++;
                    break;
            }
        }
        return o;
    }

    private static bool TryInt(string? s, out int v) => int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out v);
}
