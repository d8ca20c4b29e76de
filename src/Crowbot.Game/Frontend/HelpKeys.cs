using Crowbot.Game.Art;
using Crowbot.Platform.Core;
using Crowbot.Platform.Input;
using Crowbot.Platform.UI;

namespace Crowbot.Game.Frontend;

/// <summary>
/// Writes the player's keys and pad buttons into the help panel's controls table each time it opens (and in the frame
/// after a rebinding while it shows): the key column as words, the pad column as the pad's own button where an action
/// has one, else as words ("Left stick").
/// </summary>
public sealed class HelpKeys : Behaviour
{
    internal HelpRow[] rows = Array.Empty<HelpRow>();

    [NonSerialized] private KeyBindingTable? _table;
    [NonSerialized] private int _version = -1;
    [NonSerialized] private int _mouse = -1;

    protected override void OnEnable() => Refresh();

    protected override void LateUpdate()
    {
        KeyBindingTable t = ControlActions.Table;
        if (!ReferenceEquals(t, _table) || t.version != _version || MouseChoice() != _mouse) Refresh();
    }

    private static int MouseChoice()
    {
        Platform.Storage.Settings? s = Platform.Storage.Settings.Current;
        return s is null ? -1 : s.MouseLeft * 3 + s.MouseRight;
    }

    /// <summary>Writes every row from the bindings of this run.</summary>
    public void Refresh()
    {
        KeyBindingTable t = ControlActions.Table;
        _table = t;
        _version = t.version;
        _mouse = MouseChoice();
        foreach (HelpRow row in rows)
        {
            if (!Alive(row.keys)) continue;
            row.keys.text = row.keysOf();
            GamepadButton pad = row.padAction is { } action ? t.PadOf(action) : GamepadButton.None;
            bool glyph = pad != GamepadButton.None;
            row.badge.gameObject.SetActive(glyph);
            if (glyph) PadGlyphs.Dress(row.badge, row.badgeLabel, pad, UIRect.Of(row.badge.gameObject).sizeDelta.Y);
            row.padText.text = glyph ? "" : row.padTextOf?.Invoke() ?? "";
        }
    }

    /// <summary>What the table says of one action (or line): the key column's source, and the pad column's.</summary>
    internal sealed class HelpRow
    {
        public Text keys = null!;
        public Func<string> keysOf = () => "";
        public string? padAction;
        public Func<string>? padTextOf;
        public Image badge = null!;
        public Text badgeLabel = null!;
        public Text padText = null!;
    }
}
