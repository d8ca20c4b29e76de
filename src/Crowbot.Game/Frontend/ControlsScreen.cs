using System.Numerics;
using Crowbot.Game.Art;
using Crowbot.Platform.Core;
using Crowbot.Platform.Input;
using Crowbot.Platform.UI;

namespace Crowbot.Game.Frontend;

/// <summary>
/// The controls screen: every action with its key and gamepad button. Choosing a key cell (click, or Enter / A on
/// it) waits for the next key; choosing a pad cell waits for the next pad button. A binding that would clash is
/// refused and the reason shown; Esc gives up the wait (6 s without a press does too). Every accepted change and the
/// reset to the game's own keys are saved to the settings file at once and reach the HUD in the next frame.
/// </summary>
public sealed class ControlsScreen : Behaviour
{
    /// <summary>A wait for a key gives up after this many seconds of real time (the pause stops game time).</summary>
    public const float ListenSeconds = 6f;

    private sealed class Row
    {
        public string action = "";
        public Button keyButton = null!, padButton = null!;
        public Text keyText = null!, padText = null!;
    }

    /// <summary>The last answer: what was bound, or why not.</summary>
    public Text message = null!;

    /// <summary>The buttons whose keys must not fire while a key is being chosen (the screen's own Done).</summary>
    public KeyBinding[] quietWhileListening = Array.Empty<KeyBinding>();

    [NonSerialized] private Row[] _rows = Array.Empty<Row>();
    [NonSerialized] private Row? _listening;
    [NonSerialized] private bool _listeningPad;
    [NonSerialized] private float _listenStarted;
    [NonSerialized] private Button? _reselect;
    [NonSerialized] private KeyBindingTable? _shownTable;
    [NonSerialized] private int _shownVersion = -1;

    /// <summary>The action waiting for a key or button, or null.</summary>
    public string? listeningFor => _listening?.action;

    public bool listeningForPad => _listening is not null && _listeningPad;

    protected override void OnEnable()
    {
        message.text = "Choose a key or a pad button to change it.";
        message.color = UiTheme.TextMuted;
        Refresh();
    }

    protected override void OnDisable()
    {
        if (_listening is not null) StopListening();
        _reselect = null;
    }

    /// <summary>Waits for the next key (or pad button) for <paramref name="action"/>.</summary>
    public void Listen(string action, bool pad)
    {
        Row? row = Find(action);
        if (row is null || (pad && !row.padButton.interactable)) return;
        if (_listening is not null) StopListening();
        _listening = row;
        _listeningPad = pad;
        _listenStarted = Time.unscaledTime;
        (pad ? row.padText : row.keyText).text = "...";
        message.text = pad
            ? "Press a pad button for " + ControlActions.CaptionOf(action) + " (Esc to keep it)."
            : "Press a key for " + ControlActions.CaptionOf(action) + " (Esc to keep it).";
        message.color = UiTheme.Highlight;
        for (int i = 0; i < quietWhileListening.Length; i++)
            if (Alive(quietWhileListening[i])) quietWhileListening[i].enabled = false;
        // Nothing selected, so the key that answers cannot also press a button.
        EventSystem.Current.SetSelected(null);
    }

    /// <summary>Every action back on the game's own keys, saved.</summary>
    public void ResetToDefaults()
    {
        if (_listening is not null) StopListening();
        ControlActions.Table.ResetToDefaults();
        ControlActions.Save();
        Refresh();
        message.text = "Every action is back on the game's own keys.";
        message.color = UiTheme.Success;
    }

    protected override void Update()
    {
        KeyBindingTable table = ControlActions.Table;
        if (!ReferenceEquals(table, _shownTable) || table.version != _shownVersion) Refresh();
        InputSystem input = World.Current.GetSystem<InputSystem>();
        if (_listening is not null)
        {
            Listening(input, table);
            return;
        }
        if (_reselect is not null && !input.anyKey)
        {
            // The answering key is up: the keyboard and pad may move on from the row again.
            if (Alive(_reselect) && _reselect.isActiveAndEnabled) EventSystem.Current.SetSelected(_reselect);
            _reselect = null;
        }
    }

