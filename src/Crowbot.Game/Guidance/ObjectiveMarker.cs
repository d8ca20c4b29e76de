using System.Numerics;
using Crowbot.Game.Hud;
using Crowbot.Game.Level;
using Crowbot.Game.Player;
using Crowbot.Platform.Core;
using Crowbot.Platform.Rendering;
using Crowbot.Platform.UI;

namespace Crowbot.Game.Guidance;

/// <summary>
/// Points at the objective in play from the screen: a gold diamond over the place (or the nearest enemy) with its
/// distance while it is in view, and, when it is off screen or behind the camera, an arrow at the screen's edge on
/// the side to turn to, with the distance beside it. Drawn as shapes and digits written into a buffer of its own,
/// so it allocates nothing; it lies over the whole screen and never catches the pointer.
/// </summary>
public sealed class ObjectiveMarker : Graphic
{
    public Color markerColor = new(1f, 0.76f, 0.16f);
    public Color edgeColor = new(0.05f, 0.05f, 0.08f, 0.85f);

    /// <summary>How far in from the screen's edge the arrow stays, canvas units.</summary>
    public float margin = 70f;

    /// <summary>Lifts the marker above the place (metres), so it floats over the beacon's foot or an enemy's head.</summary>
    public float lift = 3f;

    /// <summary>
    /// The border the edge arrow runs along, in shares of the screen: in from the sides, below the top row (the level
    /// label and the goal line) and above the control buttons along the bottom.
    /// </summary>
    public const float SideBorder = 0.07f, TopBorder = 0.17f, BottomBorder = 0.78f;

    /// <summary>The minimap in its corner: the arrow slides along the border past it instead of lying on it.</summary>
    [NonSerialized] public Graphic? minimap;

    private readonly ObjectiveTarget _target = new();
    private readonly char[] _digits = new char[12];

    [NonSerialized] private bool _shown;
    [NonSerialized] private bool _onScreen;
    [NonSerialized] private Vector2 _viewport;
    [NonSerialized] private Vector2 _direction;
    [NonSerialized] private int _metres;

    /// <summary>True when a target is marked; <see cref="onScreen"/> tells the diamond from the edge arrow.</summary>
    public bool shown => _shown;
    public bool onScreen => _onScreen;

    /// <summary>Where the mark is, as a share of the screen from the top-left (0..1 across and down).</summary>
    public Vector2 markAt => _viewport;

    /// <summary>The metres written beside the mark.</summary>
    public int metres => _metres;

    public ObjectiveMarker() => raycastTarget = false;

    protected override void LateUpdate()
    {
        _shown = false;
        PlayerTransformation? forms = PlayerTransformation.instance;
        if (!Alive(forms)) return;
        GameObject form = forms!.FormOnScreen();
        GameObject? camObject = forms.CameraOnScreen();
        if (!Alive(form) || camObject is null || !Alive(camObject) || !camObject.activeInHierarchy) return;
        Camera? cam = camObject.GetComponent<Camera>();
        if (cam is null) return;
        Vector3 me = form.transform.position;
        if (!_target.Find(me, out Vector3 goal, out _, out _)) return;
        goal.Y += lift;

        // Rounded as the goal line under the level label writes it, so the two never show different numbers.
        _metres = ObjectiveLine.Rounded(new Vector2(goal.X - me.X, goal.Z - me.Z).Length());
        Vector3 v = cam.WorldToViewportPoint(goal);
        // Viewport y runs up from the bottom; the screen's shares run down from the top.
        var p = new Vector2(v.X, 1f - v.Y);
        const float inset = 0.04f;
        _onScreen = v.Z > 0.5f && p.X > inset && p.X < 1f - inset && p.Y > inset && p.Y < 1f - inset;
        if (_onScreen)
        {
            _viewport = p;
        }
        else
        {
            // Behind the camera the projection mirrors: turn it round, so the arrow shows the side to turn to.
            Vector2 d = p - new Vector2(0.5f, 0.5f);
            if (v.Z <= 0.5f) d = -d;
            if (d.LengthSquared() < 1e-6f) d = new Vector2(0f, 1f);
            _direction = Vector2.Normalize(d);
            _viewport = ClearOfMinimap(EdgePoint(_direction));
        }
        _shown = true;
    }

