using System.Numerics;
using Crowbot.Game.Level;
using Crowbot.Game.Player;
using Crowbot.Platform.Core;
using Crowbot.Platform.Storage;
using Crowbot.Platform.UI;

namespace Crowbot.Game.Hud;

/// <summary>
/// The HUD's two looks over one set of buttons. Touch: the large round buttons and the on-screen stick, as the
/// controls were made. Compact (the desktop's default): no stick on screen (the movement keys and the pad's stick
/// still drive it), and each action shown on screen as a small key prompt in one bar along the bottom edge, with the
/// bound key (or the pad button, after the pad was used), its recharge or reload filling across it, and its press
/// lit. The buttons, their keys and which of them show stay exactly what the level and the form switcher decide: this
/// only moves and redraws them, so both looks are one code path. The look follows the player's setting.
/// </summary>
public sealed class CompactHud : Behaviour
{
    public PlayerTransformation forms = null!;
    public UIManager ui = null!;

    public const float PromptWidth = 156f, PromptHeight = 46f, Gap = 10f, BottomMargin = 18f, BadgeWidth = 48f;

    /// <summary>
    /// The prompts give up width, down to this, where a row does not fit across the canvas (a large interface size);
    /// the key badge keeps its size and the caption is drawn smaller.
    /// </summary>
    public const float NarrowestPrompt = 104f, SideMargin = 24f;

    /// <summary>
    /// The touch look's buttons and stick are laid out for a 1280 x 720 canvas: on a smaller one (a large interface
    /// size) they keep that layout, shrunk to the window, instead of growing into each other.
    /// </summary>
    public static readonly Vector2 TouchRoom = new(1280f, 720f);

    private sealed class Look
    {
        public UIRect rect = null!;
        public Vector2 anchorMin, anchorMax, pivot, position, size;
    }

    private sealed class Prompt
    {
        public Button button = null!;
        public Look face = null!;
        public Image image = null!;
        public Sprite? sprite;
        public Text? caption;
        public float fontSize;
        public Look? captionRect, keyBadge, padBadge;
        public Image? shade;
        public Text? countdown;
        public FillMethod shadeFill;
        public Sprite? shadeSprite;
    }

    [NonSerialized] private Prompt[] _prompts = Array.Empty<Prompt>();
    [NonSerialized] private Look[] _groups = Array.Empty<Look>();
    [NonSerialized] private Graphic[] _sticks = Array.Empty<Graphic>();
    [NonSerialized] private UIRect[] _touchAreas = Array.Empty<UIRect>();
    [NonSerialized] private Canvas? _canvas;
    [NonSerialized] private float _rowWidth = -1f;
    [NonSerialized] private Prompt?[] _row = Array.Empty<Prompt?>();
    [NonSerialized] private int _rowCount = -1;
    [NonSerialized] private bool _collected;
    [NonSerialized] private bool? _compact;

    /// <summary>Whether the compact look is on now.</summary>
    public bool compact => _compact ?? false;

    /// <summary>The look the settings ask for: compact unless the player chose the touch look.</summary>
    public static bool WantsCompact() => !(Settings.Current?.TouchHud ?? false);

    protected override void Start() => Collect();

    protected override void LateUpdate()
    {
        if (!_collected) Collect();
        bool want = WantsCompact();
        if (_compact != want) Apply(want);
        if (want) LayOut();
    }

