using System.Numerics;
using Crowbot.Game.Art;
using Crowbot.Platform.Core;
using Crowbot.Platform.Input;
using Crowbot.Platform.UI;

namespace Crowbot.Game.Scenes;

/// <summary>
/// The menu's widgets in the game's own look (<see cref="UiTheme"/>), on top of the UI layer's builder: screens,
/// titles, buttons in three weights, cards, highlight frames, modal panels, the shared header and the loading screen.
/// Positions follow <see cref="UIRect.Place"/>: an anchor of the parent and an offset from it, in canvas units.
/// </summary>
internal static class MenuWidgets
{
    public enum Weight
    {
        /// <summary>The way forward: rooster red.</summary>
        Primary,

        /// <summary>Everything else.</summary>
        Normal,

        /// <summary>Spending coins.</summary>
        Gold,
    }

    public static readonly Vector2 Top = new(0.5f, 0f);
    public static readonly Vector2 Centre = new(0.5f, 0.5f);
    public static readonly Vector2 Bottom = new(0.5f, 1f);
    public static readonly Vector2 TopLeft = new(0f, 0f);
    public static readonly Vector2 TopRight = new(1f, 0f);
    public static readonly Vector2 BottomLeft = new(0f, 1f);
    public static readonly Vector2 BottomRight = new(1f, 1f);
    public static readonly Vector2 Left = new(0f, 0.5f);
    public static readonly Vector2 Right = new(1f, 0.5f);

    /// <summary>The canvas units the menu's screens are laid out in; on less they shrink as one (UIRect.fitSize).</summary>
    public static readonly Vector2 ScreenRoom = new(1280f, 720f);

    /// <summary>Height of the shared header bar.</summary>
    public const float HeaderHeight = 84f;

    public static Canvas Canvas(string name, int sortingOrder = 0) => UIBuilder.Canvas(name, sortingOrder);

    /// <summary>A full-size screen object, hidden; screens are shown by the menu's moves.</summary>
    public static GameObject Screen(Transform canvas, string name)
    {
        GameObject go = UIBuilder.Node(canvas, name).gameObject;
        go.SetActive(false);
        return go;
    }

    /// <summary>The menu's backdrop: the dusk-blue ground, lighter towards the top.</summary>
    public static GameObject Backdrop(Transform parent)
    {
        Image back = UIBuilder.Panel(parent, "Backdrop", Color.white, UiIcons.Backdrop);
        return back.gameObject;
    }

    /// <summary>A screen's title below the header, with a short accent rule under it.</summary>
    public static Text Title(Transform parent, string text, float y = HeaderHeight + 18f)
    {
        Text t = UIBuilder.Label(parent, "Title", text, Top, new Vector2(0f, y), new Vector2(900f, 58f), UiTheme.HeadingSize,
            TextAnchor.MiddleCenter, UiTheme.Text);
        t.fontStyle = FontStyle.Bold;
        Image rule = UIBuilder.Image(parent, "Title Rule", Top, new Vector2(0f, y + 62f), new Vector2(120f, 5f), UiTheme.Accent,
            UIBuilder.PillSprite);
        rule.raycastTarget = false;
        return t;
    }

    public static Text Label(Transform parent, string name, string text, Vector2 anchor, Vector2 position, Vector2 size,
        float fontSize, TextAnchor alignment = TextAnchor.MiddleCenter, Color? color = null)
    {
        Text t = UIBuilder.Label(parent, name, text, anchor, position, size, fontSize, alignment, color ?? UiTheme.Text);
        return t;
    }

    /// <summary>A rounded button with a caption, optionally with an icon at its left.</summary>
    public static Button Button(Transform parent, string name, string caption, Vector2 anchor, Vector2 position, Vector2 size,
        Weight weight = Weight.Normal, Sprite? icon = null, float fontSize = UiTheme.ButtonSize)
    {
        Button b = UIBuilder.Button(parent, name, caption, anchor, position, size, fontSize);
        var img = (Image)b.targetGraphic!;
        img.color = weight switch
        {
            Weight.Primary => UiTheme.Accent,
            Weight.Gold => UiTheme.Gold,
            _ => UiTheme.Button,
        };
        Text label = b.transform.Find("Text")!.GetComponent<Text>()!;
        label.fontStyle = FontStyle.Bold;
        if (weight == Weight.Gold)
        {
            label.color = Color.Hex("#2A1D05");
            label.outlineWidth = 0f;
        }
        if (icon is not null)
        {
            float s = size.Y * 0.5f;
            Color tint = weight == Weight.Gold ? Color.Hex("#9A7212") : label.color;
            Image i = UIBuilder.Image(b.transform, "Icon", Left, new Vector2(size.Y * 0.32f, 0f), new Vector2(s, s), tint, icon);
            i.raycastTarget = false;
            UIRect.Of(label.gameObject).Stretch(6f).offsetMin = new Vector2(size.Y * 0.32f + s, 6f);
        }
        return b;
    }

