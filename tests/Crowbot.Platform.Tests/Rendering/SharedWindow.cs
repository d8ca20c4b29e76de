using Crowbot.Platform.Hosting;

namespace Crowbot.Platform.Tests.Rendering;

/// <summary>The one window of the test process (see <see cref="TestWindow"/>).</summary>
public static class SharedWindow
{
    public static DesktopHost Acquire(int width = 320, int height = 180) => TestWindow.Acquire(width, height);
}
