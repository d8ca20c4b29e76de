using System.Numerics;

namespace Crowbot.Platform.UI;

/// <summary>
/// One object's place in a canvas: its local rectangle (in the coordinates its parent lays children out in)
/// and the map from those coordinates to screen pixels (p_screen = offset + p * scale), which already holds
/// the object's own scale about its pivot. Children lay out inside <see cref="local"/> through the same map.
/// </summary>
internal struct LayoutNode
{
    public Rect local;
    public Vector2 offset;
    public Vector2 scale;

    public Rect Screen => new(offset.X + local.x * scale.X, offset.Y + local.y * scale.Y, local.width * scale.X, local.height * scale.Y);

    public Vector2 ToScreen(Vector2 p) => offset + p * scale;

    public static LayoutNode Root(float screenWidth, float screenHeight, float canvasScale) => new()
    {
        local = new Rect(0f, 0f, screenWidth / canvasScale, screenHeight / canvasScale),
        offset = Vector2.Zero,
        scale = new Vector2(canvasScale, canvasScale),
    };

    /// <summary>The node of a child laid out by <paramref name="r"/> (null: fills the parent) with its transform scale.</summary>
    public static LayoutNode Child(in LayoutNode parent, UIRect? r, Vector2 localScale)
    {
        if (r is not null && (r.fitSize.X > 0f || r.fitSize.Y > 0f))
        {
            float fit = FitOf(parent.local.size, r.fitSize);
            if (fit < 1f) return Shrunk(parent, r, localScale, fit);
        }
        return Placed(parent, r, localScale);
    }

    /// <summary>How much a rectangle that needs <paramref name="room"/> must shrink to fit in <paramref name="size"/> (1: not at all).</summary>
    internal static float FitOf(Vector2 size, Vector2 room)
    {
        float fit = 1f;
        if (room.X > 0f && size.X < room.X) fit = MathF.Min(fit, size.X / room.X);
        if (room.Y > 0f && size.Y < room.Y) fit = MathF.Min(fit, size.Y / room.Y);
        return fit > 1e-3f ? fit : 1e-3f;
    }

    // Laid out in a parent grown by 1 / fit about its centre, then mapped back onto the real parent: edge anchors stay on
    // the parent's edges, a stretched rectangle still covers it, and everything inside keeps its proportions.
    private static LayoutNode Shrunk(in LayoutNode parent, UIRect r, Vector2 localScale, float fit)
    {
        Rect p = parent.local;
        Vector2 centre = p.center;
        Vector2 size = p.size / fit;
        var grown = new LayoutNode
        {
            local = new Rect(centre.X - size.X * 0.5f, centre.Y - size.Y * 0.5f, size.X, size.Y),
            offset = parent.offset + centre * parent.scale * (1f - fit),
            scale = parent.scale * fit,
        };
        return Placed(grown, r, localScale);
    }

    private static LayoutNode Placed(in LayoutNode parent, UIRect? r, Vector2 localScale)
    {
        Rect p = parent.local;
        Rect l;
        Vector2 pivotPos;
        if (r is null)
        {
            l = p;
            pivotPos = p.center;
        }
        else
        {
            Vector2 aMin = p.min + p.size * r.anchorMin;
            Vector2 aMax = p.min + p.size * r.anchorMax;
            Vector2 size = aMax - aMin + r.sizeDelta;
            pivotPos = aMin + (aMax - aMin) * r.pivot + r.anchoredPosition;
            Vector2 min = pivotPos - size * r.pivot;
            l = new Rect(min.X, min.Y, size.X, size.Y);
        }
        var node = new LayoutNode { local = l };
        if (localScale == Vector2.One)
        {
            node.offset = parent.offset;
            node.scale = parent.scale;
        }
        else
        {
            node.offset = parent.offset + pivotPos * parent.scale * (Vector2.One - localScale);
            node.scale = parent.scale * localScale;
        }
        return node;
    }
}
