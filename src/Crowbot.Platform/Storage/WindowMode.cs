namespace Crowbot.Platform.Storage;

/// <summary>How the game's window sits on the desktop.</summary>
public enum WindowMode
{
    Windowed = 0,

    /// <summary>A borderless window covering the monitor at the desktop resolution; alt-tab is instant.</summary>
    Borderless = 1,

    /// <summary>Exclusive fullscreen at the monitor's resolution.</summary>
    Fullscreen = 2,
}
