using Crowbot.Platform.Core;

namespace Crowbot.Platform.Input;

/// <summary>
/// The player's keys and gamepad buttons for the named actions of the controls (an action is named after the button
/// it presses, such as "Jump" or "Fire"). Each action belongs to one or more control sets (a bit each); two actions
/// that can be on screen together may not share a key or a pad button, while actions of sets never shown together
/// may. Rebindings are kept in the settings file; <see cref="UI.KeyBindingTableUi.ApplyTo"/> puts them on a built control set's key bindings.
/// </summary>
public sealed class KeyBindingTable
{
    private readonly Dictionary<string, (Key defaultKey, GamepadButton defaultPad, int sets)> _actions = new(StringComparer.Ordinal);
    private readonly List<string> _order = new();
    private readonly Dictionary<string, Key> _keys = new(StringComparer.Ordinal);
    private readonly Dictionary<string, GamepadButton> _pads = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _buttons = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _captions = new(StringComparer.Ordinal);

    /// <summary>Keys the window and the pause keep for themselves.</summary>
    private static readonly Key[] Reserved = { Key.Escape, Key.F11 };

    /// <summary>The guide button belongs to the system's own overlay on most pads.</summary>
    private static readonly GamepadButton[] ReservedPad = { GamepadButton.Guide };

    /// <summary>Goes up by one with every change, so a screen can tell that its labels are out of date.</summary>
    public int version { get; private set; }

    /// <summary>The actions in the order they were defined (the controls screen lists them so).</summary>
    public IReadOnlyList<string> Actions => _order;

    /// <summary>Adds an action with its default key and the control sets it shows in (a bit mask, at least one bit).</summary>
    public void Define(string action, Key defaultKey, int sets) => Define(action, defaultKey, GamepadButton.None, sets);

    /// <summary>Adds an action with its default key and gamepad button (either may be None) and its control sets.</summary>
    public void Define(string action, Key defaultKey, GamepadButton defaultPad, int sets)
    {
        ArgumentException.ThrowIfNullOrEmpty(action);
        if (sets == 0) throw new ArgumentException("an action must belong to a control set", nameof(sets));
        if (!_actions.ContainsKey(action)) _order.Add(action);
        _actions[action] = (defaultKey, defaultPad, sets);
        version++;
    }

    /// <summary>Lets a button whose name is not the action's (a "Resume" answering the "Pause" keys) take that action's keys.</summary>
    public void AddButton(string action, string buttonName)
    {
        if (!_actions.ContainsKey(action)) throw new ArgumentException("no action called '" + action + "'", nameof(action));
        ArgumentException.ThrowIfNullOrEmpty(buttonName);
        _buttons[buttonName] = action;
    }

    /// <summary>What the player is shown for the action in messages ("Peck" for "Neck Attack"); the action's name when not set.</summary>
    public void SetCaption(string action, string caption)
    {
        if (!_actions.ContainsKey(action)) throw new ArgumentException("no action called '" + action + "'", nameof(action));
        ArgumentException.ThrowIfNullOrEmpty(caption);
        _captions[action] = caption;
    }

    public string CaptionOf(string action) => _captions.TryGetValue(action, out string? c) ? c : action;

    public bool Has(string action) => _actions.ContainsKey(action);

    /// <summary>The control sets the action shows in (a bit mask); 0 for an unknown action.</summary>
    public int SetsOf(string action) => _actions.TryGetValue(action, out var a) ? a.sets : 0;

    /// <summary>The key now bound to the action; None for an unknown action.</summary>
    public Key KeyOf(string action) =>
        _keys.TryGetValue(action, out Key k) ? k : _actions.TryGetValue(action, out var a) ? a.defaultKey : Key.None;

    /// <summary>The gamepad button now bound to the action; None for an unknown action or one without a pad button.</summary>
    public GamepadButton PadOf(string action) =>
        _pads.TryGetValue(action, out GamepadButton b) ? b : _actions.TryGetValue(action, out var a) ? a.defaultPad : GamepadButton.None;

    /// <summary>Whether the action's key or pad button differs from the game's own.</summary>
    public bool IsRebound(string action) => _keys.ContainsKey(action) || _pads.ContainsKey(action);

