using Crowbot.Platform.Core;
using Crowbot.Platform.Hosting;

namespace Crowbot.Testing;

/// <summary>
/// The one window of a test process. raylib under a virtual display does not survive windows opened and closed
/// again and again in one process, so every window test borrows this one. The window then runs the test's own world:
/// the one current where the test acquires it, with whatever the test set up there before (preference store,
/// settings, scenes, the menu's selections). The window is never closed; the process exit takes it down.
/// </summary>
public static class TestWindow
{
    private static DesktopHost? _host;

    /// <summary>Hands the window an empty world, so what a window test built is freed when it ends.</summary>
    public static void Clear() => _host?.ResetWorld();

    public static DesktopHost Acquire(int width, int height)
    {
        World test = World.Current;
        if (_host is not null && ReferenceEquals(_host.World, test))
        {
            _host.SetWindowSize(width, height);
            _host.RunFrames(1);
            return _host;
        }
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
            _host.Use(settle);
        }
        _host.SetWindowSize(width, height);
        _host.RunFrames(1);
        _host.Use(test);
        return _host;
    }
}
