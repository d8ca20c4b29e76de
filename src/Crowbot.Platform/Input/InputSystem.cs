using System.Numerics;
using Crowbot.Platform.Core;
using Crowbot.Platform.Rendering;

namespace Crowbot.Platform.Input;

/// <summary>
/// Reads the devices once at the start of every frame, before anything else, so that every component of a frame
/// sees the same input. Keeps this frame's and the last frame's snapshot to tell "went down" from "is down".
/// While the window is not focused every button reads as released (held keys go up once) and the pointer stays
/// where it was. The backend is raylib's when a window is open, otherwise a script (tests, benchmarks).
/// </summary>
public sealed class InputSystem : EngineSystem
{
    /// <summary>Keyboard axes move towards their target at this many units per second (and back to 0 at the same rate).</summary>
    public const float AxisSensitivity = 3f;

    /// <summary>Mouse movement in layout pixels is multiplied by this to give the "Mouse X"/"Mouse Y" axes.</summary>
    public const float MouseAxisScale = 0.1f;

    private IInputBackend? _backend;
    private InputState _current = new();
    private InputState _previous = new();
    private Vector2 _mouseDelta;
    private bool _dropDelta = true;
    private bool _wasFocused = true;
    private float _horizontal, _vertical;
    private CursorLockMode _lockState;
    private bool _cursorVisible = true;
    private string? _inputString;
    private int _inputStringFrame = -1;

    public override int Order => -1000;

    /// <summary>Radial dead zone of the sticks; smaller deflections read as 0 and the rest is rescaled to 0..1.</summary>
    public float stickDeadZone { get; set; } = 0.2f;

    public IInputBackend Backend
    {
        get => _backend ??= RaylibContext.ServesCurrentWorld ? new RaylibInputBackend() : new ScriptedInputBackend();
        set
        {
            _backend = value ?? throw new ArgumentNullException(nameof(value));
            _dropDelta = true;
            _backend.ApplyCursor(_lockState, _cursorVisible);
        }
    }

    /// <summary>The scripted backend, installed in place of any other on first use (tests).</summary>
    public ScriptedInputBackend Scripted
    {
        get
        {
            if (Backend is ScriptedInputBackend s) return s;
            var created = new ScriptedInputBackend();
            Backend = created;
            return created;
        }
    }

    internal InputState Current => _current;
    internal InputState Previous => _previous;

    protected internal override void BeginFrame()
    {
        (_previous, _current) = (_current, _previous);
        bool focused = Application.isFocused;
        try
        {
            Backend.Poll(_current);
        }
        catch (Exception e)
        {
            World.ReportOnce(this, "poll", "the input backend failed (" + e.Message + "); input reads as idle");
            _current.ClearButtons();
            _current.mousePosition = _previous.mousePosition;
        }
        if (!focused)
        {
            _current.ClearButtons();
            _current.mousePosition = _previous.mousePosition;
        }
        if (focused && !_wasFocused) _dropDelta = true;
        _wasFocused = focused;

        if (_dropDelta || !focused)
        {
            _mouseDelta = Vector2.Zero;
            if (focused) _dropDelta = false;
        }
        else
        {
            _mouseDelta = _current.mousePosition - _previous.mousePosition;
        }

        if (_current.gamepadConnected != _previous.gamepadConnected)
        {
            // A pad plugged in or pulled out mid-run: its buttons start (or stop) from released, never from a stale press.
            Debug.Log(_current.gamepadConnected ? "Input: a gamepad is connected." : "Input: the gamepad was disconnected.");
            if (!_current.gamepadConnected) System.Array.Clear(_previous.gamepadButtons);
        }

        TrackDevice();

        float dt = Time.unscaledDeltaTime;
        _horizontal = Smooth(_horizontal, KeyAxis(moveRightKey, Key.RightArrow, moveLeftKey, Key.LeftArrow), dt);
        _vertical = Smooth(_vertical, KeyAxis(moveForwardKey, Key.UpArrow, moveBackKey, Key.DownArrow), dt);
    }

    /// <summary>
    /// Whether the gamepad was the last thing the player touched (a button, or a stick pushed past half way), rather
    /// than the keyboard or the mouse (a key, a click, a move, the wheel): on-screen prompts show that device's buttons.
    /// </summary>
    public bool gamepadLastUsed { get; private set; }

