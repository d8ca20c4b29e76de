using System.Numerics;
using Raylib_cs;
using RlAxis = Raylib_cs.GamepadAxis;
using RlPad = Raylib_cs.GamepadButton;

namespace Crowbot.Platform.Input;

/// <summary>
/// Reads raylib's keyboard, mouse, first connected gamepad and typed text. raylib polls the window's events when a
/// frame is presented, so a read at the start of a frame sees everything up to the last presented frame.
/// </summary>
public sealed class RaylibInputBackend : IInputBackend
{
    private const int MaxGamepads = 4;
    private static readonly KeyboardKey[] KeyMap = BuildKeyMap();

    /// <summary>Our key for each raylib key code (0 where we have none).</summary>
    private static readonly Key[] ReverseKeyMap = BuildReverseKeyMap();

    /// <summary>More keys than anyone presses in one frame; the guard only stops a runaway queue.</summary>
    private const int MaxKeyPressesPerFrame = 32;

    private static readonly (GamepadButton ours, RlPad theirs)[] PadMap =
    {
        (GamepadButton.South, RlPad.RightFaceDown), (GamepadButton.East, RlPad.RightFaceRight),
        (GamepadButton.West, RlPad.RightFaceLeft), (GamepadButton.North, RlPad.RightFaceUp),
        (GamepadButton.DPadUp, RlPad.LeftFaceUp), (GamepadButton.DPadDown, RlPad.LeftFaceDown),
        (GamepadButton.DPadLeft, RlPad.LeftFaceLeft), (GamepadButton.DPadRight, RlPad.LeftFaceRight),
        (GamepadButton.LeftShoulder, RlPad.LeftTrigger1), (GamepadButton.RightShoulder, RlPad.RightTrigger1),
        (GamepadButton.LeftTrigger, RlPad.LeftTrigger2), (GamepadButton.RightTrigger, RlPad.RightTrigger2),
        (GamepadButton.Select, RlPad.MiddleLeft), (GamepadButton.Start, RlPad.MiddleRight),
        (GamepadButton.Guide, RlPad.Middle), (GamepadButton.LeftStick, RlPad.LeftThumb),
        (GamepadButton.RightStick, RlPad.RightThumb),
    };

    private static bool _mappingsLoaded;

    /// <summary>Clicks too quick for raylib to see; one listener for the one window of the process.</summary>
    private static readonly Lazy<X11ButtonTaps?> QuickClicks = new(X11ButtonTaps.TryOpen);

