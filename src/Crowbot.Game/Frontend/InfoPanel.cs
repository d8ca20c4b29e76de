using System.Numerics;
using Crowbot.Game.Art;
using Crowbot.Platform.Core;
using Crowbot.Platform.Input;
using Crowbot.Platform.UI;

namespace Crowbot.Game.Frontend;

/// <summary>
/// A panel of reading over a screen (help, credits, privacy): a heading, a column of text that scrolls when it is
/// longer than the window, and BACK in the corner. BACK is chosen when the panel opens, so Enter or the pad's A closes
/// it as Escape and B do; the arrows, Page Up / Page Down, Home / End, the D-pad, either stick and the wheel scroll the
/// text. The builders fill it with <see cref="Heading"/>, <see cref="Paragraph"/> and <see cref="Row"/> calls, top to
/// bottom.
/// </summary>
public sealed class InfoPanel : Behaviour
{
    public static readonly Vector2 WindowSize = new(WindowWidth, WindowHeight);

    private const float Pad = 36f, HeadingY = 22f, BodyY = 96f, FooterHeight = 56f, Margin = 24f, ScrollbarWidth = 10f;
    private const float WindowWidth = 980f, WindowHeight = 620f;

    /// <summary>Width of the text column, canvas units.</summary>
    public const float BodyWidth = WindowWidth - 2f * Pad - 24f;
    private const float ViewHeight = WindowHeight - BodyY - FooterHeight - Margin - 18f;

    /// <summary>Canvas units a second the keys and sticks scroll at.</summary>
    public float scrollSpeed = 900f;

    public UIRect content = null!;
    public Button close = null!;
    public Scrollbar? scrollbar;

    /// <summary>The window: its buttons and anything a builder places beside the text go here.</summary>
    public Transform window = null!;

    [NonSerialized] private float _height;

    /// <summary>How far the text is scrolled down, in canvas units (0 at the top).</summary>
    public float scroll => -content.anchoredPosition.Y;

    /// <summary>How far the text can scroll: its height beyond the view.</summary>
    public float scrollRange => MathF.Max(0f, _height - ViewHeight);

    /// <summary>
    /// Builds the panel, hidden, on <paramref name="layer"/>: the veil, the window with <paramref name="heading"/>, the
    /// scrolling body and BACK. <paramref name="suspended"/> are the keys of what lies under it, off while it shows.
    /// </summary>
    public static InfoPanel Create(Transform layer, string name, string heading, Behaviour[] suspended)
    {
        Image veil = UIBuilder.Panel(layer, name, UiTheme.Veil);
        GameObject root = veil.gameObject;
        Image frame = UIBuilder.Window(veil.transform, "Window", new Vector2(0.5f, 0.5f), Vector2.Zero, WindowSize);
        UIBuilder.FitInParent(UIRect.Of(frame.gameObject), 20f);
        frame.color = Color.Hex("#16223A");
        frame.outlineColor = UiTheme.PanelEdge;
        Transform window = frame.transform;
        Text title = UIBuilder.Label(window, "Heading", heading, new Vector2(0.5f, 0f), new Vector2(0f, HeadingY),
            new Vector2(WindowSize.X - 60f, 56f), UiTheme.HeadingSize * 0.8f, TextAnchor.MiddleCenter, UiTheme.Text);
        title.fontStyle = FontStyle.Bold;

        Vector2 topLeft = Vector2.Zero;
        ScrollRect scroll = ScrollingColumn.Build(window, "Text", new Vector2(Pad, BodyY), new Vector2(BodyWidth, ViewHeight), 60f);
        UIRect content = scroll.content!;
        Scrollbar bar = UIBuilder.Scrollbar(window, "Scrollbar", SliderDirection.BottomToTop, topLeft,
            new Vector2(Pad + BodyWidth + 12f, BodyY), new Vector2(ScrollbarWidth, ViewHeight));
        bar.navigable = false;
        scroll.verticalScrollbar = bar;

        Button close = UIBuilder.Button(window, "Close Button", "BACK", new Vector2(1f, 1f), new Vector2(-Pad, -Margin),
            new Vector2(220f, FooterHeight), UiTheme.ButtonSize);
        ((Image)close.targetGraphic!).color = UiTheme.Accent;
        close.transform.Find("Text")!.GetComponent<Text>()!.fontStyle = FontStyle.Bold;
        UIBuilder.Bind(close, Key.Escape, GamepadButton.East);
        close.onClick.AddPersistentListener(() => root.SetActive(false));
        close.onClick.AddPersistentListener(SettingsPage.Click);

        InfoPanel panel = root.AddComponent<InfoPanel>();
        panel.content = content;
        panel.close = close;
        panel.scrollbar = bar;
        panel.window = window;
        ModalPanel modal = root.AddComponent<ModalPanel>();
        modal.defaultSelection = close;
        modal.suspended = suspended;
        root.SetActive(false);
        return panel;
    }

