namespace Crowbot.Game.Frontend;

/// <summary>The clock a loading screen steps on.</summary>
public enum LoadingClock
{
    /// <summary>Wall-clock time: goes on while the game is paused (loading out of a paused level).</summary>
    RealTime = 0,

    /// <summary>Scaled game time: stands still at time scale 0.</summary>
    GameTime = 1,
}
