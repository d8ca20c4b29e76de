namespace Crowbot.Platform.Animation;

/// <summary>Whether a timeline player is playing.</summary>
public enum PlayState
{
    /// <summary>Not playing; the next Play starts from the beginning.</summary>
    Stopped = -1,
    /// <summary>Holding its time; Play or Resume goes on from there.</summary>
    Paused = 0,
    Playing = 1,
}
