using System.Numerics;
using Crowbot.Game.Art;
using Crowbot.Game.Presentation;
using Crowbot.Platform.Core;
using Crowbot.Platform.UI;

namespace Crowbot.Game.Frontend;

/// <summary>
/// One page of the settings panel (sound, video, controls, game): a list of rows, each a caption at the left and its
/// control at the right, that scrolls when it holds more rows than the window shows. Adding a setting is one call
/// on its page, in <see cref="SettingsPanelBuilder"/>: <see cref="Slider"/>, <see cref="Choice"/>,
/// <see cref="Toggle"/> or <see cref="Button"/> (or <see cref="Row"/> for a control of its own). Objects are named
/// after the row's stem: "Mouse Caption", "Mouse Slider", "Mouse Value", "Invert Button"; a choice's buttons after
/// their captions ("LOW Button"). The arrows and the D-pad step from row to row in the order they were added.
/// </summary>
public sealed class SettingsPage
{
    public const float RowPitch = 54f, RowHeight = 42f;

    /// <summary>Room above the first row, so the highlight around a chosen button is not cut off by the page's edge.</summary>
    public const float TopGap = 6f;
    private const float CaptionX = 12f, CaptionWidth = 290f, ChoiceGap = 10f;

    /// <summary>Where the controls of a row start, and how wide they may be.</summary>
    public const float ControlX = 320f, ControlWidth = 470f;

    /// <summary>A slider that shows its value at the end of the row leaves this much room for it.</summary>
    private const float ValueWidth = 110f;

    private static readonly Vector2 TopLeft = new(0f, 0f);
    private readonly List<Selectable[]> _rows = new();

    internal SettingsPage(string title, GameObject root, UIRect content, Button tab)
    {
        this.title = title;
        this.root = root;
        this.content = content;
        this.tab = tab;
    }

    /// <summary>The page's caption on its tab: "SOUND".</summary>
    public string title { get; }

    /// <summary>The page, shown while its tab is chosen.</summary>
    public GameObject root { get; }

    /// <summary>The rows' parent, which moves up and down inside the page when it scrolls.</summary>
    public UIRect content { get; }

    /// <summary>The page's tab at the top of the panel.</summary>
    public Button tab { get; }

    /// <summary>The controls of each row, top to bottom.</summary>
    public IReadOnlyList<Selectable[]> rows => _rows;

    /// <summary>The first control of the first row, or null on an empty page.</summary>
    public Selectable? first => _rows.Count > 0 ? _rows[0][0] : null;

    /// <summary>Height of every row laid out so far.</summary>
    public float height => TopGap + _rows.Count * RowPitch;

    /// <summary>
    /// A slider from <paramref name="min"/> to <paramref name="max"/> that hands each new value to
    /// <paramref name="changed"/>. With <paramref name="show"/>, the row ends with the value written out, kept up
    /// to date as the slider moves.
    /// </summary>
    public Slider Slider(string stem, string caption, float min, float max, float value, Action<float> changed,
        Func<float, string>? show = null)
    {
        float y = NextRow(stem, caption);
        float width = show is null ? ControlWidth : ControlWidth - ValueWidth;
        Slider slider = UIBuilder.Slider(content.transform, stem + " Slider", TopLeft,
            new Vector2(ControlX, y + (RowHeight - 22f) * 0.5f), new Vector2(width, 22f), min, max, value);
        slider.onValueChanged.AddPersistentListener(changed);
        if (show is not null)
        {
            Text label = UIBuilder.Label(content.transform, stem + " Value", show(slider.value), TopLeft,
                new Vector2(ControlX + width + 10f, y), new Vector2(ValueWidth - 10f, RowHeight), UiTheme.BodySize * 0.9f,
                TextAnchor.MiddleRight, UiTheme.Text);
            slider.onValueChanged.AddPersistentListener(v => label.text = show(v));
        }
        _rows.Add(new Selectable[] { slider });
        return slider;
    }

    /// <summary>
    /// A row of equal buttons, one a choice: a press hands the choice's index to <paramref name="choose"/>. Gives
    /// back each button's highlight, in the order of the choices; with <paramref name="current"/> the row keeps the
    /// highlight on the choice it names whenever the page shows and after every press.
    /// </summary>
    public GameObject[] Choice(string stem, string caption, string[] choices, Action<int> choose, Func<int>? current = null)
    {
        float y = NextRow(stem, caption);
        float w = (ControlWidth - (choices.Length - 1) * ChoiceGap) / Math.Max(1, choices.Length);
        var lit = new GameObject[choices.Length];
        var row = new Selectable[choices.Length];
        SettingsChoice? keeper = null;
        if (current is not null)
        {
            keeper = content.gameObject.AddComponent<SettingsChoice>();
            keeper.current = current;
            keeper.highlights = lit;
        }
        for (int i = 0; i < choices.Length; i++)
        {
            Button b = Plain(choices[i] + " Button", choices[i], new Vector2(ControlX + i * (w + ChoiceGap), y), new Vector2(w, RowHeight));
            int index = i;
            b.onClick.AddPersistentListener(() => choose(index));
            if (keeper is not null) b.onClick.AddPersistentListener(keeper.Refresh);
            b.onClick.AddPersistentListener(Click);
            lit[i] = Highlight(b.transform);
            row[i] = b;
        }
        keeper?.Refresh();
        _rows.Add(row);
        return lit;
    }

