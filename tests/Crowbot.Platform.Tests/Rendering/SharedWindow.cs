using Crowbot.Platform.Core;
using Crowbot.Platform.Hosting;
using Raylib_cs;

namespace Crowbot.Platform.Tests.Rendering;

/// <summary>
/// The one window of the test process. GLFW under a virtual X server crashes now and then when
/// windows are opened and closed many times in one process, so every window test borrows this
/// host, which runs the test's own world (the one current where the test acquires it) at the requested window
/// size. The window is never closed; the process exit takes it down.
/// </summary>
public static class SharedWindow
{
    private static DesktopHost? _host;

    public static DesktopHost Acquire(int width = 320, int height = 180)
    {
        World test = World.Current;
        bool own = _host is not null && ReferenceEquals(_host.World, test);
        // The window settles at its size in a world of its own before it takes the test's.
        var settle = new World(test.Scenes);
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
            }, settle);
        }
        else
        {
            if (!own) _host.Use(settle);
            if (Raylib.IsWindowMinimized()) Raylib.RestoreWindow();
            if (Raylib.GetScreenWidth() != width || Raylib.GetScreenHeight() != height) Raylib.SetWindowSize(width, height);
        }
        // Let the window settle at its size before the test draws.
        _host.RunFrames(1);
        if (!own) _host.Use(test);
        return _host;
    }
}
