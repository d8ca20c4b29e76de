using System.Numerics;
using Crowbot.Platform.Core;
using Crowbot.Platform.Rendering;
using Crowbot.Platform.Storage;

namespace Crowbot.Platform.UI;

/// <summary>
/// Lays out and draws every enabled canvas of the world. A pass walks each root canvas in sorting order, then its
/// hierarchy depth first (children after their parent, later siblings after earlier ones), computing each object's
/// rectangle and listing the graphics in draw order; the pointer is tested against that list from the top down.
/// In a window the pass draws after the 3D scene (a render overlay); <see cref="DrawCanvases"/> draws into any painter.
/// </summary>
public sealed class UISystem : EngineSystem, IRenderOverlay
{
    internal struct Entry
    {
        public Graphic graphic;
        public Rect rect;
        public Rect clip;
        public Vector2 scale;
        public bool clipped;
    }

    private readonly List<Canvas> _canvases = new();
    private readonly List<Canvas> _sorted = new();
    private readonly List<Entry> _entries = new();
    private int _registrations;
    private bool _overlayAdded;
    private int _layoutFrame = -1;

    public static UISystem Current => World.Current.GetSystem<UISystem>();

    private float? _interfaceScale;

    /// <summary>
    /// The player's interface size, <see cref="Settings.MinUiScale"/> to <see cref="Settings.MaxUiScale"/>: the
    /// value set here, else the running settings' UiScale, else 1. Every canvas's scale follows it in the next layout.
    /// </summary>
    public float interfaceScale
    {
        get
        {
            float v = _interfaceScale ?? Settings.Current?.UiScale ?? 1f;
            return float.IsFinite(v) ? Math.Clamp(v, Settings.MinUiScale, Settings.MaxUiScale) : 1f;
        }
        set => _interfaceScale = float.IsFinite(value) ? Math.Clamp(value, Settings.MinUiScale, Settings.MaxUiScale) : null;
    }

    /// <summary>Forgets a value set on this world, so the settings' UiScale rules again.</summary>
    public void FollowSettingsScale() => _interfaceScale = null;

    public int OverlayOrder => 100;

    /// <summary>Graphics drawn by the last pass (tests, diagnostics).</summary>
    public int graphicCount => _entries.Count;

    internal IReadOnlyList<Entry> Entries => _entries;

    internal IReadOnlyList<Canvas> SortedCanvases => _sorted;

    internal void Register(Canvas c)
    {
        if (_canvases.Contains(c)) return;
        c.registration = ++_registrations;
        _canvases.Add(c);
        EnsureOverlay();
    }

    internal void Unregister(Canvas c) => _canvases.Remove(c);

    private void EnsureOverlay()
    {
        if (_overlayAdded || World is null) return;
        if (World.FindSystem<RenderSystem>() is { } rs)
        {
            rs.AddOverlay(this);
            _overlayAdded = true;
        }
    }

    protected internal override void AfterLateUpdate() => EnsureOverlay();

    protected internal override void OnWorldDisposed()
    {
        _canvases.Clear();
        _sorted.Clear();
        _entries.Clear();
    }

    // ---- layout ----

    /// <summary>Lays out every canvas now; the pointer and drawing use the result.</summary>
    public void Layout()
    {
        _entries.Clear();
        _sorted.Clear();
        for (int i = 0; i < _canvases.Count; i++)
        {
            Canvas c = _canvases[i];
            if (!c.isActiveAndEnabled || !c.IsRoot) continue;
            int at = _sorted.Count;
            _sorted.Add(c);
            while (at > 0 && Before(c, _sorted[at - 1]))
            {
                _sorted[at] = _sorted[at - 1];
                at--;
            }
            _sorted[at] = c;
        }
        for (int i = 0; i < _sorted.Count; i++)
        {
            Canvas c = _sorted[i];
            LayoutNode root = c.RootNode();
            VisitContent(c.gameObject, root, Rect.Infinite, false);
        }
        _layoutFrame = World?.FrameCount ?? -1;
    }

    private static bool Before(Canvas a, Canvas b) =>
        a.sortingOrder < b.sortingOrder || (a.sortingOrder == b.sortingOrder && a.registration < b.registration);

    private void Visit(GameObject go, in LayoutNode parent, Rect clip, bool clipped)
    {
        if (!go.activeSelf) return;
        UIRect? rect = null;
        var comps = go._components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is UIRect r && !r.destroyed)
            {
                rect = r;
                break;
            }
        }
        Vector3 s = go.transform.localScale;
        LayoutNode node = LayoutNode.Child(parent, rect, new Vector2(s.X, s.Y));
        VisitContent(go, node, clip, clipped);
    }

    private void VisitContent(GameObject go, in LayoutNode node, Rect clip, bool clipped)
    {
        Rect screen = node.Screen;
        var comps = go._components;
        bool mask = false;
        for (int i = 0; i < comps.Count; i++)
        {
            Component c = comps[i];
            if (c is Graphic g && g.isActiveAndEnabled)
            {
                _entries.Add(new Entry { graphic = g, rect = screen, clip = clip, scale = node.scale, clipped = clipped });
            }
            else if (c is RectMask m && m.isActiveAndEnabled)
            {
                mask = true;
            }
        }
        if (mask)
        {
            clip = clipped ? Rect.Intersect(clip, screen) : screen;
            clipped = true;
        }
        Transform t = go.transform;
        for (int i = 0; i < t.childCount; i++) Visit(t.GetChild(i).gameObject, node, clip, clipped);
    }

    // ---- pointer ----

    /// <summary>The topmost raycast-target graphic under <paramref name="point"/> in the last layout, or null.</summary>
    public Graphic? Raycast(Vector2 point)
    {
        for (int i = _entries.Count - 1; i >= 0; i--)
        {
            Entry e = _entries[i];
            if (!e.graphic.raycastTarget || !e.graphic.isActiveAndEnabled) continue;
            if (e.clipped && !e.clip.Contains(point)) continue;
            if (e.graphic.HitTest(point, e.rect)) return e.graphic;
        }
        return null;
    }

    // ---- drawing ----

    /// <summary>Lays out and draws every canvas, bottom to top, into <paramref name="painter"/>.</summary>
    public void DrawCanvases(IUiPainter painter)
    {
        Layout();
        bool clipOn = false;
        Rect current = default;
        for (int i = 0; i < _entries.Count; i++)
        {
            Entry e = _entries[i];
            if (e.clipped != clipOn || (e.clipped && e.clip != current))
            {
                if (clipOn) painter.PopClip();
                clipOn = e.clipped;
                current = e.clip;
                if (clipOn) painter.PushClip(current);
            }
            if (clipOn && !e.clip.Overlaps(e.rect)) continue;
            try
            {
                e.graphic.Draw(painter, new UiDrawContext(e.rect, e.scale, 1f));
            }
            catch (Exception ex)
            {
                World?.ReportOnce(e.graphic, "draw", "could not draw (" + ex.Message + ")");
            }
        }
        if (clipOn) painter.PopClip();
        World?.FindSystem<EventSystem>()?.DrawFocus(painter);
    }

    /// <summary>What the interface and the other screen overlays draw with: the window's painter, none headless.</summary>
    public IUiPainter? Painter { get; set; }

    void IRenderOverlay.DrawOverlay()
    {
        if (Painter is { } painter) DrawCanvases(painter);
    }
}
