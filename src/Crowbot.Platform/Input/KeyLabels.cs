/*
 * Turns a key or gamepad button into the short text shown to the player, by using the enum value
 * as an index into a table of strings. Both tables are filled once, when the class is initialised,
 * so a lookup only checks the range and reads an entry. KeyBindingTable builds its rebinding
 * messages from these labels.
 */
namespace Crowbot.Platform.Input;

/// <summary>Short names of keys and gamepad buttons, as shown on the buttons they press ("Space", "E", "Esc", "A").</summary>
public static class KeyLabels
{
    private static readonly string[] KeyText = BuildKeyText();

    /// <summary>
    /// Entries follow the declaration order of GamepadButton, starting with None at 0: West is 3
    /// and reads "X". Adding or moving an enum member needs the same change here, or later buttons
    /// show the wrong label.
    /// </summary>
    private static readonly string[] PadText =
    {
        "", "A", "B", "X", "Y", "D-Pad Up", "D-Pad Down", "D-Pad Left", "D-Pad Right",
        "LB", "RB", "LT", "RT", "Back", "Start", "Guide", "L3", "R3",
    };

    /// <summary>
    /// None, Count and values outside the enum give an empty string instead of an index error.
    /// </summary>
    public static string Of(Key key) => key > Key.None && key < Key.Count ? KeyText[(int)key] : "";

    /// <summary>Xbox-style names, the most widely printed on desktop pads.</summary>
    public static string Of(GamepadButton button) =>
        button > GamepadButton.None && button < GamepadButton.Count ? PadText[(int)button] : "";

    private static string[] BuildKeyText()
    {
        var t = new string[(int)Key.Count];
        // Enum names come first as the fallback, so F5 or Space needs no line below; the later
        // assignments overwrite them and must stay after this loop.
        for (int i = 0; i < t.Length; i++) t[i] = ((Key)i).ToString();
        // Relies on both digit runs being consecutive in Key: for i = 7, Alpha7 becomes "7" and
        // Keypad7 "Num 7".
        for (int i = 0; i < 10; i++)
        {
            t[(int)Key.Alpha0 + i] = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            t[(int)Key.Keypad0 + i] = "Num " + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        t[(int)Key.None] = "";
        t[(int)Key.Escape] = "Esc";
        t[(int)Key.UpArrow] = "Up";
        t[(int)Key.DownArrow] = "Down";
        t[(int)Key.LeftArrow] = "Left";
        t[(int)Key.RightArrow] = "Right";
        t[(int)Key.LeftShift] = "Shift";
        t[(int)Key.RightShift] = "Right Shift";
        t[(int)Key.LeftControl] = "Ctrl";
        t[(int)Key.RightControl] = "Right Ctrl";
        t[(int)Key.LeftAlt] = "Alt";
        t[(int)Key.RightAlt] = "Alt Gr";
        t[(int)Key.Backspace] = "Backspace";
        t[(int)Key.PageUp] = "Page Up";
        t[(int)Key.PageDown] = "Page Down";
        t[(int)Key.CapsLock] = "Caps Lock";
        t[(int)Key.Minus] = "-";
        t[(int)Key.Equals] = "=";
        t[(int)Key.LeftBracket] = "[";
        t[(int)Key.RightBracket] = "]";
        t[(int)Key.Backslash] = "\\";
        t[(int)Key.Semicolon] = ";";
        t[(int)Key.Apostrophe] = "'";
        t[(int)Key.Comma] = ",";
        t[(int)Key.Period] = ".";
        t[(int)Key.Slash] = "/";
        t[(int)Key.BackQuote] = "`";
        t[(int)Key.KeypadPeriod] = "Num .";
        t[(int)Key.KeypadDivide] = "Num /";
        t[(int)Key.KeypadMultiply] = "Num *";
        t[(int)Key.KeypadMinus] = "Num -";
        t[(int)Key.KeypadPlus] = "Num +";
        t[(int)Key.KeypadEnter] = "Num Enter";
        return t;
    }
}
