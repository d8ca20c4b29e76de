using System.Numerics;

namespace Crowbot.Platform.Input;

/// <summary>
/// Input played from a script, for headless runs. Changes take effect at the next frame's read. A press
/// without a count lasts until released; a press "for N frames" is seen down in exactly N frames and up in
/// the one after. The pointer can follow a path, one point per frame (<see cref="Drag"/>).
/// </summary>
public sealed class ScriptedInputBackend : IInputBackend
{
    private enum Device { Key, Mouse, Pad }

    private struct Timed
    {
        public Device device;
        public int index;
        public int framesLeft;
    }

    private readonly InputState _base = new();
    private readonly List<Timed> _holds = new();
    private readonly Queue<Vector2> _path = new();
    private readonly Queue<char> _typed = new();
    private Vector2 _scroll;
    private Vector2 _stick;
    private int _stickFrames = -1;
    private bool _padConnected;

    public CursorLockMode lockState { get; private set; }

    public bool cursorVisible { get; private set; } = true;

    /// <summary>Frames read so far.</summary>
    public int framesPolled { get; private set; }

    public Vector2 mousePosition => _base.mousePosition;

    // ---- keyboard ----

    public void Press(Key key)
    {
        if (!ValidKey(key)) return;
        CancelHolds(Device.Key, (int)key);
        _base.keys[(int)key] = true;
    }

    public void Release(Key key)
    {
        if (!ValidKey(key)) return;
        CancelHolds(Device.Key, (int)key);
        _base.keys[(int)key] = false;
    }

    /// <summary>Down for <paramref name="frames"/> frames, then up.</summary>
    public void Hold(Key key, int frames)
    {
        if (!ValidKey(key) || frames <= 0) return;
        AddHold(Device.Key, (int)key, frames);
    }

    /// <summary>Down for one frame.</summary>
    public void Tap(Key key) => Hold(key, 1);

    /// <summary>Characters that arrive as typed text over the next frames.</summary>
    public void Type(string text)
    {
        foreach (char c in text) _typed.Enqueue(c);
    }

    // ---- mouse ----

    public void MoveMouse(Vector2 position)
    {
        _path.Clear();
        _base.mousePosition = position;
    }

    public void MoveMouse(float x, float y) => MoveMouse(new Vector2(x, y));

    public void PressMouse(int button = 0)
    {
        if (!ValidButton(button)) return;
        CancelHolds(Device.Mouse, button);
        _base.mouseButtons[button] = true;
    }

    public void ReleaseMouse(int button = 0)
    {
        if (!ValidButton(button)) return;
        CancelHolds(Device.Mouse, button);
        _base.mouseButtons[button] = false;
    }

    public void HoldMouse(int button, int frames)
    {
        if (!ValidButton(button) || frames <= 0) return;
        AddHold(Device.Mouse, button, frames);
    }

    /// <summary>Moves to <paramref name="position"/> and holds the button for one frame: a click after two frames.</summary>
    public void Click(Vector2 position, int button = 0)
    {
        MoveMouse(position);
        HoldMouse(button, 1);
    }

    /// <summary>
    /// Presses at <paramref name="from"/>, moves to <paramref name="to"/> in <paramref name="steps"/> equal moves,
    /// one per frame, and releases at the end: the button is down for steps + 1 frames.
    /// </summary>
    public void Drag(Vector2 from, Vector2 to, int steps, int button = 0)
    {
        if (steps < 1) steps = 1;
        MoveMouse(from);
        _path.Enqueue(from);
        for (int i = 1; i <= steps; i++) _path.Enqueue(Vector2.Lerp(from, to, i / (float)steps));
        HoldMouse(button, steps + 1);
    }

    /// <summary>Wheel movement seen in the next frame only.</summary>
    public void Scroll(Vector2 delta) => _scroll += delta;

    // ---- gamepad ----

    public void ConnectGamepad(bool connected = true)
    {
        _padConnected = connected;
        if (!connected)
        {
            Array.Clear(_base.gamepadButtons);
            Array.Clear(_base.gamepadAxes);
            _stick = Vector2.Zero;
            _stickFrames = -1;
        }
    }

