using System.Numerics;

namespace Crowbot.Platform.Input;

/// <summary>
/// One snapshot of the devices, filled by a backend at the start of a frame. The input system keeps two of
/// them (this frame and the last) and derives the "went down" and "went up" edges from the pair.
/// </summary>
public sealed class InputState
{
    public const int MouseButtonCount = 3;
    public const int MaxTextPerFrame = 32;

    public readonly bool[] keys = new bool[(int)Key.Count];
    public readonly bool[] mouseButtons = new bool[MouseButtonCount];
    public readonly bool[] gamepadButtons = new bool[(int)GamepadButton.Count];
    public readonly float[] gamepadAxes = new float[(int)GamepadAxis.Count];

    /// <summary>Layout pixels from the top-left of the window.</summary>
    public Vector2 mousePosition;

    /// <summary>Wheel movement during the frame; +Y is away from the player (scroll up).</summary>
    public Vector2 scroll;

    public bool gamepadConnected;

    /// <summary>Characters typed during the frame (the first <see cref="textLength"/> entries).</summary>
    public readonly char[] text = new char[MaxTextPerFrame];
    public int textLength;

    /// <summary>Clears everything but the pointer position (which stays where it was).</summary>
    public void ClearButtons()
    {
        Array.Clear(keys);
        Array.Clear(mouseButtons);
        Array.Clear(gamepadButtons);
        Array.Clear(gamepadAxes);
        scroll = Vector2.Zero;
        textLength = 0;
    }

    public void CopyFrom(InputState other)
    {
        Array.Copy(other.keys, keys, keys.Length);
        Array.Copy(other.mouseButtons, mouseButtons, mouseButtons.Length);
        Array.Copy(other.gamepadButtons, gamepadButtons, gamepadButtons.Length);
        Array.Copy(other.gamepadAxes, gamepadAxes, gamepadAxes.Length);
        Array.Copy(other.text, text, other.textLength);
        textLength = other.textLength;
        mousePosition = other.mousePosition;
        scroll = other.scroll;
        gamepadConnected = other.gamepadConnected;
    }

    internal void AddChar(char c)
    {
        if (textLength < text.Length) text[textLength++] = c;
    }
}