    private void TrackDevice()
    {
        InputState c = _current, p = _previous;
        if (gamepadLastUsed)
        {
            bool keys = c.mousePosition != p.mousePosition || c.scroll != Vector2.Zero;
            for (int i = 1; !keys && i < c.keys.Length; i++) keys = c.keys[i] && !p.keys[i];
            for (int i = 0; !keys && i < c.mouseButtons.Length; i++) keys = c.mouseButtons[i] && !p.mouseButtons[i];
            if (keys) gamepadLastUsed = false;
            return;
        }
        if (!c.gamepadConnected) return;
        bool pad = false;
        for (int i = 1; !pad && i < c.gamepadButtons.Length; i++) pad = c.gamepadButtons[i] && !p.gamepadButtons[i];
        for (int i = 0; !pad && i < c.gamepadAxes.Length; i++) pad = MathF.Abs(c.gamepadAxes[i]) > 0.5f;
        if (pad) gamepadLastUsed = true;
    }

    /// <summary>The player's movement keys (the arrows always move as well).</summary>
    public Key moveForwardKey { get; set; } = Key.W;
    public Key moveBackKey { get; set; } = Key.S;
    public Key moveLeftKey { get; set; } = Key.A;
    public Key moveRightKey { get; set; } = Key.D;

    /// <summary>
    /// Asks the pad for a buzz (strengths 0..1, duration in seconds). Pads or platforms without motors ignore it;
    /// bad values are ignored too.
    /// </summary>
    public void Vibrate(float lowMotor, float highMotor, float seconds)
    {
        if (!_current.gamepadConnected || !float.IsFinite(lowMotor) || !float.IsFinite(highMotor) || !(seconds > 0f)) return;
        try
        {
            Backend.Vibrate(Mathf.Clamp01(lowMotor), Mathf.Clamp01(highMotor), MathF.Min(seconds, 2f));
        }
        catch (Exception e)
        {
            World.ReportOnce(this, "vibrate", "the pad could not vibrate (" + e.Message + ")");
        }
    }

    private float KeyAxis(Key plus, Key plus2, Key minus, Key minus2)
    {
        float v = 0f;
        if (GetKey(plus) || GetKey(plus2)) v += 1f;
        if (GetKey(minus) || GetKey(minus2)) v -= 1f;
        return v;
    }

    private static float Smooth(float value, float target, float dt)
    {
        // Reversing snaps through zero at once, as players expect from digital keys.
        if (target != 0f && MathF.Sign(target) != MathF.Sign(value) && value != 0f) value = 0f;
        return Mathf.MoveTowards(value, target, AxisSensitivity * dt);
    }

    // ---- queries ----

    public bool GetKey(Key key) => ValidKey(key) && _current.keys[(int)key];

    public bool GetKeyDown(Key key) => ValidKey(key) && _current.keys[(int)key] && !_previous.keys[(int)key];

    public bool GetKeyUp(Key key) => ValidKey(key) && !_current.keys[(int)key] && _previous.keys[(int)key];

    public bool GetMouseButton(int button) => ValidMouse(button) && _current.mouseButtons[button];

    public bool GetMouseButtonDown(int button) =>
        ValidMouse(button) && _current.mouseButtons[button] && !_previous.mouseButtons[button];

    public bool GetMouseButtonUp(int button) =>
        ValidMouse(button) && !_current.mouseButtons[button] && _previous.mouseButtons[button];

    public bool GetGamepadButton(GamepadButton b) => ValidPad(b) && _current.gamepadButtons[(int)b];

    public bool GetGamepadButtonDown(GamepadButton b) =>
        ValidPad(b) && _current.gamepadButtons[(int)b] && !_previous.gamepadButtons[(int)b];

    public bool GetGamepadButtonUp(GamepadButton b) =>
        ValidPad(b) && !_current.gamepadButtons[(int)b] && _previous.gamepadButtons[(int)b];

    /// <summary>A raw axis value (no dead zone): sticks -1..1, triggers 0..1.</summary>
    public float GetGamepadAxis(GamepadAxis axis) =>
        (uint)axis < (uint)GamepadAxis.Count ? _current.gamepadAxes[(int)axis] : 0f;

    public bool gamepadConnected => _current.gamepadConnected;

    /// <summary>The left stick with the radial dead zone applied; length at most 1.</summary>
    public Vector2 leftStick => DeadZone(GetGamepadAxis(GamepadAxis.LeftX), GetGamepadAxis(GamepadAxis.LeftY));

    public Vector2 rightStick => DeadZone(GetGamepadAxis(GamepadAxis.RightX), GetGamepadAxis(GamepadAxis.RightY));

    private Vector2 DeadZone(float x, float y)
    {
        var v = new Vector2(x, y);
        float len = v.Length();
        float dz = Mathf.Clamp(stickDeadZone, 0f, 0.95f);
        if (!(len > dz)) return Vector2.Zero;
        float scaled = MathF.Min(1f, (len - dz) / (1f - dz));
        return v * (scaled / len);
    }

