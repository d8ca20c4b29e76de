using System.Numerics;
using Crowbot.Platform.Core;
using Crowbot.Platform.Input;

namespace Crowbot.Platform.UI;

/// <summary>
/// Builds the usual widgets out of objects and components in the game's house style: dark rounded panels, a soft
/// drop shadow, white text with an outline. Scene builders use it so that every screen looks alike; anything made
/// here is ordinary objects that can be restyled afterwards. Positions follow <see cref="UIRect.Place"/>.
/// </summary>
public static class UIBuilder
{
    /// <summary>
    /// A sprite cannot be altered once created, so widgets share these instances; restyle one
    /// widget by assigning it another sprite.
    /// </summary>
    public static readonly Sprite PanelSprite = Sprite.RoundedRectangle(14f, "Panel");
    public static readonly Sprite ButtonSprite = Sprite.RoundedRectangle(12f, "Button");
    /// <summary>
    /// The radius is far more than half the height of the badges and tracks that use it, so the
    /// pill shape depends on the drawing limiting it to the rectangle.
    /// </summary>
    public static readonly Sprite PillSprite = Sprite.RoundedRectangle(1000f, "Pill");
    public static readonly Sprite CircleSprite = Sprite.Circle();

    public static readonly Color PanelColor = new(0.09f, 0.1f, 0.13f, 0.88f);
    public static readonly Color ButtonColor = new(0.16f, 0.2f, 0.28f, 0.95f);
    public static readonly Color AccentColor = new(1f, 0.72f, 0.15f);
    public static readonly Color TextColor = new(0.97f, 0.97f, 0.97f);
    public static readonly Color ShadowColor = new(0f, 0f, 0f, 0.45f);

    /// <summary>
    /// The canvas object gets no parent; widgets are attached to it by passing its transform to the
    /// other methods.
    /// </summary>
    public static Canvas Canvas(string name, int sortingOrder = 0)
    {
        var go = new GameObject(name);
        // The same layer number is set in both Node methods, so change all three together.
        go.layer = 5;
        var c = go.AddComponent<Canvas>();
        c.sortingOrder = sortingOrder;
        return c;
    }

    /// <summary>An empty object with a rectangle filling its parent.</summary>
    public static UIRect Node(Transform parent, string name)
    {
        var go = new GameObject(name, parent) { layer = 5 };
        return go.AddComponent<UIRect>().Stretch();
    }

    /// <summary>An object placed at <paramref name="anchor"/> (see <see cref="UIRect.Place"/>).</summary>
    public static UIRect Node(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var go = new GameObject(name, parent) { layer = 5 };
        return go.AddComponent<UIRect>().Place(anchor, position, size);
    }

    /// <summary>A full-size panel of one colour (a backdrop, a fade image, a dimmer).</summary>
    public static Image Panel(Transform parent, string name, Color color, Sprite? sprite = null)
    {
        // Without a sprite the image's sprite is set to null and only the colour is given.
        Image img = Node(parent, name).gameObject.AddComponent<Image>();
        img.color = color;
        img.sprite = sprite;
        return img;
    }

    /// <summary>A rounded dialog panel with a drop shadow.</summary>
    public static Image Window(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        Image img = Image(parent, name, anchor, position, size, PanelColor, PanelSprite);
        img.shadowColor = ShadowColor;
        img.shadowOffset = new Vector2(0f, 6f);
        img.outlineColor = new Color(1f, 1f, 1f, 0.08f);
        img.outlineWidth = 2f;
        return img;
    }

    /// <summary>
    /// Unlike Panel, which fills its parent, this takes an anchor, position and size. Window,
    /// Button and the other placed widgets start from it.
    /// </summary>
    public static Image Image(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color color,
        Sprite? sprite = null)
    {
        Image img = Node(parent, name, anchor, position, size).gameObject.AddComponent<Image>();
        img.color = color;
        img.sprite = sprite;
        return img;
    }

