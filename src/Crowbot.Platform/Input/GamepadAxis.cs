namespace Crowbot.Platform.Input;

/// <summary>
/// Analogue gamepad axes. Sticks run from -1 to 1 with +X right and +Y up (the raylib backend flips raylib's
/// downward Y); triggers run from 0 (released) to 1 (fully pressed).
/// </summary>
public enum GamepadAxis
{
    LeftX, LeftY, RightX, RightY, LeftTrigger, RightTrigger,
    Count,
}
