namespace Crowbot.Platform.Animation;

/// <summary>What a timeline player does when it reaches the end of its timeline.</summary>
public enum DirectorWrapMode
{
    /// <summary>Stays on the last moment, still playing, until stopped.</summary>
    Hold = 0,
    /// <summary>Starts again from the beginning.</summary>
    Loop = 1,
    /// <summary>Stops (the tracks apply their after-playback states and the stopped event is raised).</summary>
    None = 2,
}