    /// <summary>An icon-only round button (paging arrows).</summary>
    public static Button IconButton(Transform parent, string name, Sprite icon, Vector2 anchor, Vector2 position, float diameter)
    {
        Image img = UIBuilder.Image(parent, name, anchor, position, new Vector2(diameter, diameter), UiTheme.Button, UIBuilder.CircleSprite);
        img.shadowColor = UIBuilder.ShadowColor;
        img.outlineColor = UiTheme.PanelEdge;
        img.outlineWidth = 2f;
        Button b = img.gameObject.AddComponent<Button>();
        b.targetGraphic = img;
        Image i = UIBuilder.Image(img.transform, "Icon", Centre, Vector2.Zero, new Vector2(diameter * 0.5f, diameter * 0.5f), UiTheme.Text, icon);
        i.raycastTarget = false;
        return b;
    }

    /// <summary>A selectable card: a panel that is a button, for the mode, environment and robot choices.</summary>
    public static Button Card(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        Image img = UIBuilder.Image(parent, name, anchor, position, size, UiTheme.Panel, UIBuilder.PanelSprite);
        img.shadowColor = UIBuilder.ShadowColor;
        img.shadowOffset = new Vector2(0f, 6f);
        img.outlineColor = UiTheme.PanelEdge;
        img.outlineWidth = 2f;
        Button b = img.gameObject.AddComponent<Button>();
        b.targetGraphic = img;
        return b;
    }

    /// <summary>A glowing frame over its parent, hidden: the highlight of a choice.</summary>
    public static GameObject Highlight(Transform parent, string name = "Highlight")
    {
        Image frame = UIBuilder.Panel(parent, name, UiTheme.Highlight, UiIcons.Frame);
        UIRect.Of(frame.gameObject).Stretch(-6f);
        frame.raycastTarget = false;
        frame.gameObject.SetActive(false);
        return frame.gameObject;
    }

    /// <summary>A plain panel with the menu's card look.</summary>
    public static Image Panel(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        Image img = UIBuilder.Image(parent, name, anchor, position, size, UiTheme.Panel, UIBuilder.PanelSprite);
        img.shadowColor = UIBuilder.ShadowColor;
        img.shadowOffset = new Vector2(0f, 6f);
        img.outlineColor = UiTheme.PanelEdge;
        img.outlineWidth = 2f;
        return img;
    }

    /// <summary>
    /// A modal panel over everything: a veil that takes every click, and a window in the middle with a heading and a
    /// message. Hidden; returns the root (what is shown and hidden) and the window to put buttons in.
    /// </summary>
    public static (GameObject root, Transform window) Modal(Transform canvas, string name, string heading, string message,
        Vector2 size)
    {
        Image veil = UIBuilder.Panel(canvas, name, UiTheme.Veil);
        Image window = UIBuilder.Window(veil.transform, "Window", Centre, Vector2.Zero, size);
        UIBuilder.FitInParent(UIRect.Of(window.gameObject), 20f);
        window.color = Color.Hex("#16223A");
        window.outlineColor = UiTheme.PanelEdge;
        Text h = Label(window.transform, "Heading", heading, Top, new Vector2(0f, 28f), new Vector2(size.X - 60f, 52f),
            UiTheme.HeadingSize * 0.8f);
        h.fontStyle = FontStyle.Bold;
        Label(window.transform, "Message", message, Top, new Vector2(0f, 92f), new Vector2(size.X - 80f, size.Y - 200f),
            UiTheme.BodySize, TextAnchor.UpperCenter, UiTheme.TextMuted);
        veil.gameObject.SetActive(false);
        return (veil.gameObject, window.transform);
    }

    /// <summary>Binds a key to a button; the key's name shows as a small badge when <paramref name="showKey"/>.</summary>
    public static KeyBinding Bind(Button button, Key key, bool showKey = false, GamepadButton pad = GamepadButton.None) =>
        UIBuilder.Bind(button, key, pad, showKey);

