using Crowbot.Platform.Core;
using Crowbot.Platform.UI;

namespace Crowbot.Game.Frontend;

/// <summary>
/// An ON / OFF row of the settings panel that keeps its caption on the setting itself: it reads the setting whenever
/// the page shows and after every press, so a change made elsewhere (a key, the other panel) shows too.
/// </summary>
public sealed class SettingsToggle : Behaviour
{
    public Func<bool>? read;
    public Action<bool>? write;
    public Text? label;

    protected override void OnEnable() => Refresh();

    /// <summary>Sets the other value, then shows what the setting now holds.</summary>
    public void Flip()
    {
        if (read is null || write is null) return;
        write(!read());
        Refresh();
    }

    public void Refresh()
    {
        if (read is null || label is null || !Alive(label)) return;
        label.text = read() ? "ON" : "OFF";
    }
}