    /// <summary>Where a ray from the screen's centre along <paramref name="d"/> meets the border the arrow runs along.</summary>
    private static Vector2 EdgePoint(Vector2 d)
    {
        float tx = d.X > 1e-5f ? (1f - SideBorder - 0.5f) / d.X : d.X < -1e-5f ? (SideBorder - 0.5f) / d.X : float.MaxValue;
        float ty = d.Y > 1e-5f ? (BottomBorder - 0.5f) / d.Y : d.Y < -1e-5f ? (TopBorder - 0.5f) / d.Y : float.MaxValue;
        return new Vector2(0.5f, 0.5f) + d * MathF.Min(tx, ty);
    }

    /// <summary>A point of the border moved out past the minimap's corner, along the border.</summary>
    private Vector2 ClearOfMinimap(Vector2 p)
    {
        if (minimap is null || !Alive(minimap) || !minimap.gameObject.activeInHierarchy) return p;
        Rect screen = screenRect, m = minimap.screenRect;
        if (screen.width <= 0f || screen.height <= 0f) return p;
        const float gap = 0.04f;
        float right = (m.x + m.width - screen.x) / screen.width + gap, bottom = (m.y + m.height - screen.y) / screen.height + gap;
        float left = (m.x - screen.x) / screen.width - gap, top = (m.y - screen.y) / screen.height - gap;
        if (p.X < left || p.X > right || p.Y < top || p.Y > bottom) return p;
        // Along the border it is on: down the left side to below the map, or along the top to beside it.
        bool onLeftSide = p.X < SideBorder + 1e-3f;
        return onLeftSide ? new Vector2(p.X, MathF.Min(bottom, BottomBorder)) : new Vector2(right, p.Y);
    }

    protected override void Draw(IUiPainter painter, in UiDrawContext ctx)
    {
        if (!_shown) return;
        Rect r = ctx.rect;
        float a = ctx.alpha;
        var at = new Vector2(r.x + _viewport.X * r.width, r.y + _viewport.Y * r.height);
        float s = ctx.Scaled(16f);
        Color fill = markerColor.WithAlpha(markerColor.a * a), edge = edgeColor.WithAlpha(edgeColor.a * a);
        Span<Vector2> pts = stackalloc Vector2[4];
        if (_onScreen)
        {
            Diamond(pts, at, s * 1.25f);
            painter.FillFan(pts, edge);
            Diamond(pts, at, s);
            painter.FillFan(pts, fill);
            Label(painter, ctx, at + new Vector2(0f, s * 1.5f), fill, edge);
        }
        else
        {
            var d = new Vector2(_direction.X, _direction.Y);
            var side = new Vector2(-d.Y, d.X);
            Span<Vector2> tri = stackalloc Vector2[3];
            Arrow(tri, at, d, side, s * 1.35f);
            painter.FillFan(tri, edge);
            Arrow(tri, at, d, side, s);
            painter.FillFan(tri, fill);
            Label(painter, ctx, at - d * s * 2.6f, fill, edge);
        }
    }

    private static void Diamond(Span<Vector2> pts, Vector2 c, float s)
    {
        pts[0] = c + new Vector2(0f, -s);
        pts[1] = c + new Vector2(s * 0.75f, 0f);
        pts[2] = c + new Vector2(0f, s);
        pts[3] = c + new Vector2(-s * 0.75f, 0f);
    }

    private static void Arrow(Span<Vector2> tri, Vector2 c, Vector2 d, Vector2 side, float s)
    {
        tri[0] = c + d * s * 1.2f;
        tri[1] = c - d * s * 0.6f + side * s;
        tri[2] = c - d * s * 0.6f - side * s;
    }

    /// <summary>The distance, "123 m", centred on <paramref name="centre"/> with a dark backing.</summary>
    private void Label(IUiPainter painter, in UiDrawContext ctx, Vector2 centre, Color fill, Color edge)
    {
        Span<char> text = _digits;
        _metres.TryFormat(text, out int n);
        text[n++] = ' ';
        text[n++] = 'm';
        float size = ctx.Scaled(20f);
        float width = n * size * 0.58f;
        var box = new Rect(centre.X - width * 0.5f - size * 0.3f, centre.Y - size * 0.55f, width + size * 0.6f, size * 1.2f);
        painter.FillRoundedRect(box, size * 0.4f, edge);
        painter.DrawText(text[..n], new Vector2(centre.X - width * 0.5f, centre.Y - size * 0.5f), size, 0f, fill);
    }
}