    /// <summary>A label filling its parent.</summary>
    public static Text Label(Transform parent, string name, string text, float fontSize = 24f,
        TextAnchor alignment = TextAnchor.MiddleCenter, Color? color = null)
    {
        Text t = Node(parent, name).gameObject.AddComponent<Text>();
        Style(t, text, fontSize, alignment, color);
        return t;
    }

    /// <summary>
    /// The same label as above, but with a rectangle of its own instead of its parent's.
    /// </summary>
    public static Text Label(Transform parent, string name, string text, Vector2 anchor, Vector2 position, Vector2 size,
        float fontSize = 24f, TextAnchor alignment = TextAnchor.MiddleCenter, Color? color = null)
    {
        Text t = Node(parent, name, anchor, position, size).gameObject.AddComponent<Text>();
        Style(t, text, fontSize, alignment, color);
        return t;
    }

    /// <summary>
    /// Both Label methods end here, so a change also reaches button captions and key badges. A null
    /// color means TextColor.
    /// </summary>
    private static void Style(Text t, string text, float fontSize, TextAnchor alignment, Color? color)
    {
        t.text = text;
        t.fontSize = fontSize;
        t.alignment = alignment;
        t.color = color ?? TextColor;
        t.outlineColor = new Color(0f, 0f, 0f, 0.6f);
        t.outlineWidth = 1.5f;
    }

    /// <summary>
    /// Makes a fixed-size rectangle (a dialog, a panel's window) shrink as one when its parent has less room than it
    /// needs: its own size, its offset from where it is anchored, and <paramref name="margin"/> clear on each free side.
    /// </summary>
    public static UIRect FitInParent(UIRect r, float margin)
    {
        r.fitSize = new Vector2(Room(r.anchorMin.X, r.anchorMax.X, r.sizeDelta.X, r.anchoredPosition.X, margin),
            Room(r.anchorMin.Y, r.anchorMax.Y, r.sizeDelta.Y, r.anchoredPosition.Y, margin));
        return r;
    }

    // Along one axis: pinned to an edge, the rectangle needs its offset from that edge and a margin on the far side;
    // in between (the middle), its offset and a margin on both sides. A stretch along the axis asks for nothing.
    private static float Room(float anchorMin, float anchorMax, float size, float position, float margin)
    {
        if (anchorMin != anchorMax) return 0f;
        bool edge = anchorMin <= 0f || anchorMin >= 1f;
        return edge ? size + MathF.Abs(position) + margin : size + 2f * (MathF.Abs(position) + margin);
    }

    /// <summary>A rounded button with a centred caption (its child "Text").</summary>
    public static Button Button(Transform parent, string name, string caption, Vector2 anchor, Vector2 position, Vector2 size,
        float fontSize = 26f)
    {
        // The background comes first because the button component is added to its object and uses
        // it as target graphic.
        Image img = Image(parent, name, anchor, position, size, ButtonColor, ButtonSprite);
        img.shadowColor = ShadowColor;
        img.outlineColor = new Color(1f, 1f, 1f, 0.18f);
        img.outlineWidth = 2f;
        Button b = img.gameObject.AddComponent<Button>();
        b.targetGraphic = img;
        var text = Label(img.transform, "Text", caption, fontSize);
        // Long captions shrink to fit the button, but not below the minimum size set next.
        text.bestFit = true;
        text.minFontSize = 12f;
        // Replaces the full stretch that Label gave the caption, so the text is fitted to the
        // smaller rectangle.
        UIRect.Of(text.gameObject).Stretch(6f);
        return b;
    }

    /// <summary>A round button (on-screen controls) with a caption.</summary>
    public static Button RoundButton(Transform parent, string name, string caption, Vector2 anchor, Vector2 position, float diameter)
    {
        // The caption size follows the diameter: a button of 100 units gets text of size 28. The
        // cast below works because Button sets an Image as its target graphic.
        Button b = Button(parent, name, caption, anchor, position, new Vector2(diameter, diameter), diameter * 0.28f);
        ((Image)b.targetGraphic!).sprite = CircleSprite;
        return b;
    }

