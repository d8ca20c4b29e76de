using Crowbot.Platform.Hosting;
using Raylib_cs;

namespace Crowbot.Platform.Tests.Rendering;

/// <summary>
/// The one window of the test process. GLFW under a virtual X server crashes now and then when
/// windows are opened and closed many times in one process, so every window test borrows this
/// host, which starts each test with a fresh world and the requested window size. The window is
/// never closed; the process exit takes it down.
/// </summary>
public static class SharedWindow
{
    private static DesktopHost? _host;

    public static DesktopHost Acquire(int width = 320, int height = 180)
    {
        if (_host is null)
        {
            _host = new DesktopHost(new DesktopHostOptions
            {
                Width = width,
                Height = height,
                VSync = false,
                HighDpi = false,
                FixedFrameTime = 1f / 60f,
                Audio = false,
                Title = "Crowbot tests",
            });
        }
        else
        {
            _host.ResetWorld();
            if (Raylib.IsWindowMinimized()) Raylib.RestoreWindow();
            if (Raylib.GetScreenWidth() != width || Raylib.GetScreenHeight() != height) Raylib.SetWindowSize(width, height);
        }
        // Let the window settle at its size before the test draws.
        _host.RunFrames(1);
        _host.ResetWorld();
        return _host;
    }
}
