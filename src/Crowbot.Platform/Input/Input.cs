using System.Numerics;
using Crowbot.Platform.Core;

namespace Crowbot.Platform.Input;

/// <summary>
/// The running world's input, as read at the start of this frame. "Down" and "Up" are true in exactly one frame
/// per press. Positions are layout pixels from the top-left of the window.
/// </summary>
public static class Input
{
    private static InputSystem S => World.Current.GetSystem<InputSystem>();

    public static bool GetKey(Key key) => S.GetKey(key);
    public static bool GetKeyDown(Key key) => S.GetKeyDown(key);
    public static bool GetKeyUp(Key key) => S.GetKeyUp(key);

    /// <summary>0 left, 1 right, 2 middle.</summary>
    public static bool GetMouseButton(int button) => S.GetMouseButton(button);
    public static bool GetMouseButtonDown(int button) => S.GetMouseButtonDown(button);
    public static bool GetMouseButtonUp(int button) => S.GetMouseButtonUp(button);

    public static Vector2 mousePosition => S.mousePosition;

    /// <summary>Pointer movement this frame in layout pixels (+Y down); 0 in the frame after the cursor is captured.</summary>
    public static Vector2 mouseDelta => S.mouseDelta;

    /// <summary>Mouse movement for looking around, +Y up, with the player's sensitivity and inversion.</summary>
    public static Vector2 lookDelta => S.lookDelta;

    /// <summary>Wheel movement this frame; +Y scrolls up.</summary>
    public static Vector2 mouseScrollDelta => S.mouseScrollDelta;

    public static float GetAxis(string axisName) => S.GetAxis(axisName);
    public static float GetAxisRaw(string axisName) => S.GetAxisRaw(axisName);

    public static bool GetGamepadButton(GamepadButton button) => S.GetGamepadButton(button);
    public static bool GetGamepadButtonDown(GamepadButton button) => S.GetGamepadButtonDown(button);
    public static bool GetGamepadButtonUp(GamepadButton button) => S.GetGamepadButtonUp(button);
    public static float GetGamepadAxis(GamepadAxis axis) => S.GetGamepadAxis(axis);
    public static bool gamepadConnected => S.gamepadConnected;

    /// <summary>Left stick after the dead zone, +Y up.</summary>
    public static Vector2 leftStick => S.leftStick;
    public static Vector2 rightStick => S.rightStick;

    /// <summary>0 (released) to 1 (fully pressed).</summary>
    public static float leftTrigger => S.GetGamepadAxis(GamepadAxis.LeftTrigger);
    public static float rightTrigger => S.GetGamepadAxis(GamepadAxis.RightTrigger);

    public static bool anyKey => S.anyKey;
    public static bool anyKeyDown => S.anyKeyDown;

    public static string inputString => S.inputString;

    /// <summary>The player's steering keys (the arrows steer as well).</summary>
    public static Key moveLeftKey => S.moveLeftKey;
    public static Key moveRightKey => S.moveRightKey;

    /// <summary>A buzz of the pad, where it has motors (see <see cref="InputSystem.Vibrate"/>).</summary>
    public static void Vibrate(float lowMotor, float highMotor, float seconds) => S.Vibrate(lowMotor, highMotor, seconds);
}