    /// <summary>
    /// The header shared by the screens: the back button (Escape) on the left, the coin count on the right.
    /// Returns the header object, its back button, that button's key binding and the coin label.
    /// </summary>
    public static (GameObject header, Button back, KeyBinding backKey, Text coins) Header(Transform canvas)
    {
        Image bar = UIBuilder.Image(canvas, "Header", TopLeft, Vector2.Zero, new Vector2(1280f, HeaderHeight), UiTheme.Header);
        UIRect r = UIRect.Of(bar.gameObject);
        r.anchorMin = Vector2.Zero;
        r.anchorMax = new Vector2(1f, 0f);
        r.pivot = Vector2.Zero;
        r.sizeDelta = new Vector2(0f, HeaderHeight);
        Image edge = UIBuilder.Image(bar.transform, "Edge", BottomLeft, Vector2.Zero, new Vector2(1280f, 3f), UiTheme.Accent.WithAlpha(0.8f));
        UIRect er = UIRect.Of(edge.gameObject);
        er.anchorMin = new Vector2(0f, 1f);
        er.anchorMax = new Vector2(1f, 1f);
        er.sizeDelta = new Vector2(0f, 3f);
        edge.raycastTarget = false;

        Button back = Button(bar.transform, "Back Button", "BACK", Left, new Vector2(24f, 0f), new Vector2(170f, 54f), Weight.Normal,
            UiIcons.Back, UiTheme.BodySize);
        KeyBinding backKey = Bind(back, Key.Escape, showKey: true, GamepadButton.East);

        Image pill = UIBuilder.Image(bar.transform, "Coins", Right, new Vector2(-24f, 0f), new Vector2(230f, 54f),
            Color.Hex("#00000080"), UIBuilder.PillSprite);
        pill.outlineColor = UiTheme.Gold.WithAlpha(0.6f);
        pill.outlineWidth = 2f;
        pill.raycastTarget = false;
        Image coin = UIBuilder.Image(pill.transform, "Coin Icon", Left, new Vector2(10f, 0f), new Vector2(38f, 38f), UiTheme.Gold, UiIcons.Coin);
        coin.raycastTarget = false;
        Text coins = Label(pill.transform, "Coin Count", "0", Left, new Vector2(58f, 0f), new Vector2(160f, 46f), UiTheme.ButtonSize,
            TextAnchor.MiddleRight, UiTheme.Gold);
        coins.fontStyle = FontStyle.Bold;
        coins.bestFit = true;
        coins.minFontSize = 12f;
        coins.wrap = false;
        return (bar.gameObject, back, backKey, coins);
    }

    /// <summary>
    /// The loading screen shared by the menu's moves: a full cover with the game's name, a wide bar with its
    /// percentage, and a ring that fills alongside with its own. Hidden. Bar k belongs to label k.
    /// </summary>
    public static (GameObject screen, Image[] bars, Text[] labels) LoadingScreen(Transform canvas, string name = "Loading Screen")
    {
        Image cover = UIBuilder.Panel(canvas, name, Color.white, UiIcons.Backdrop);
        Text title = Label(cover.transform, "Game Name", "CROWBOT", Centre, new Vector2(0f, -150f), new Vector2(800f, 90f), UiTheme.TitleSize);
        title.fontStyle = FontStyle.Bold;
        Label(cover.transform, "Loading", "LOADING", Centre, new Vector2(0f, -80f), new Vector2(400f, 36f), UiTheme.BodySize,
            TextAnchor.MiddleCenter, UiTheme.TextMuted);

        Image track = UIBuilder.Image(cover.transform, "Bar Track", Centre, new Vector2(-40f, 40f), new Vector2(640f, 26f),
            Color.Hex("#00000090"), UIBuilder.PillSprite);
        track.outlineColor = UiTheme.PanelEdge;
        track.outlineWidth = 2f;
        track.raycastTarget = false;
        Image bar = UIBuilder.Panel(track.transform, "Bar", UiTheme.Accent, UIBuilder.PillSprite);
        UIRect.Of(bar.gameObject).Stretch(4f);
        bar.type = ImageType.Filled;
        bar.fillMethod = FillMethod.Horizontal;
        bar.fillAmount = 0f;
        bar.raycastTarget = false;
        Text barLabel = Label(cover.transform, "Bar Percent", "0 %", Centre, new Vector2(355f, 40f), new Vector2(110f, 40f),
            UiTheme.ButtonSize, TextAnchor.MiddleLeft, UiTheme.Text);
        barLabel.fontStyle = FontStyle.Bold;

        Image ringBack = UIBuilder.Image(cover.transform, "Ring Track", Centre, new Vector2(0f, 160f), new Vector2(120f, 120f),
            Color.Hex("#00000090"), UIBuilder.CircleSprite);
        ringBack.raycastTarget = false;
        Image ring = UIBuilder.Panel(ringBack.transform, "Ring", UiTheme.Highlight, UIBuilder.CircleSprite);
        ring.type = ImageType.Filled;
        ring.fillMethod = FillMethod.Radial360;
        ring.fillOrigin = 2;
        ring.fillAmount = 0f;
        ring.raycastTarget = false;
        Image hole = UIBuilder.Image(ringBack.transform, "Ring Hole", Centre, Vector2.Zero, new Vector2(92f, 92f), UiTheme.Backdrop,
            UIBuilder.CircleSprite);
        hole.raycastTarget = false;
        Text ringLabel = Label(hole.transform, "Ring Percent", "0 %", Centre, Vector2.Zero, new Vector2(90f, 40f), UiTheme.SmallSize + 2f);

        // The cover itself takes every click, so nothing under it can be pressed while it shows.
        cover.raycastTarget = true;
        cover.gameObject.SetActive(false);
        return (cover.gameObject, new[] { bar, ring }, new[] { barLabel, ringLabel });
    }
}
