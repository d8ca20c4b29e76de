namespace Crowbot.Platform.Hosting;

/// <summary>A size the monitor can be switched to for exclusive fullscreen.</summary>
public readonly record struct MonitorMode(int Width, int Height)
{
    public override string ToString() => Width + " x " + Height;
}
