namespace Crowbot.Platform.Core;

/// <summary>Waits seconds of game time (stands still while the time scale is 0). One instance can be reused by any number of routines.</summary>
public sealed class WaitForSeconds
{
    public readonly float seconds;

    public WaitForSeconds(float seconds) => this.seconds = seconds;
}