    /// <summary>Finds every action button of the forms' control sets, their fire buttons and the HUD's power and gun groups.</summary>
    private void Collect()
    {
        if (!Alive(forms) || !Alive(ui)) return;
        _collected = true;
        var prompts = new List<Prompt>();
        var seen = new HashSet<Button>();
        var sticks = new List<Graphic>();
        var groups = new List<Look>();
        var areas = new List<UIRect>();
        for (int slot = 0; slot < forms.playercontrols.Length; slot++)
        {
            Add(forms.playercontrols[slot], prompts, seen);
            if (slot < forms.FireBtn.Length) Add(forms.FireBtn[slot], prompts, seen);
            if (Alive(forms.playercontrols[slot])) areas.Add(UIRect.Of(forms.playercontrols[slot]));
            if (slot < forms.FireBtn.Length && Alive(forms.FireBtn[slot])) areas.Add(UIRect.Of(forms.FireBtn[slot]));
            if (Alive(forms.playercontrols[slot]))
                foreach (OnScreenJoystick j in forms.playercontrols[slot].GetComponentsInChildren<OnScreenJoystick>(includeInactive: true))
                    foreach (Graphic g in j.GetComponentsInChildren<Graphic>(includeInactive: true)) sticks.Add(g);
        }
        foreach (GameObject group in new[] { ui.allPowers, ui.gun, ui.gun2 })
        {
            if (!Alive(group)) continue;
            groups.Add(Save(UIRect.Of(group)));
            areas.Add(UIRect.Of(group));
            Add(group, prompts, seen);
        }
        // The pause button shares the right edge with the touch look's powers column: it keeps that layout too.
        if (Alive(ui.pauseBtn)) areas.Add(UIRect.Of(ui.pauseBtn));
        _prompts = prompts.ToArray();
        _touchAreas = areas.ToArray();
        _canvas = ui.GetComponent<Canvas>();
        _groups = groups.ToArray();
        _sticks = sticks.ToArray();
        _row = new Prompt?[_prompts.Length];
    }

    private static void Add(GameObject? root, List<Prompt> prompts, HashSet<Button> seen)
    {
        if (root is null || !Alive(root)) return;
        foreach (Button b in root.GetComponentsInChildren<Button>(includeInactive: true))
        {
            if (!seen.Add(b) || b.GetComponent<KeyBinding>() is null || b.targetGraphic is not Image image) continue;
            var p = new Prompt { button = b, face = Save(UIRect.Of(b.gameObject)), image = image, sprite = image.sprite };
            p.caption = b.transform.Find("Text")?.GetComponent<Text>();
            if (p.caption is not null)
            {
                p.fontSize = p.caption.fontSize;
                p.captionRect = Save(UIRect.Of(p.caption.gameObject));
            }
            if (b.transform.Find("Key") is { } key) p.keyBadge = Save(UIRect.Of(key.gameObject));
            if (b.transform.Find("Pad") is { } pad) p.padBadge = Save(UIRect.Of(pad.gameObject));
            p.countdown = b.transform.Find("Countdown")?.GetComponent<Text>();
            if (b.transform.Find("Recharge")?.GetComponent<Image>() is { } shade)
            {
                p.shade = shade;
                p.shadeFill = shade.fillMethod;
                p.shadeSprite = shade.sprite;
            }
            prompts.Add(p);
        }
    }

    private static Look Save(UIRect r) => new()
    {
        rect = r, anchorMin = r.anchorMin, anchorMax = r.anchorMax, pivot = r.pivot, position = r.anchoredPosition, size = r.sizeDelta,
    };

    private static void Restore(Look l)
    {
        l.rect.anchorMin = l.anchorMin;
        l.rect.anchorMax = l.anchorMax;
        l.rect.pivot = l.pivot;
        l.rect.anchoredPosition = l.position;
        l.rect.sizeDelta = l.size;
    }

    /// <summary>Switches the look: <paramref name="toCompact"/> for the key prompts, false for the touch buttons.</summary>
    public void Apply(bool toCompact)
    {
        if (!_collected) Collect();
        _compact = toCompact;
        _rowCount = -1;
        foreach (Graphic g in _sticks)
            if (Alive(g)) g.enabled = !toCompact;
        foreach (Look g in _groups)
        {
            if (!Alive(g.rect)) continue;
            if (toCompact) g.rect.Stretch();
            else Restore(g);
        }
        foreach (UIRect area in _touchAreas)
            if (Alive(area)) area.fitSize = toCompact ? Vector2.Zero : TouchRoom;
        foreach (Prompt p in _prompts)
        {
            if (!Alive(p.button)) continue;
            if (toCompact) Compact(p);
            else Touch(p);
        }
    }