    /// <summary>An ON / OFF button: it shows what <paramref name="read"/> says and a press hands the other value to <paramref name="write"/>.</summary>
    public Button Toggle(string stem, string caption, Func<bool> read, Action<bool> write)
    {
        float y = NextRow(stem, caption);
        Button b = Plain(stem + " Button", read() ? "ON" : "OFF", new Vector2(ControlX, y), new Vector2(140f, RowHeight));
        SettingsToggle toggle = b.gameObject.AddComponent<SettingsToggle>();
        toggle.read = read;
        toggle.write = write;
        toggle.label = b.transform.Find("Text")!.GetComponent<Text>();
        b.onClick.AddPersistentListener(toggle.Flip);
        b.onClick.AddPersistentListener(Click);
        _rows.Add(new Selectable[] { b });
        return b;
    }

    /// <summary>An ON / OFF button whose caption its owner rewrites (given back); a press calls <paramref name="toggle"/>.</summary>
    public Text Toggle(string stem, string caption, bool on, Action toggle)
    {
        float y = NextRow(stem, caption);
        Button b = Plain(stem + " Button", on ? "ON" : "OFF", new Vector2(ControlX, y), new Vector2(140f, RowHeight));
        b.onClick.AddPersistentListener(toggle);
        b.onClick.AddPersistentListener(Click);
        _rows.Add(new Selectable[] { b });
        return b.transform.Find("Text")!.GetComponent<Text>()!;
    }

    /// <summary>A button that does something (opens a screen): <paramref name="label"/> on it, <paramref name="press"/> when pressed.</summary>
    public Button Button(string stem, string caption, string label, Action press)
    {
        float y = NextRow(stem, caption);
        Button b = Plain(stem + " Button", label, new Vector2(ControlX, y), new Vector2(240f, RowHeight));
        b.onClick.AddPersistentListener(press);
        b.onClick.AddPersistentListener(Click);
        _rows.Add(new Selectable[] { b });
        return b;
    }

    /// <summary>
    /// A row for controls of the caller's own: the caption is made, and the caller puts its controls under
    /// <see cref="content"/> between <see cref="ControlX"/> and <see cref="ControlX"/> + <see cref="ControlWidth"/> at the
    /// given top (rows are <see cref="RowHeight"/> tall), then hands them to <see cref="EndRow"/> left to right.
    /// </summary>
    public float Row(string stem, string caption) => NextRow(stem, caption);

    /// <summary>Ends a row begun with <see cref="Row"/>: its controls, left to right.</summary>
    public void EndRow(params Selectable[] controls)
    {
        if (controls.Length > 0) _rows.Add(controls);
    }

    /// <summary>A plain button of the panel's look in this page's rows (for a row of the caller's own).</summary>
    public Button Plain(string name, string caption, Vector2 position, Vector2 size)
    {
        Button b = UIBuilder.Button(content.transform, name, caption, TopLeft, position, size, UiTheme.ButtonSize * 0.8f);
        ((Image)b.targetGraphic!).color = UiTheme.Button;
        b.transform.Find("Text")!.GetComponent<Text>()!.fontStyle = FontStyle.Bold;
        return b;
    }

    /// <summary>The glowing frame that marks the chosen button of a row, hidden.</summary>
    public static GameObject Highlight(Transform parent)
    {
        Image frame = UIBuilder.Panel(parent, "Highlight", UiTheme.Highlight, UiIcons.Frame);
        UIRect.Of(frame.gameObject).Stretch(-4f);
        frame.raycastTarget = false;
        frame.gameObject.SetActive(false);
        return frame.gameObject;
    }

    /// <summary>The click every control of the panel makes.</summary>
    public static void Click()
    {
        Presentation.AudioHandler? audio = Presentation.AudioHandler.instance;
        if (EngineObject.Alive(audio)) audio!.NormalClick();
    }

    private float NextRow(string stem, string caption)
    {
        float y = TopGap + _rows.Count * RowPitch;
        Text t = UIBuilder.Label(content.transform, stem + " Caption", caption, TopLeft, new Vector2(CaptionX, y),
            new Vector2(CaptionWidth, RowHeight), UiTheme.BodySize, TextAnchor.MiddleLeft, UiTheme.TextMuted);
        t.bestFit = true;
        t.wrap = false;
        content.sizeDelta = new Vector2(content.sizeDelta.X, y + RowPitch);
        return y;
    }
}
