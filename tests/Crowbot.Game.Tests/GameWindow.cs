using Crowbot.Platform.Hosting;

namespace Crowbot.Game.Tests;

/// <summary>The one window of this test project (see <see cref="TestWindow"/>).</summary>
public static class GameWindow
{
    /// <summary>Hands the window an empty world, so what a window test built is freed when it ends.</summary>
    public static void Clear() => TestWindow.Clear();

    public static DesktopHost Acquire(int width, int height) => TestWindow.Acquire(width, height);
}
