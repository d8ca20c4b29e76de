using Crowbot.Platform.Core;
using Crowbot.Platform.Input;

namespace Crowbot.Platform.UI;

/// <summary>Puts a table's keys and pad buttons on the key bindings of built on-screen controls.</summary>
public static class KeyBindingTableUi
{
    /// <summary>
    /// Sets the key and gamepad button of every key binding under <paramref name="root"/> whose button answers an
    /// action, and its shown label; returns how many were set.
    /// </summary>
    public static int ApplyTo(this KeyBindingTable table, GameObject root)
    {
        int applied = 0;
        foreach (KeyBinding kb in root.GetComponentsInChildren<KeyBinding>(includeInactive: true))
        {
            string name = (kb.button ?? kb.GetComponent<Button>())?.gameObject.name ?? kb.gameObject.name;
            string? action = table.ActionOf(name);
            if (action is null) continue;
            kb.key = table.KeyOf(action);
            kb.gamepadButton = table.PadOf(action);
            // A button keeps a second key of its own only while it differs from the new first one; an action whose
            // own key is one the game keeps (the pause's Escape) still answers it after the player adds another.
            if (kb.alternateKey == kb.key) kb.alternateKey = Key.None;
            Key own = table.DefaultKeyOf(action);
            if (kb.key != own && KeyBindingTable.IsReserved(own)) kb.alternateKey = own;
            if (kb.labelText is not null && EngineObject.Alive(kb.labelText)) kb.labelText.text = kb.label;
            applied++;
        }
        return applied;
    }
}
