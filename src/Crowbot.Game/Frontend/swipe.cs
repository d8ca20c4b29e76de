using System.Numerics;
using Crowbot.Platform.Core;
using Crowbot.Platform.Input;
using Crowbot.Platform.UI;

namespace Crowbot.Game.Frontend;

/// <summary>
/// Turns a scroll view into a snapping carousel. Sits on the content object whose children are the items: when the
/// player lets go, the scroll bar eases to the nearest item, and the item in the centre grows to full size while the
/// others shrink to 80 %. Both easings are per frame.
/// </summary>
// The name is the one the scene data uses; the compiler's advice about lower-case type names does not apply.
#pragma warning disable CS8981
public class swipe : Behaviour
#pragma warning restore CS8981
{
    /// <summary>Carries the view's scroll bar: 0 is the first item, 1 the last.</summary>
    public GameObject scrollbar = null!;
    private float scroll_pos;
    private float[] pos = Array.Empty<float>();

    private const float SnapFactor = 0.1f;
    private const float ScaleFactor = 0.1f;
    private const float CentreScale = 1f;
    private const float SideScale = 0.8f;

    private Scrollbar? bar;

    protected override void Update()
    {
        int n = transform.childCount;
        // One item has no spacing to snap by and no item leaves nothing to do.
        if (n < 2) return;
        if (!Alive(bar))
        {
            bar = Alive(scrollbar) ? scrollbar.GetComponent<Scrollbar>() : null;
            if (!Alive(bar)) return;
        }

        // Rebuilt every frame so items added or removed take part at once; the buffer only grows.
        if (pos.Length != n) pos = new float[n];
        float d = 1f / (n - 1f);
        for (int i = 0; i < n; i++) pos[i] = d * i;

        if (PointerInput.IsPrimaryHeld)
        {
            scroll_pos = bar!.value;
        }
        else
        {
            for (int i = 0; i < n; i++)
            {
                if (Inside(i, d)) bar!.value = bar.value + (pos[i] - bar.value) * SnapFactor;
            }
        }

        for (int i = 0; i < n; i++)
        {
            if (!Inside(i, d)) continue;
            for (int k = 0; k < n; k++)
            {
                Transform item = transform.GetChild(k);
                float target = k == i ? CentreScale : SideScale;
                Vector3 s = item.localScale;
                item.localScale = new Vector3(s.X + (target - s.X) * ScaleFactor, s.Y + (target - s.Y) * ScaleFactor, 0f);
            }
        }
    }

    // Exclusive at both ends: a position exactly halfway between two items belongs to neither.
    private bool Inside(int i, float d) => scroll_pos < pos[i] + d / 2f && scroll_pos > pos[i] - d / 2f;
}
