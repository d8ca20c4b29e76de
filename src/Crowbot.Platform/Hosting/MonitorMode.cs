namespace Crowbot.Platform.Hosting;

/// <summary>A size the monitor can be switched to for exclusive fullscreen.</summary>
public readonly record struct MonitorMode(int width, int height)
{
    public override string ToString() => width + " x " + height;
}
