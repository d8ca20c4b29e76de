using Crowbot.Platform.Input;

namespace Crowbot.Platform.Storage;

/// <summary>A key-binding table's rebindings read from and written to the settings file.</summary>
public static class KeyBindingSettings
{
    /// <summary>Takes the player's rebindings from the settings; ones for unknown actions or that would clash are skipped and logged once.</summary>
    public static void Load(this KeyBindingTable table, Settings settings) => table.LoadRebindings(settings.KeyBindings, settings.PadBindings);

    /// <summary>Writes the rebindings (only the keys and buttons that differ from the defaults) into the settings.</summary>
    public static void Store(this KeyBindingTable table, Settings settings)
    {
        settings.ClearKeyBindings();
        settings.ClearPadBindings();
        foreach (var (action, key) in table.ReboundKeys) settings.SetKeyBinding(action, key);
        foreach (var (action, button) in table.ReboundPads) settings.SetPadBinding(action, button);
    }
}
