using Crowbot.Platform.Core;
using Crowbot.Platform.Storage;
using Crowbot.Platform.UI;

namespace Crowbot.Platform.Input;

/// <summary>
/// The player's keys for the named actions of the controls (an action is named after the button it presses, such as
/// "Jump" or "Fire"). Each action belongs to one or more control sets (a bit each); two actions that can be on screen
/// together may not share a key, while actions of sets never shown together may. Rebindings are kept in the
/// settings file; <see cref="ApplyTo"/> puts them on a built control set's key bindings.
/// </summary>
public sealed class KeyBindingTable
{
    private readonly Dictionary<string, (Key defaultKey, int sets)> _actions = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Key> _keys = new(StringComparer.Ordinal);

    /// <summary>Keys the window and the pause keep for themselves.</summary>
    private static readonly Key[] Reserved = { Key.Escape, Key.F11 };

    /// <summary>Adds an action with its default key and the control sets it shows in (a bit mask, at least one bit).</summary>
    public void Define(string action, Key defaultKey, int sets)
    {
        ArgumentException.ThrowIfNullOrEmpty(action);
        if (sets == 0) throw new ArgumentException("an action must belong to a control set", nameof(sets));
        _actions[action] = (defaultKey, sets);
    }

    public bool Has(string action) => _actions.ContainsKey(action);

    /// <summary>The key now bound to the action; None for an unknown action.</summary>
    public Key KeyOf(string action) =>
        _keys.TryGetValue(action, out Key k) ? k : _actions.TryGetValue(action, out var a) ? a.defaultKey : Key.None;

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
        if (Array.IndexOf(Reserved, key) >= 0)
        {
            message = KeyLabels.Of(key) + " is kept for the game and cannot be bound.";
            return false;
        }
        foreach (var (other, info) in _actions)
        {
            if (other == action || (info.sets & mine.sets) == 0) continue;
            if (KeyOf(other) == key)
            {
                message = KeyLabels.Of(key) + " is already bound to " + other + ".";
                return false;
            }
        }
        if (key == mine.defaultKey) _keys.Remove(action);
        else _keys[action] = key;
        message = action + " is now on " + KeyLabels.Of(key) + ".";
        return true;
    }

    /// <summary>Takes the player's rebindings from the settings; ones for unknown actions or that would clash are skipped and logged once.</summary>
    public void Load(Settings settings)
    {
        _keys.Clear();
        List<string>? skipped = null;
        foreach (var (action, key) in settings.KeyBindings)
        {
            if (!TryRebind(action, key, out string why)) (skipped ??= new List<string>()).Add(why);
        }
        if (skipped is not null)
            Debug.LogWarning("Controls: some saved keys were not used (" + string.Join(" ", skipped) + ")");
    }

    /// <summary>Writes the rebindings (only the keys that differ from the defaults) into the settings.</summary>
    public void Store(Settings settings)
    {
        settings.ClearKeyBindings();
        foreach (var (action, key) in _keys) settings.SetKeyBinding(action, key);
    }

    /// <summary>Sets the key of every key binding under <paramref name="root"/> whose button is named after an action, and its shown label.</summary>
    public int ApplyTo(GameObject root)
    {
        int applied = 0;
        foreach (KeyBinding kb in root.GetComponentsInChildren<KeyBinding>(includeInactive: true))
        {
            string name = (kb.button ?? kb.GetComponent<Button>())?.gameObject.name ?? kb.gameObject.name;
            if (!_actions.ContainsKey(name)) continue;
            kb.key = KeyOf(name);
            if (kb.labelText is not null && EngineObject.Alive(kb.labelText)) kb.labelText.text = kb.label;
            applied++;
        }
        return applied;
    }
}