    /// <summary>
    /// Binds the key to the action, or refuses with a message the controls screen can show: an unknown action, a key
    /// the game keeps, or a key another action of the same control set already uses.
    /// </summary>
    public bool TryRebind(string action, Key key, out string message)
    {
        if (!_actions.TryGetValue(action, out var mine))
        {
            message = "There is no action called '" + action + "'.";
            return false;
        }
        if (key <= Key.None || key >= Key.Count)
        {
            message = "That is not a key.";
            return false;
        }
        // An action may always go back to its own key, even one the game keeps (the pause's Escape).
        if (Array.IndexOf(Reserved, key) >= 0 && key != mine.defaultKey)
        {
            message = KeyLabels.Of(key) + " is kept for the game and cannot be bound.";
            return false;
        }
        if (KeyOf(action) != key)
        {
            foreach (string other in _order)
            {
                if (other == action || (_actions[other].sets & mine.sets) == 0) continue;
                if (KeyOf(other) == key)
                {
                    message = KeyLabels.Of(key) + " is already bound to " + CaptionOf(other) + ".";
                    return false;
                }
            }
        }
        bool changed = KeyOf(action) != key;
        if (key == mine.defaultKey) _keys.Remove(action);
        else _keys[action] = key;
        if (changed) version++;
        message = CaptionOf(action) + " is now on " + KeyLabels.Of(key) + ".";
        return true;
    }

    /// <summary>As the key's <see cref="TryRebind(string, Key, out string)"/>, for the gamepad button.</summary>
    public bool TryRebind(string action, GamepadButton button, out string message)
    {
        if (!_actions.TryGetValue(action, out var mine))
        {
            message = "There is no action called '" + action + "'.";
            return false;
        }
        if (button <= GamepadButton.None || button >= GamepadButton.Count)
        {
            message = "That is not a gamepad button.";
            return false;
        }
        if (Array.IndexOf(ReservedPad, button) >= 0)
        {
            message = KeyLabels.Of(button) + " is kept for the system and cannot be bound.";
            return false;
        }
        if (PadOf(action) != button)
        {
            foreach (string other in _order)
            {
                if (other == action || (_actions[other].sets & mine.sets) == 0) continue;
                if (PadOf(other) == button)
                {
                    message = KeyLabels.Of(button) + " is already bound to " + CaptionOf(other) + ".";
                    return false;
                }
            }
        }
        bool changed = PadOf(action) != button;
        if (button == mine.defaultPad) _pads.Remove(action);
        else _pads[action] = button;
        if (changed) version++;
        message = CaptionOf(action) + " is now on " + KeyLabels.Of(button) + ".";
        return true;
    }

    /// <summary>Every action back on the game's own key and pad button.</summary>
    public void ResetToDefaults()
    {
        if (_keys.Count == 0 && _pads.Count == 0) return;
        _keys.Clear();
        _pads.Clear();
        version++;
    }

    /// <summary>Takes the player's rebindings; ones for unknown actions or that would clash are skipped and logged once.</summary>
    public void LoadRebindings(IReadOnlyDictionary<string, Key> keys, IReadOnlyDictionary<string, GamepadButton> pads)
    {
        _keys.Clear();
        _pads.Clear();
        version++;
        List<string>? skipped = null;
        foreach (var (action, key) in keys)
        {
            if (!TryRebind(action, key, out string why)) (skipped ??= new List<string>()).Add(why);
        }
        foreach (var (action, button) in pads)
        {
            if (!TryRebind(action, button, out string why)) (skipped ??= new List<string>()).Add(why);
        }
        if (skipped is not null)
            Debug.LogWarning("Controls: some saved keys were not used (" + string.Join(" ", skipped) + ")");
    }

    /// <summary>The keys the player rebound (only those that differ from the defaults), by action.</summary>
    public IReadOnlyDictionary<string, Key> ReboundKeys => _keys;

    /// <summary>The pad buttons the player rebound, by action.</summary>
    public IReadOnlyDictionary<string, GamepadButton> ReboundPads => _pads;

    /// <summary>
    /// The action a button answers: its own name, a name given with <see cref="AddButton"/>, or the part before a
    /// colon ("Fire: Bike" is a Fire button); null when it answers none.
    /// </summary>
    public string? ActionOf(string buttonName)
    {
        if (_actions.ContainsKey(buttonName)) return buttonName;
        if (_buttons.TryGetValue(buttonName, out string? aliased)) return aliased;
        int colon = buttonName.IndexOf(':');
        if (colon > 0)
        {
            string head = buttonName.Substring(0, colon).TrimEnd();
            if (_actions.ContainsKey(head)) return head;
        }
        return null;
    }

    /// <summary>The game's own key for the action (before any rebinding).</summary>
    internal Key DefaultKeyOf(string action) => _actions[action].defaultKey;

    /// <summary>A key the game keeps for itself (it cannot be rebound).</summary>
    internal static bool IsReserved(Key key) => Array.IndexOf(Reserved, key) >= 0;
}
