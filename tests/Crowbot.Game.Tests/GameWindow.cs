using Crowbot.Platform.Hosting;

namespace Crowbot.Game.Tests;

/// <summary>
/// The one window of this test project. raylib under a virtual display does not survive windows opened and
/// closed again and again in one process, so every window test borrows this one and starts from a fresh world.
/// </summary>
public static class GameWindow
{
    private static DesktopHost? _host;

    /// <summary>
    /// Empties the window's world, so nothing a window test built stays alive for the headless tests after it
    /// (instance slots such as the pool manager or the traffic would otherwise still point into it).
    /// </summary>
    public static void Clear() => _host?.ResetWorld();

    public static DesktopHost Acquire(int width, int height)
    {
        _host ??= new DesktopHost(new DesktopHostOptions
        {
            Width = width,
            Height = height,
            VSync = false,
            HighDpi = false,
            FixedFrameTime = 1f / 60f,
            Audio = false,
            Title = "Crowbot tests",
        });
        _host.ResetWorld();
        _host.SetWindowSize(width, height);
        _host.RunFrames(1);
        _host.ResetWorld();
        return _host;
    }
}