    private void Listening(InputSystem input, KeyBindingTable table)
    {
        Row row = _listening!;
        if (Time.unscaledTime - _listenStarted > ListenSeconds)
        {
            Answer(row, false, ControlActions.CaptionOf(row.action) + " keeps its key.");
            return;
        }
        bool escape = input.GetKeyDown(Key.Escape);
        if (escape && (_listeningPad || table.KeyOf(row.action) == Key.Escape || row.action != ControlActions.Pause))
        {
            Answer(row, false, ControlActions.CaptionOf(row.action) + " keeps its " + (_listeningPad ? "button." : "key."));
            return;
        }
        if (_listeningPad)
        {
            for (int b = 1; b < (int)GamepadButton.Count; b++)
            {
                if (!input.GetGamepadButtonDown((GamepadButton)b)) continue;
                bool ok = table.TryRebind(row.action, (GamepadButton)b, out string why);
                Answer(row, ok, why);
                return;
            }
            return;
        }
        for (int k = 1; k < (int)Key.Count; k++)
        {
            if (!input.GetKeyDown((Key)k)) continue;
            bool ok = table.TryRebind(row.action, (Key)k, out string why);
            Answer(row, ok, why);
            return;
        }
    }

    private void Answer(Row row, bool accepted, string text)
    {
        Button cell = _listeningPad ? row.padButton : row.keyButton;
        StopListening();
        if (accepted) ControlActions.Save();
        Refresh();
        message.text = text;
        message.color = accepted ? UiTheme.Success : UiTheme.Danger;
        _reselect = cell;
    }

    private void StopListening()
    {
        _listening = null;
        for (int i = 0; i < quietWhileListening.Length; i++)
            if (Alive(quietWhileListening[i])) quietWhileListening[i].enabled = true;
        Refresh();
    }

    private void Refresh()
    {
        KeyBindingTable t = ControlActions.Table;
        _shownTable = t;
        _shownVersion = t.version;
        for (int i = 0; i < _rows.Length; i++)
        {
            Row r = _rows[i];
            if (r == _listening) continue;
            r.keyText.text = Label(KeyLabels.Of(t.KeyOf(r.action)));
            r.padText.text = PadLabel(r.action, t.PadOf(r.action));
        }
    }

    private static string Label(string s) => s.Length == 0 ? "-" : s;

    private static string PadLabel(string action, GamepadButton b) => b != GamepadButton.None ? KeyLabels.Of(b) : action switch
    {
        ControlActions.MoveForward or ControlActions.MoveBack or ControlActions.MoveLeft or ControlActions.MoveRight => "L stick",
        _ => "-",
    };

    private Row? Find(string action)
    {
        for (int i = 0; i < _rows.Length; i++) if (_rows[i].action == action) return _rows[i];
        return null;
    }

    // ---- building ----

    private const float RowHeight = 37f, FirstRow = 118f, CellHeight = 32f, ColumnWidth = 560f, KeyX = 240f, PadX = 380f;
    private const int RowsPerColumn = 12;
    private static readonly Vector2 TopLeft = new(0f, 0f);

    /// <summary>Actions the game keeps on fixed inputs, listed so the screen shows every control.</summary>
    private static readonly (string caption, string key, string pad)[] Fixed =
    {
        ("Look around", "Mouse", "R stick"),
        ("Menus: move", "Arrows, Tab", "D-Pad"),
        ("Menus: back", "Esc", "B"),
    };

    /// <summary>
    /// The screen as a hidden modal over <paramref name="layer"/>: while it shows, the behaviours in
    /// <paramref name="suspended"/> (the keys of what lies under it) are off. Shown with <c>SetActive(true)</c>.
    /// </summary>
    public static ControlsScreen Build(Transform layer, Behaviour[] suspended)
    {
        Image veil = UIBuilder.Panel(layer, "Controls Screen", UiTheme.Veil);
        GameObject root = veil.gameObject;
        Image window = UIBuilder.Window(veil.transform, "Window", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1160f, 680f));
        UIBuilder.FitInParent(UIRect.Of(window.gameObject), 10f);
        window.color = Color.Hex("#16223A");
        window.outlineColor = UiTheme.PanelEdge;
        Transform w = window.transform;
        Text heading = UIBuilder.Label(w, "Heading", "CONTROLS", new Vector2(0.5f, 0f), new Vector2(0f, 22f), new Vector2(600f, 52f),
            UiTheme.HeadingSize * 0.8f, TextAnchor.MiddleCenter, UiTheme.Text);
        heading.fontStyle = FontStyle.Bold;

