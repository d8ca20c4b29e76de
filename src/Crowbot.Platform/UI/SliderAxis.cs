using System.Numerics;

namespace Crowbot.Platform.UI;

/// <summary>The geometry sliders and scroll bars share: a fraction along a direction inside a rectangle, and back.</summary>
internal static class SliderAxis
{
    public static bool IsHorizontal(SliderDirection d) => d is SliderDirection.LeftToRight or SliderDirection.RightToLeft;

    /// <summary>0 at the minimum end of <paramref name="area"/>, 1 at the maximum end, unclamped.</summary>
    public static float FractionOf(Vector2 point, Rect area, SliderDirection d)
    {
        float t = IsHorizontal(d)
            ? (area.width > 0f ? (point.X - area.x) / area.width : 0f)
            : (area.height > 0f ? (point.Y - area.y) / area.height : 0f);
        return d is SliderDirection.LeftToRight or SliderDirection.TopToBottom ? t : 1f - t;
    }

    /// <summary>Sets the anchors of <paramref name="r"/> to span [from, to] of its parent along the direction, full across it.</summary>
    public static void Span(UIRect r, float from, float to, SliderDirection d)
    {
        bool flip = d is SliderDirection.RightToLeft or SliderDirection.BottomToTop;
        float a = flip ? 1f - to : from, b = flip ? 1f - from : to;
        if (IsHorizontal(d))
        {
            r.anchorMin = new Vector2(a, 0f);
            r.anchorMax = new Vector2(b, 1f);
        }
        else
        {
            r.anchorMin = new Vector2(0f, a);
            r.anchorMax = new Vector2(1f, b);
        }
    }

    /// <summary>The screen rectangle that a handle or fill moves in: its parent's.</summary>
    public static Rect AreaOf(UIRect? r, Selectable owner)
    {
        if (r is not null && r.transform.parent is { } p) return UIRect.ScreenRectOf(p);
        return owner.screenRect;
    }
}