    /// <summary>A section's title in the text.</summary>
    public Text Heading(string text)
    {
        if (_height > 0f) _height += 14f;
        Text t = Add("Heading: " + text, text, UiTheme.ButtonSize, 40f, UiTheme.Gold, TextAnchor.MiddleLeft);
        t.fontStyle = FontStyle.Bold;
        return t;
    }

    /// <summary>A paragraph, broken into lines to fit the window; <paramref name="name"/> names its object.</summary>
    public Text Paragraph(string name, string text, Color? color = null, float size = UiTheme.BodySize)
    {
        Text t = UIBuilder.Label(content.transform, name, text, Vector2.Zero, new Vector2(0f, _height), new Vector2(BodyWidth, 40f),
            size, TextAnchor.UpperLeft, color ?? UiTheme.Text);
        t.wrap = true;
        float h = MathF.Max(size * 1.2f, t.preferredHeight) + 4f;
        UIRect.Of(t.gameObject).sizeDelta = new Vector2(BodyWidth, h);
        Grow(h + 10f);
        return t;
    }

    /// <summary>
    /// A row of the body, <paramref name="height"/> tall, with nothing in it yet: a builder puts its own labels and
    /// badges inside (the controls table's rows).
    /// </summary>
    public UIRect Row(string name, float height)
    {
        UIRect r = UIBuilder.Node(content.transform, name, Vector2.Zero, new Vector2(0f, _height), new Vector2(BodyWidth, height));
        Grow(height);
        return r;
    }

    /// <summary>Room below what is written so far.</summary>
    public void Space(float height) => Grow(height);

    private Text Add(string name, string text, float size, float height, Color color, TextAnchor alignment)
    {
        Text t = UIBuilder.Label(content.transform, name, text, Vector2.Zero, new Vector2(0f, _height), new Vector2(BodyWidth, height),
            size, alignment, color);
        t.wrap = false;
        Grow(height + 6f);
        return t;
    }

    private void Grow(float by)
    {
        _height += by;
        content.sizeDelta = new Vector2(BodyWidth, _height);
    }

    protected override void OnEnable()
    {
        // Every opening starts at the top.
        if (Alive(content)) content.anchoredPosition = new Vector2(content.anchoredPosition.X, 0f);
    }

    protected override void Update()
    {
        if (!Alive(content)) return;
        float most = scrollRange;
        if (scrollbar is not null && Alive(scrollbar) && scrollbar.gameObject.activeSelf != most > 0.5f) scrollbar.gameObject.SetActive(most > 0.5f);
        if (most <= 0f) return;
        // The panel is read in a paused level too: it scrolls on the wall clock.
        float dt = Time.unscaledDeltaTime;
        float by = 0f;
        if (Input.GetKey(Key.DownArrow) || Input.GetGamepadButton(GamepadButton.DPadDown)) by += scrollSpeed * dt;
        if (Input.GetKey(Key.UpArrow) || Input.GetGamepadButton(GamepadButton.DPadUp)) by -= scrollSpeed * dt;
        float stick = Input.leftStick.Y + Input.rightStick.Y;
        if (MathF.Abs(stick) > 0.3f) by -= Math.Clamp(stick, -1f, 1f) * scrollSpeed * dt;
        if (Input.GetKeyDown(Key.PageDown)) by += ViewHeight * 0.9f;
        if (Input.GetKeyDown(Key.PageUp)) by -= ViewHeight * 0.9f;
        float now = scroll;
        float wanted = now + by;
        if (Input.GetKeyDown(Key.Home)) wanted = 0f;
        if (Input.GetKeyDown(Key.End)) wanted = most;
        wanted = Math.Clamp(wanted, 0f, most);
        if (wanted != now) content.anchoredPosition = new Vector2(content.anchoredPosition.X, -wanted);
    }
}
