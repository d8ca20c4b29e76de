using Crowbot.Platform.Storage;

namespace Crowbot.Platform.Hosting;

/// <summary>What a host with a real window lets the game change about it while it runs (see <see cref="Display"/>).</summary>
public interface IDisplayBackend
{
    WindowMode WindowMode { get; }

    /// <summary>Whether buffer swaps wait for the display's refresh.</summary>
    bool VSync { get; }

    /// <summary>Frames per second at most; 0 is uncapped.</summary>
    int FrameCap { get; }

    void SetWindowMode(WindowMode mode);

    void SetVSync(bool enabled);

    void SetFrameCap(int framesPerSecond);
}