    /// <summary>Mappings for pads newer than raylib's built-in list: the SDL variable, then gamecontrollerdb.txt in the config folder.</summary>
    public RaylibInputBackend()
    {
        if (_mappingsLoaded) return;
        _mappingsLoaded = true;
        try
        {
            string? env = Environment.GetEnvironmentVariable("SDL_GAMECONTROLLERCONFIG");
            if (!string.IsNullOrWhiteSpace(env) && !AddMappings(env))
                Crowbot.Platform.Core.Debug.LogWarning("Input: the SDL_GAMECONTROLLERCONFIG mappings were refused.");
            string file = Path.Combine(Crowbot.Platform.Storage.DataFolders.UserConfig, "gamecontrollerdb.txt");
            if (File.Exists(file) && new FileInfo(file).Length < 4 * 1024 * 1024)
            {
                if (AddMappings(File.ReadAllText(file))) Crowbot.Platform.Core.Debug.Log("Input: gamepad mappings loaded from '" + file + "'.");
                else Crowbot.Platform.Core.Debug.LogWarning("Input: the gamepad mappings in '" + file + "' were refused.");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Crowbot.Platform.Core.Debug.LogWarning("Input: gamepad mappings could not be read (" + e.Message + ").");
        }
    }

    private CursorLockMode _appliedLock;
    private int _pad = -1;
    private double _nextVibrate;
    private bool _appliedVisible = true;

    public void Poll(InputState state)
    {
        for (int i = 1; i < KeyMap.Length; i++)
        {
            KeyboardKey k = KeyMap[i];
            state.keys[i] = k != KeyboardKey.Null && Raylib.IsKeyDown(k);
        }
        // A tap pressed and released between two frames is never seen down; raylib still queues the press, so the
        // key counts as down for this one frame (pressed now, released next frame) instead of being lost.
        for (int guard = 0; guard < MaxKeyPressesPerFrame; guard++)
        {
            int code = Raylib.GetKeyPressed();
            if (code <= 0) break;
            if (code < ReverseKeyMap.Length && ReverseKeyMap[code] != Key.None) state.keys[(int)ReverseKeyMap[code]] = true;
        }
        // Likewise a click pressed and released between two frames: the X server's own record of the press makes
        // the button down for this one frame.
        int taps = 0;
        if (QuickClicks.Value is { } quick)
        {
            Vector2 at = Raylib.GetWindowPosition();
            taps = quick.Drain((int)at.X, (int)at.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            if (!Raylib.IsWindowFocused()) taps = 0;
        }
        state.mouseButtons[0] = Raylib.IsMouseButtonDown(MouseButton.Left) || (taps & 1) != 0;
        state.mouseButtons[1] = Raylib.IsMouseButtonDown(MouseButton.Right) || (taps & 2) != 0;
        state.mouseButtons[2] = Raylib.IsMouseButtonDown(MouseButton.Middle) || (taps & 4) != 0;
        state.mousePosition = Raylib.GetMousePosition();
        state.scroll = Raylib.GetMouseWheelMoveV();

        int pad = -1;
        for (int i = 0; i < MaxGamepads; i++)
        {
            if (Raylib.IsGamepadAvailable(i)) { pad = i; break; }
        }
        if (pad != _pad)
        {
            // Hot-plug: the first pad present is used, whichever slot it is in; say which one, once per change.
            if (pad >= 0) Crowbot.Platform.Core.Debug.Log("Input: using gamepad " + pad + " (" + Raylib.GetGamepadName_(pad) + ").");
            _pad = pad;
        }
        state.gamepadConnected = pad >= 0;
        if (pad >= 0)
        {
            for (int i = 0; i < PadMap.Length; i++)
                state.gamepadButtons[(int)PadMap[i].ours] = Raylib.IsGamepadButtonDown(pad, PadMap[i].theirs);
            state.gamepadAxes[(int)GamepadAxis.LeftX] = Raylib.GetGamepadAxisMovement(pad, RlAxis.LeftX);
            state.gamepadAxes[(int)GamepadAxis.LeftY] = -Raylib.GetGamepadAxisMovement(pad, RlAxis.LeftY);
            state.gamepadAxes[(int)GamepadAxis.RightX] = Raylib.GetGamepadAxisMovement(pad, RlAxis.RightX);
            state.gamepadAxes[(int)GamepadAxis.RightY] = -Raylib.GetGamepadAxisMovement(pad, RlAxis.RightY);
            // raylib reports triggers from -1 (released) to 1 (pressed).
            state.gamepadAxes[(int)GamepadAxis.LeftTrigger] = Trigger(Raylib.GetGamepadAxisMovement(pad, RlAxis.LeftTrigger));
            state.gamepadAxes[(int)GamepadAxis.RightTrigger] = Trigger(Raylib.GetGamepadAxisMovement(pad, RlAxis.RightTrigger));
        }
        else
        {
            Array.Clear(state.gamepadButtons);
            Array.Clear(state.gamepadAxes);
        }

        state.textLength = 0;
        for (int guard = 0; guard < InputState.MaxTextPerFrame; guard++)
        {
            int cp = Raylib.GetCharPressed();
            if (cp <= 0) break;
            if (cp < 0x10000) state.AddChar((char)cp);
        }
    }

    /// <summary>
    /// raylib's desktop (GLFW) build answers this with a warning that the platform has no vibration, so on that
    /// build a pad never buzzes; a build with rumble support runs the motors. Asked at most four times a second.
    /// </summary>
    public void Vibrate(float lowMotor, float highMotor, float seconds)
    {
        if (_pad < 0) return;
        double now = Raylib.GetTime();
        if (now < _nextVibrate) return;
        _nextVibrate = now + 0.25;
        Raylib.SetGamepadVibration(_pad, lowMotor, highMotor, seconds);
    }

    /// <summary>Extra SDL controller mappings (gamecontrollerdb.txt lines) for pads raylib does not know; false when refused.</summary>
    public static bool AddMappings(string mappings)
    {
        if (string.IsNullOrWhiteSpace(mappings)) return false;
        return Raylib.SetGamepadMappings(mappings) > 0;
    }

    private static float Trigger(float raw) => Math.Clamp((raw + 1f) * 0.5f, 0f, 1f);

    public void ApplyCursor(CursorLockMode lockState, bool visible)
    {
        if (lockState != _appliedLock)
        {
            if (lockState == CursorLockMode.Locked) Raylib.DisableCursor();
            else Raylib.EnableCursor();
            _appliedLock = lockState;
            _appliedVisible = lockState != CursorLockMode.Locked;
        }
        if (lockState == CursorLockMode.Locked) return;
        if (visible != _appliedVisible)
        {
            if (visible) Raylib.ShowCursor();
            else Raylib.HideCursor();
            _appliedVisible = visible;
        }
    }

    private static Key[] BuildReverseKeyMap()
    {
        int max = 0;
        foreach (KeyboardKey k in KeyMap) max = Math.Max(max, (int)k);
        var reverse = new Key[max + 1];
        for (int i = 1; i < KeyMap.Length; i++)
            if (KeyMap[i] != KeyboardKey.Null) reverse[(int)KeyMap[i]] = (Key)i;
        return reverse;
    }

    private static KeyboardKey[] BuildKeyMap()
    {
        var map = new KeyboardKey[(int)Key.Count];
        for (int i = 0; i < 26; i++) map[(int)Key.A + i] = KeyboardKey.A + i;
        for (int i = 0; i < 10; i++)
        {
            map[(int)Key.Alpha0 + i] = KeyboardKey.Zero + i;
            map[(int)Key.Keypad0 + i] = KeyboardKey.Kp0 + i;
        }
        for (int i = 0; i < 12; i++) map[(int)Key.F1 + i] = KeyboardKey.F1 + i;
        map[(int)Key.Space] = KeyboardKey.Space;
        map[(int)Key.Enter] = KeyboardKey.Enter;
        map[(int)Key.Escape] = KeyboardKey.Escape;
        map[(int)Key.Tab] = KeyboardKey.Tab;
        map[(int)Key.Backspace] = KeyboardKey.Backspace;
        map[(int)Key.Insert] = KeyboardKey.Insert;
        map[(int)Key.Delete] = KeyboardKey.Delete;
        map[(int)Key.Home] = KeyboardKey.Home;
        map[(int)Key.End] = KeyboardKey.End;
        map[(int)Key.PageUp] = KeyboardKey.PageUp;
        map[(int)Key.PageDown] = KeyboardKey.PageDown;
        map[(int)Key.UpArrow] = KeyboardKey.Up;
        map[(int)Key.DownArrow] = KeyboardKey.Down;
        map[(int)Key.LeftArrow] = KeyboardKey.Left;
        map[(int)Key.RightArrow] = KeyboardKey.Right;
        map[(int)Key.LeftShift] = KeyboardKey.LeftShift;
        map[(int)Key.RightShift] = KeyboardKey.RightShift;
        map[(int)Key.LeftControl] = KeyboardKey.LeftControl;
        map[(int)Key.RightControl] = KeyboardKey.RightControl;
        map[(int)Key.LeftAlt] = KeyboardKey.LeftAlt;
        map[(int)Key.RightAlt] = KeyboardKey.RightAlt;
        map[(int)Key.CapsLock] = KeyboardKey.CapsLock;
        map[(int)Key.Minus] = KeyboardKey.Minus;
        map[(int)Key.Equals] = KeyboardKey.Equal;
        map[(int)Key.LeftBracket] = KeyboardKey.LeftBracket;
        map[(int)Key.RightBracket] = KeyboardKey.RightBracket;
        map[(int)Key.Backslash] = KeyboardKey.Backslash;
        map[(int)Key.Semicolon] = KeyboardKey.Semicolon;
        map[(int)Key.Apostrophe] = KeyboardKey.Apostrophe;
        map[(int)Key.Comma] = KeyboardKey.Comma;
        map[(int)Key.Period] = KeyboardKey.Period;
        map[(int)Key.Slash] = KeyboardKey.Slash;
        map[(int)Key.BackQuote] = KeyboardKey.Grave;
        map[(int)Key.KeypadPeriod] = KeyboardKey.KpDecimal;
        map[(int)Key.KeypadDivide] = KeyboardKey.KpDivide;
        map[(int)Key.KeypadMultiply] = KeyboardKey.KpMultiply;
        map[(int)Key.KeypadMinus] = KeyboardKey.KpSubtract;
        map[(int)Key.KeypadPlus] = KeyboardKey.KpAdd;
        map[(int)Key.KeypadEnter] = KeyboardKey.KpEnter;
        return map;
    }

    /// <summary>Every key of ours has a raylib key (tests check the table is complete).</summary>
    internal static bool IsMapped(Key key) => key > Key.None && key < Key.Count && KeyMap[(int)key] != KeyboardKey.Null;
}
