using Crowbot.Platform.Hosting;
using Crowbot.Platform.Rendering;
using Xunit;

namespace Crowbot.Testing;

/// <summary>
/// Frames read back from the test window: the next frame drawn and captured, saved as a PNG for a person to look at
/// where a test keeps its pictures, and frames run until what a test waits for shows.
/// </summary>
public static class WindowFrames
{
    /// <summary>Draws one more frame and reads its pixels back.</summary>
    public static ScreenCapture Capture(DesktopHost host)
    {
        host.Renderer.RequestCapture();
        Assert.True(host.RunFrames(1));
        ScreenCapture? shot = host.Renderer.lastCapture;
        Assert.NotNull(shot);
        return shot;
    }

    /// <summary>Captures the next frame and saves it as <paramref name="name"/>.png in <paramref name="folder"/>.</summary>
    public static ScreenCapture Shot(DesktopHost host, string folder, string name)
    {
        ScreenCapture shot = Capture(host);
        Assert.True(shot.Save(Path.Combine(folder, name + ".png")));
        return shot;
    }

    /// <summary>Runs frames until <paramref name="done"/> holds; false after <paramref name="frames"/> frames or when the window closed.</summary>
    public static bool RunUntil(DesktopHost host, Func<bool> done, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            if (done()) return true;
            if (!host.RunFrames(1)) return false;
        }
        return done();
    }
}
