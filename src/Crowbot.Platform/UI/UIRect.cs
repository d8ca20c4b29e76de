using System.Numerics;
using Crowbot.Platform.Core;

namespace Crowbot.Platform.UI;

/// <summary>
/// The rectangle of a user-interface object, beside its <see cref="Transform"/>. Coordinates are canvas units
/// (pixels at the canvas's reference resolution) with the origin at the top-left and +Y down: anchor (0, 0) is
/// the parent's top-left corner, (1, 1) its bottom-right. The anchors pick a point or a stretch of the parent;
/// <see cref="anchoredPosition"/> places the pivot relative to the anchors' reference point and
/// <see cref="sizeDelta"/> is the size beyond the anchors' stretch. The transform's X and Y scale shrink or grow
/// the rectangle (and its children) about the pivot; its position and rotation are not used.
/// An object under a canvas without a UIRect fills its parent.
/// </summary>
public sealed class UIRect : Component
{
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);
    public Vector2 anchoredPosition;
    public Vector2 sizeDelta = new(100f, 100f);

    /// <summary>
    /// The room this rectangle needs in its parent, canvas units; zero (the default) on an axis asks for nothing there.
    /// Given less, it and everything in it are laid out as in that room and shrunk as one, about the parent's centre,
    /// until they fit: a layout made for 1280 x 720 keeps its look (nothing overlaps, nothing is cut off) in a window
    /// or at an interface size that leaves the canvas smaller, and a stretched rectangle still covers its parent.
    /// </summary>
    public Vector2 fitSize;

    /// <summary>The size in canvas units as laid out inside the current parent.</summary>
    public Vector2 size
    {
        get
        {
            if (!TryResolve(transform, out LayoutNode n)) return sizeDelta;
            return n.local.size;
        }
    }

    /// <summary>Where the rectangle is on screen now, in layout pixels (zero outside a canvas).</summary>
    public Rect screenRect => ScreenRectOf(transform);

    /// <summary>Corner offsets from the anchors (left/top, and right/bottom), as edited in a layout tool.</summary>
    public Vector2 offsetMin
    {
        get => anchoredPosition - sizeDelta * pivot;
        set
        {
            Vector2 max = offsetMax;
            sizeDelta = max - value;
            anchoredPosition = value + sizeDelta * pivot;
        }
    }

    public Vector2 offsetMax
    {
        get => anchoredPosition + sizeDelta * (Vector2.One - pivot);
        set
        {
            Vector2 min = offsetMin;
            sizeDelta = value - min;
            anchoredPosition = min + sizeDelta * pivot;
        }
    }

    /// <summary>Fills the parent, inset by <paramref name="inset"/> on every side.</summary>
    public UIRect Stretch(float inset = 0f)
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        pivot = new Vector2(0.5f, 0.5f);
        anchoredPosition = Vector2.Zero;
        sizeDelta = new Vector2(-2f * inset, -2f * inset);
        return this;
    }

    /// <summary>
    /// A fixed-size rectangle anchored (and pivoted) at <paramref name="anchor"/> of the parent, e.g. (1, 0)
    /// for the top-right corner, offset by <paramref name="position"/>.
    /// </summary>
    public UIRect Place(Vector2 anchor, Vector2 position, Vector2 size)
    {
        anchorMin = anchor;
        anchorMax = anchor;
        pivot = anchor;
        anchoredPosition = position;
        sizeDelta = size;
        return this;
    }

    /// <summary>The screen rectangle of any object: through its UIRect, or its parent's when it has none.</summary>
    public static Rect ScreenRectOf(Transform t) => TryResolve(t, out LayoutNode n) ? n.Screen : default;

    /// <summary>The screen pixels per canvas unit of the object's children (canvas scale times every transform scale).</summary>
    internal static Vector2 ScaleOf(Transform t) => TryResolve(t, out LayoutNode n) ? n.scale : Vector2.One;

    /// <summary>Lays the object out bottom-up: the same numbers the canvas pass computes top-down.</summary>
    internal static bool TryResolve(Transform t, out LayoutNode node)
    {
        GameObject go = t.gameObject;
        Canvas? canvas = go.GetComponent<Canvas>();
        Transform? parent = t.parent;
        if (canvas is not null && (parent is null || parent.GetComponentInParent<Canvas>() is null))
        {
            node = canvas.RootNode();
            return true;
        }
        if (parent is null || !TryResolve(parent, out LayoutNode p))
        {
            node = default;
            return false;
        }
        Vector3 s = t.localScale;
        node = LayoutNode.Child(p, go.GetComponent<UIRect>(), new Vector2(s.X, s.Y));
        return true;
    }

    /// <summary>The UIRect on <paramref name="go"/>, added when missing.</summary>
    public static UIRect Of(GameObject go) => go.GetComponent<UIRect>() ?? go.AddComponent<UIRect>();
}
