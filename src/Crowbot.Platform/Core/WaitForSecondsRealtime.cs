namespace Crowbot.Platform.Core;

/// <summary>Waits seconds of real time (goes on while the game is paused). Reusable.</summary>
public sealed class WaitForSecondsRealtime
{
    public readonly float seconds;

    public WaitForSecondsRealtime(float seconds) => this.seconds = seconds;
}
