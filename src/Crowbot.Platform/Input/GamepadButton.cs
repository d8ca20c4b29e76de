namespace Crowbot.Platform.Input;

/// <summary>
/// Gamepad buttons by position, so one binding fits every pad: South is A on an Xbox pad and Cross on a
/// PlayStation pad. The triggers also exist as analogue axes (<see cref="GamepadAxis"/>).
/// </summary>
public enum GamepadButton
{
    None = 0,
    South, East, West, North,
    DPadUp, DPadDown, DPadLeft, DPadRight,
    LeftShoulder, RightShoulder, LeftTrigger, RightTrigger,
    Select, Start, Guide, LeftStick, RightStick,
    Count,
}
