using System.Numerics;
using Crowbot.Platform.Core;

namespace Crowbot.Platform.UI;

/// <summary>
/// Lines up the active children (those with a <see cref="UIRect"/>) in a row or a column, each at its own size,
/// with padding and spacing, once per frame. With <see cref="fitContent"/> the object grows along the line to hold
/// them all (the content of a scroll view or a carousel).
/// </summary>
public sealed class LayoutGroup : Behaviour
{
    public bool vertical;
    public float spacing;
    public float paddingLeft, paddingTop, paddingRight, paddingBottom;

    /// <summary>Where children sit across the line: 0 start (left/top), 0.5 centre, 1 end.</summary>
    public float crossAlignment = 0.5f;

    public bool fitContent;

    protected override void OnEnable() => Arrange();

    protected override void LateUpdate() => Arrange();

    public void Arrange()
    {
        UIRect? own = GetComponent<UIRect>();
        Transform t = transform;
        float along = vertical ? paddingTop : paddingLeft;
        int placed = 0;
        Vector2 size = own?.size ?? Vector2.Zero;
        float cross = vertical ? size.X - paddingLeft - paddingRight : size.Y - paddingTop - paddingBottom;
        for (int i = 0; i < t.childCount; i++)
        {
            GameObject child = t.GetChild(i).gameObject;
            if (!child.activeSelf || child.GetComponent<UIRect>() is not { } r) continue;
            if (placed++ > 0) along += spacing;
            Vector2 s = r.sizeDelta;
            r.anchorMin = r.anchorMax = Vector2.Zero;
            r.pivot = Vector2.Zero;
            if (vertical)
            {
                r.anchoredPosition = new Vector2(paddingLeft + (cross - s.X) * crossAlignment, along);
                along += s.Y;
            }
            else
            {
                r.anchoredPosition = new Vector2(along, paddingTop + (cross - s.Y) * crossAlignment);
                along += s.X;
            }
        }
        if (!fitContent || own is null) return;
        along += vertical ? paddingBottom : paddingRight;
        // Only the extent along the line changes; it is the size beyond whatever the anchors stretch.
        Vector2 stretch = own.size - own.sizeDelta;
        if (vertical) own.sizeDelta = new Vector2(own.sizeDelta.X, along - stretch.Y);
        else own.sizeDelta = new Vector2(along - stretch.X, own.sizeDelta.Y);
    }
}
