namespace Crowbot.Platform.Animation;

/// <summary>What an activation track leaves its object as when the timeline stops.</summary>
public enum PostPlaybackState
{
    /// <summary>Active.</summary>
    Active = 0,
    /// <summary>Inactive.</summary>
    Inactive = 1,
    /// <summary>As it was when the timeline started playing.</summary>
    Revert = 2,
    /// <summary>As the last moment played left it.</summary>
    LeaveAsIs = 3,
}