    public void PressGamepad(GamepadButton b)
    {
        if (!ValidPad(b)) return;
        _padConnected = true;
        CancelHolds(Device.Pad, (int)b);
        _base.gamepadButtons[(int)b] = true;
    }

    public void ReleaseGamepad(GamepadButton b)
    {
        if (!ValidPad(b)) return;
        CancelHolds(Device.Pad, (int)b);
        _base.gamepadButtons[(int)b] = false;
    }

    public void HoldGamepad(GamepadButton b, int frames)
    {
        if (!ValidPad(b) || frames <= 0) return;
        _padConnected = true;
        AddHold(Device.Pad, (int)b, frames);
    }

    /// <summary>Sets an axis until changed (triggers 0..1, sticks -1..1 with +Y up).</summary>
    public void SetAxis(GamepadAxis axis, float value)
    {
        if ((uint)axis >= (uint)GamepadAxis.Count) return;
        _padConnected = true;
        _base.gamepadAxes[(int)axis] = value;
    }

    /// <summary>Holds the left stick at <paramref name="value"/>; for <paramref name="frames"/> frames when given, else until changed.</summary>
    public void SetStick(Vector2 value, int frames = -1)
    {
        _padConnected = true;
        _stick = value;
        _stickFrames = frames;
        if (frames < 0)
        {
            _base.gamepadAxes[(int)GamepadAxis.LeftX] = value.X;
            _base.gamepadAxes[(int)GamepadAxis.LeftY] = value.Y;
        }
    }

    /// <summary>Lets go of every key, button and axis.</summary>
    public void ReleaseAll()
    {
        _holds.Clear();
        _path.Clear();
        var pos = _base.mousePosition;
        _base.ClearButtons();
        _base.mousePosition = pos;
        _stick = Vector2.Zero;
        _stickFrames = -1;
    }

    // ---- backend ----

    public void Poll(InputState state)
    {
        framesPolled++;
        if (_path.Count > 0) _base.mousePosition = _path.Dequeue();
        state.CopyFrom(_base);
        state.gamepadConnected = _padConnected;
        for (int i = _holds.Count - 1; i >= 0; i--)
        {
            Timed h = _holds[i];
            switch (h.device)
            {
                case Device.Key: state.keys[h.index] = true; break;
                case Device.Mouse: state.mouseButtons[h.index] = true; break;
                default: state.gamepadButtons[h.index] = true; break;
            }
            h.framesLeft--;
            if (h.framesLeft <= 0) _holds.RemoveAt(i);
            else _holds[i] = h;
        }
        if (_stickFrames > 0)
        {
            state.gamepadAxes[(int)GamepadAxis.LeftX] = _stick.X;
            state.gamepadAxes[(int)GamepadAxis.LeftY] = _stick.Y;
            _stickFrames--;
        }
        state.scroll = _scroll;
        _scroll = Vector2.Zero;
        state.textLength = 0;
        while (_typed.Count > 0 && state.textLength < InputState.MaxTextPerFrame) state.AddChar(_typed.Dequeue());
    }

    public void ApplyCursor(CursorLockMode lockState, bool visible)
    {
        this.lockState = lockState;
        cursorVisible = visible;
    }

    /// <summary>The buzzes asked of the pad so far (low motor, high motor, seconds).</summary>
    public List<(float low, float high, float seconds)> vibrations { get; } = new();

    public void Vibrate(float lowMotor, float highMotor, float seconds) => vibrations.Add((lowMotor, highMotor, seconds));

    private void AddHold(Device d, int index, int frames)
    {
        CancelHolds(d, index);
        _holds.Add(new Timed { device = d, index = index, framesLeft = frames });
    }

    private void CancelHolds(Device d, int index)
    {
        for (int i = _holds.Count - 1; i >= 0; i--)
        {
            if (_holds[i].device == d && _holds[i].index == index) _holds.RemoveAt(i);
        }
    }

    private static bool ValidKey(Key k) => k > Key.None && k < Key.Count;
    private static bool ValidButton(int b) => (uint)b < InputState.MouseButtonCount;
    private static bool ValidPad(GamepadButton b) => b > GamepadButton.None && b < GamepadButton.Count;
}