        ControlsScreen screen = root.AddComponent<ControlsScreen>();
        KeyBindingTable table = ControlActions.Table;
        var rows = new List<Row>();
        int slot = 0;
        for (int column = 0; column < 2; column++)
        {
            float x = 40f + column * ColumnWidth;
            UIBuilder.Label(w, "Action Heading", "ACTION", TopLeft, new Vector2(x, 84f), new Vector2(230f, 28f), UiTheme.SmallSize,
                TextAnchor.MiddleLeft, UiTheme.TextMuted);
            UIBuilder.Label(w, "Key Heading", "KEY", TopLeft, new Vector2(x + KeyX, 84f), new Vector2(130f, 28f), UiTheme.SmallSize,
                TextAnchor.MiddleCenter, UiTheme.TextMuted);
            UIBuilder.Label(w, "Pad Heading", "PAD", TopLeft, new Vector2(x + PadX, 84f), new Vector2(130f, 28f), UiTheme.SmallSize,
                TextAnchor.MiddleCenter, UiTheme.TextMuted);
        }
        foreach (string action in table.Actions)
        {
            var (x, y) = Cell(slot++);
            var row = new Row { action = action };
            UIBuilder.Label(w, "Caption: " + action, ControlActions.CaptionOf(action), TopLeft, new Vector2(x, y), new Vector2(230f, CellHeight),
                UiTheme.BodySize * 0.85f, TextAnchor.MiddleLeft, UiTheme.Text);
            row.keyButton = Cell(w, "Key: " + action, x + KeyX, y, out row.keyText);
            row.padButton = Cell(w, "Pad: " + action, x + PadX, y, out row.padText);
            if (table.PadOf(action) == GamepadButton.None)
            {
                // Walking and steering on the pad are the left stick's, which is not a button to choose.
                row.padButton.interactable = false;
                row.padText.color = UiTheme.TextMuted;
            }
            string a = action;
            row.keyButton.onClick.AddPersistentListener(() => screen.Listen(a, pad: false));
            row.padButton.onClick.AddPersistentListener(() => screen.Listen(a, pad: true));
            rows.Add(row);
        }
        foreach (var (caption, key, pad) in Fixed)
        {
            var (x, y) = Cell(slot++);
            UIBuilder.Label(w, "Caption: " + caption, caption, TopLeft, new Vector2(x, y), new Vector2(230f, CellHeight),
                UiTheme.BodySize * 0.85f, TextAnchor.MiddleLeft, UiTheme.TextMuted);
            UIBuilder.Label(w, "Fixed Key: " + caption, key, TopLeft, new Vector2(x + KeyX, y), new Vector2(130f, CellHeight),
                UiTheme.SmallSize, TextAnchor.MiddleCenter, UiTheme.TextMuted);
            UIBuilder.Label(w, "Fixed Pad: " + caption, pad, TopLeft, new Vector2(x + PadX, y), new Vector2(130f, CellHeight),
                UiTheme.SmallSize, TextAnchor.MiddleCenter, UiTheme.TextMuted);
        }
        screen._rows = rows.ToArray();

        screen.message = UIBuilder.Label(w, "Message", "", new Vector2(0.5f, 1f), new Vector2(0f, -92f), new Vector2(1080f, 32f),
            UiTheme.SmallSize, TextAnchor.MiddleCenter, UiTheme.TextMuted);

        Button reset = UIBuilder.Button(w, "Reset Button", "RESET TO DEFAULTS", new Vector2(0f, 1f), new Vector2(40f, -20f),
            new Vector2(320f, 56f), UiTheme.ButtonSize * 0.8f);
        ((Image)reset.targetGraphic!).color = UiTheme.Button;
        reset.onClick.AddPersistentListener(screen.ResetToDefaults);
        Button done = UIBuilder.Button(w, "Done Button", "DONE", new Vector2(1f, 1f), new Vector2(-40f, -20f), new Vector2(220f, 56f),
            UiTheme.ButtonSize * 0.9f);
        ((Image)done.targetGraphic!).color = UiTheme.Accent;
        KeyBinding doneKey = UIBuilder.Bind(done, Key.Escape, GamepadButton.East);
        done.onClick.AddPersistentListener(() => root.SetActive(false));
        screen.quietWhileListening = new[] { doneKey };

        ModalPanel modal = root.AddComponent<ModalPanel>();
        modal.defaultSelection = rows.Count > 0 ? rows[0].keyButton : done;
        modal.suspended = suspended;
        root.SetActive(false);
        return screen;
    }

    private static (float x, float y) Cell(int slot) =>
        (40f + (slot / RowsPerColumn) * ColumnWidth, FirstRow + (slot % RowsPerColumn) * RowHeight);

    private static Button Cell(Transform parent, string name, float x, float y, out Text text)
    {
        Button b = UIBuilder.Button(parent, name, "", TopLeft, new Vector2(x, y), new Vector2(130f, CellHeight), UiTheme.SmallSize);
        ((Image)b.targetGraphic!).color = UiTheme.Button;
        text = b.transform.Find("Text")!.GetComponent<Text>()!;
        return b;
    }
}