    public Vector2 mousePosition => _current.mousePosition;

    public Vector2 mouseDelta => _mouseDelta;

    /// <summary>The player's mouse-look speed (settings); multiplies <see cref="lookDelta"/> and the "Mouse X"/"Mouse Y" axes.</summary>
    public float lookSensitivity { get; set; } = 1f;

    /// <summary>Moving the mouse up looks down (settings).</summary>
    public bool invertLook { get; set; }

    /// <summary>The mouse movement for turning a camera, +Y up, with the player's sensitivity and inversion applied.</summary>
    public Vector2 lookDelta => new(_mouseDelta.X * lookSensitivity, (invertLook ? _mouseDelta.Y : -_mouseDelta.Y) * lookSensitivity);

    public Vector2 mouseScrollDelta => _current.scroll;

    public bool anyKey
    {
        get
        {
            for (int i = 1; i < _current.keys.Length; i++) if (_current.keys[i]) return true;
            for (int i = 0; i < _current.mouseButtons.Length; i++) if (_current.mouseButtons[i]) return true;
            for (int i = 1; i < _current.gamepadButtons.Length; i++) if (_current.gamepadButtons[i]) return true;
            return false;
        }
    }

    public bool anyKeyDown
    {
        get
        {
            for (int i = 1; i < _current.keys.Length; i++) if (_current.keys[i] && !_previous.keys[i]) return true;
            for (int i = 0; i < _current.mouseButtons.Length; i++)
                if (_current.mouseButtons[i] && !_previous.mouseButtons[i]) return true;
            for (int i = 1; i < _current.gamepadButtons.Length; i++)
                if (_current.gamepadButtons[i] && !_previous.gamepadButtons[i]) return true;
            return false;
        }
    }

    /// <summary>Text typed this frame; a new string only in frames where something was typed.</summary>
    public string inputString
    {
        get
        {
            if (_current.textLength == 0) return string.Empty;
            if (_inputStringFrame != World.FrameCount || _inputString is null)
            {
                _inputString = new string(_current.text, 0, _current.textLength);
                _inputStringFrame = World.FrameCount;
            }
            return _inputString;
        }
    }

    /// <summary>
    /// "Horizontal" and "Vertical" combine WASD, the arrows and the left stick (the larger deflection wins);
    /// the keyboard part eases in and out. "Mouse X" and "Mouse Y" are the mouse movement (+Y up),
    /// "Mouse ScrollWheel" the wheel. Unknown names read 0 and are logged once.
    /// </summary>
    public float GetAxis(string axisName) => Axis(axisName, smoothed: true);

    /// <summary>As <see cref="GetAxis"/> without the keyboard easing: -1, 0 or 1 for keys.</summary>
    public float GetAxisRaw(string axisName) => Axis(axisName, smoothed: false);

    private float Axis(string name, bool smoothed)
    {
        switch (name)
        {
            case "Horizontal":
                return Combine(smoothed ? _horizontal : KeyAxis(moveRightKey, Key.RightArrow, moveLeftKey, Key.LeftArrow), leftStick.X);
            case "Vertical":
                return Combine(smoothed ? _vertical : KeyAxis(moveForwardKey, Key.UpArrow, moveBackKey, Key.DownArrow), leftStick.Y);
            case "Mouse X":
                return lookDelta.X * MouseAxisScale;
            case "Mouse Y":
                return lookDelta.Y * MouseAxisScale;
            case "Mouse ScrollWheel":
                return _current.scroll.Y * MouseAxisScale;
            default:
                World.ReportOnce(this, "axis:" + name, "there is no input axis named '" + name + "'");
                return 0f;
        }
    }

    private static float Combine(float keys, float stick) => MathF.Abs(stick) > MathF.Abs(keys) ? stick : keys;

    // ---- cursor ----

    public CursorLockMode lockState
    {
        get => _lockState;
        set
        {
            if (_lockState == value) return;
            _lockState = value;
            // Capturing warps the pointer: the next movement is a jump, not the player's hand.
            _dropDelta = true;
            Backend.ApplyCursor(_lockState, _cursorVisible);
        }
    }

    public bool cursorVisible
    {
        get => _cursorVisible;
        set
        {
            if (_cursorVisible == value) return;
            _cursorVisible = value;
            Backend.ApplyCursor(_lockState, _cursorVisible);
        }
    }

    private static bool ValidKey(Key k) => k > Key.None && k < Key.Count;
    private static bool ValidMouse(int b) => (uint)b < InputState.MouseButtonCount;
    private static bool ValidPad(GamepadButton b) => b > GamepadButton.None && b < GamepadButton.Count;
}