    private static void Compact(Prompt p)
    {
        p.image.sprite = UIBuilder.ButtonSprite;
        UIRect r = p.face.rect;
        r.anchorMin = r.anchorMax = r.pivot = new Vector2(0.5f, 1f);
        r.sizeDelta = new Vector2(PromptWidth, PromptHeight);
        if (p.caption is not null && p.captionRect is not null)
        {
            p.caption.fontSize = 19f;
            p.caption.alignment = TextAnchor.MiddleLeft;
            UIRect c = p.captionRect.rect;
            c.anchorMin = Vector2.Zero;
            c.anchorMax = Vector2.One;
            c.pivot = new Vector2(0.5f, 0.5f);
            c.anchoredPosition = Vector2.Zero;
            c.offsetMin = new Vector2(BadgeWidth + 14f, 4f);
            c.offsetMax = new Vector2(-6f, -4f);
        }
        foreach (Look? badge in new[] { p.keyBadge, p.padBadge })
        {
            if (badge is null) continue;
            UIRect b = badge.rect;
            b.anchorMin = b.anchorMax = b.pivot = new Vector2(0f, 0.5f);
            b.anchoredPosition = new Vector2(7f, 0f);
            // A round pad button stays round; a key's pill and a bumper take the badge's width.
            float h = PromptHeight - 14f;
            b.sizeDelta = new Vector2(b.sizeDelta.X <= b.sizeDelta.Y + 0.5f ? h : BadgeWidth, h);
        }
        // The seconds of a recharge go at the prompt's end, after its caption.
        if (p.countdown is not null) p.countdown.alignment = TextAnchor.MiddleRight;
        if (p.shade is not null)
        {
            // The recharge or reload runs across the prompt instead of round the button.
            p.shade.fillMethod = FillMethod.Horizontal;
            p.shade.sprite = UIBuilder.ButtonSprite;
        }
    }

    private static void Touch(Prompt p)
    {
        p.image.sprite = p.sprite;
        Restore(p.face);
        if (p.caption is not null && p.captionRect is not null)
        {
            p.caption.fontSize = p.fontSize;
            p.caption.alignment = TextAnchor.MiddleCenter;
            Restore(p.captionRect);
        }
        if (p.countdown is not null) p.countdown.alignment = TextAnchor.LowerCenter;
        if (p.keyBadge is not null) Restore(p.keyBadge);
        if (p.padBadge is not null) Restore(p.padBadge);
        if (p.shade is not null)
        {
            p.shade.fillMethod = p.shadeFill;
            p.shade.sprite = p.shadeSprite;
        }
    }

    /// <summary>Puts the prompts shown now side by side, centred along the bottom edge; only when that set changes.</summary>
    private void LayOut()
    {
        int n = 0;
        bool same = true;
        for (int i = 0; i < _prompts.Length; i++)
        {
            Prompt p = _prompts[i];
            if (!Alive(p.button) || !p.button.gameObject.activeInHierarchy) continue;
            if (_row[n] != p) same = false;
            _row[n++] = p;
        }
        float across = _canvas is not null && Alive(_canvas) ? _canvas.size.X : 1280f;
        if (same && n == _rowCount && MathF.Abs(across - _rowWidth) < 0.5f) return;
        _rowCount = n;
        _rowWidth = across;
        float prompt = PromptWidthFor(n, across);
        float width = n * prompt + (n - 1) * Gap;
        for (int i = 0; i < n; i++)
        {
            UIRect r = _row[i]!.face.rect;
            r.sizeDelta = new Vector2(prompt, PromptHeight);
            r.anchoredPosition = new Vector2(-width * 0.5f + prompt * 0.5f + i * (prompt + Gap), -BottomMargin);
        }
    }

    /// <summary>How wide each of <paramref name="count"/> prompts is on a canvas <paramref name="across"/> units wide.</summary>
    public static float PromptWidthFor(int count, float across)
    {
        if (count <= 0) return PromptWidth;
        float fits = (across - 2f * SideMargin - (count - 1) * Gap) / count;
        return Math.Clamp(fits, NarrowestPrompt, PromptWidth);
    }
}