    /// <summary>
    /// Binds a key (and a gamepad button) to a button; with <paramref name="showKey"/> a small badge in the button's
    /// top-right corner names the key.
    /// </summary>
    public static KeyBinding Bind(Button button, Key key, GamepadButton pad = GamepadButton.None, bool showKey = true)
    {
        // The binding lives on the button's own object. Key and pad are assigned before the badge
        // is made, because the badge copies kb.label into its text at that moment.
        KeyBinding kb = button.gameObject.AddComponent<KeyBinding>();
        kb.key = key;
        kb.gamepadButton = pad;
        kb.button = button;
        if (showKey)
        {
            // Anchor (1, 0) is the top-right corner, as y grows downwards; the offset (6, -6)
            // pushes the badge slightly out over that corner.
            Image badge = Image(button.transform, "Key", new Vector2(1f, 0f), new Vector2(6f, -6f), new Vector2(44f, 24f),
                new Color(0f, 0f, 0f, 0.75f), PillSprite);
            // Keeps the badge from catching the pointer over the part of the button it covers; its
            // label does not catch it by default.
            badge.raycastTarget = false;
            kb.labelText = Label(badge.transform, "Label", kb.label, 15f, TextAnchor.MiddleCenter, AccentColor);
            kb.labelText.bestFit = true;
            kb.labelText.minFontSize = 8f;
        }
        return kb;
    }

    /// <summary>A horizontal slider: track, fill and round handle.</summary>
    public static Slider Slider(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size,
        float min = 0f, float max = 1f, float value = 0f)
    {
        // The root holds the slider component, and its children are created back to front: track,
        // fill, handle. The direction stays at the component's default, left to right.
        UIRect root = Node(parent, name, anchor, position, size);
        Image track = Panel(root.transform, "Background", new Color(0f, 0f, 0f, 0.55f), PillSprite);
        UIRect.Of(track.gameObject).Stretch();
        UIRect fillArea = Node(root.transform, "Fill Area");
        Image fill = Panel(fillArea.transform, "Fill", AccentColor, PillSprite);
        fill.raycastTarget = false;
        UIRect handleArea = Node(root.transform, "Handle Slide Area");
        // Narrows the handle's area by one slider height: at a size of 300 by 20 it is 280 wide.
        // Slider measures the pointer against this same area, because it is the handle's parent.
        handleArea.sizeDelta = new Vector2(-size.Y, 0f);
        Image handle = Image(handleArea.transform, "Handle", new Vector2(0.5f, 0.5f), Vector2.Zero,
            new Vector2(size.Y * 1.4f, size.Y * 1.4f), Color.white, CircleSprite);
        handle.shadowColor = ShadowColor;
        UIRect handleRect = UIRect.Of(handle.gameObject);
        // Slider stretches the handle's anchors over the full height of its area, so only the
        // extra height belongs here: at a height of 20, 20 + 8 gives 28, equal to the width, and
        // the handle stays round.
        handleRect.sizeDelta = new Vector2(size.Y * 1.4f, size.Y * 0.4f);

        Slider s = root.gameObject.AddComponent<Slider>();
        s.targetGraphic = handle;
        s.fillRect = UIRect.Of(fill.gameObject);
        s.handleRect = handleRect;
        s.minValue = min;
        s.maxValue = max;
        // Must follow the range, because the value is clamped as it is set: with the default
        // maximum of 1, a value of 5 would be stored as 1. The rectangles are assigned by now too,
        // so this call also positions them, without running listeners.
        s.SetValueWithoutNotify(value);
        // With no extra size the fill covers exactly the span its anchors give, and has no width
        // at the minimum.
        s.fillRect.sizeDelta = Vector2.Zero;
        return s;
    }

