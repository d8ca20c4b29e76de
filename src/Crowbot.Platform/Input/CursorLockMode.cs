namespace Crowbot.Platform.Input;

/// <summary>Whether the mouse cursor is free, or captured by the window for mouse-look.</summary>
public enum CursorLockMode
{
    None,
    Locked,
}
