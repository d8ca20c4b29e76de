namespace Crowbot.Platform.Animation;

/// <summary>Which clock a timeline player runs on.</summary>
public enum DirectorUpdateMode
{
    /// <summary>Game time: stands still while the time scale is 0.</summary>
    GameTime = 1,
    /// <summary>Real time: goes on during a pause.</summary>
    UnscaledGameTime = 2,
}