    /// <summary>
    /// The track carries the Scrollbar component, and the handle lies in a child area that fills
    /// the track. Unlike Slider, the direction is chosen by the caller.
    /// </summary>
    public static Scrollbar Scrollbar(Transform parent, string name, SliderDirection direction, Vector2 anchor, Vector2 position,
        Vector2 size)
    {
        Image track = Image(parent, name, anchor, position, size, new Color(0f, 0f, 0f, 0.45f), PillSprite);
        UIRect area = Node(track.transform, "Sliding Area");
        Image handle = Panel(area.transform, "Handle", new Color(1f, 1f, 1f, 0.8f), PillSprite);
        Scrollbar bar = track.gameObject.AddComponent<Scrollbar>();
        bar.direction = direction;
        bar.handleRect = UIRect.Of(handle.gameObject);
        // Adds nothing to the handle's size, which leaves its extent to the anchors.
        bar.handleRect.sizeDelta = Vector2.Zero;
        bar.targetGraphic = handle;
        return bar;
    }

    /// <summary>A clipped scroll view whose "Content" lines up its children with a <see cref="LayoutGroup"/>.</summary>
    public static ScrollRect ScrollView(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size,
        bool horizontal, bool vertical)
    {
        // An almost invisible backdrop that gives the view its rectangle and carries the
        // ScrollRect.
        Image back = Image(parent, name, anchor, position, size, new Color(0f, 0f, 0f, 0.01f));
        UIRect viewport = Node(back.transform, "Viewport");
        // The mask sits on the viewport, the content's parent, so the content is clipped there and
        // the backdrop is not.
        viewport.gameObject.AddComponent<RectMask>();
        UIRect content = Node(viewport.transform, "Content");
        content.anchorMin = Vector2.Zero;
        // A row is tied to the left edge at full height, a column to the top edge at full width.
        // The other dimension starts at zero, and with the pivot at the top-left corner it grows
        // right or down.
        content.anchorMax = horizontal ? new Vector2(0f, 1f) : new Vector2(1f, 0f);
        content.pivot = Vector2.Zero;
        content.sizeDelta = Vector2.Zero;
        LayoutGroup group = content.gameObject.AddComponent<LayoutGroup>();
        // Content is a row whenever horizontal is set, even if vertical is set as well; otherwise
        // it is a column.
        group.vertical = !horizontal;
        // The content has no length of its own along the scrolling direction, so it relies on the
        // group to size it to its children.
        group.fitContent = true;
        group.spacing = 16f;
        ScrollRect sr = back.gameObject.AddComponent<ScrollRect>();
        sr.viewport = viewport;
        sr.content = content;
        sr.horizontal = horizontal;
        sr.vertical = vertical;
        return sr;
    }

    /// <summary>An on-screen movement stick: a ring with a knob.</summary>
    public static OnScreenJoystick Joystick(Transform parent, string name, Vector2 anchor, Vector2 position, float diameter)
    {
        // The ring is both the visible border and the object that carries the joystick component.
        Image ring = Image(parent, name, anchor, position, new Vector2(diameter, diameter), new Color(0f, 0f, 0f, 0.35f), CircleSprite);
        ring.outlineColor = new Color(1f, 1f, 1f, 0.5f);
        ring.outlineWidth = 3f;
        // The knob starts centred at 42 percent of the ring, so a diameter of 200 gives a knob of
        // 84.
        Image knob = Image(ring.transform, "Handle", new Vector2(0.5f, 0.5f), Vector2.Zero,
            new Vector2(diameter * 0.42f, diameter * 0.42f), new Color(1f, 1f, 1f, 0.85f), CircleSprite);
        // Lets a press on the knob reach the ring beneath it, where the joystick component is.
        knob.raycastTarget = false;
        knob.shadowColor = ShadowColor;
        OnScreenJoystick j = ring.gameObject.AddComponent<OnScreenJoystick>();
        j.handle = UIRect.Of(knob.gameObject);
        return j;
    }
}
