using Crowbot.Platform.Core;
using Crowbot.Platform.UI;

namespace Crowbot.Game.Tests.Desktop;

/// <summary>
/// Reads what a screen shows, as laid out for the window of the running world, and lists what is cut off by the
/// window's edges and what lies on top of something else. Every visible graphic under a root counts: labels by the
/// extent their text is drawn over (not their box), images and widgets by their rectangle. A button's face, caption and
/// badges are one thing; a graphic inside another is not "on top" of it; full-screen covers (veils, fades), bands
/// across the whole screen that take no clicks, and invisible faces are left out; whatever a scrolling view clips is judged by what shows of it.
/// </summary>
internal static class LayoutProbe
{
    private sealed record Item(string path, GameObject owner, Rect rect);

    /// <summary>What is wrong with the layout under <paramref name="roots"/>: one line per fault, none when it fits.</summary>
    public static List<string> Faults(params GameObject[] roots)
    {
        var items = new List<Item>();
        foreach (GameObject root in roots)
            foreach (Graphic g in root.GetComponentsInChildren<Graphic>())
                if (Shown(g) is { } item) items.Add(item);

        var faults = new List<string>();
        float w = Screen.width, h = Screen.height;
        foreach (Item i in items)
        {
            Rect r = i.rect;
            if (r.x < -1f || r.y < -1f || r.xMax > w + 1f || r.yMax > h + 1f)
                faults.Add($"cut off by the window: {i.path} at {Describe(r)} in {w}x{h}");
        }
        for (int a = 0; a < items.Count; a++)
        {
            for (int b = a + 1; b < items.Count; b++)
            {
                Item x = items[a], y = items[b];
                if (x.owner == y.owner || Inside(x.owner, y.owner) || Inside(y.owner, x.owner)) continue;
                Rect o = Rect.Intersect(x.rect, y.rect);
                if (o.width > 2f && o.height > 2f)
                    faults.Add($"overlap: {x.path} {Describe(x.rect)} and {y.path} {Describe(y.rect)}");
            }
        }
        return faults;
    }

    private static Item? Shown(Graphic g)
    {
        if (!g.isActiveAndEnabled || g.drawColor.a < 0.05f) return null;
        Rect box = g.screenRect;
        if (!(box.width > 0.5f) || !(box.height > 0.5f)) return null;
        if (box.width >= Screen.width * 0.9f && box.height >= Screen.height * 0.9f) return null;
        // A shade or band across the whole screen that takes no clicks is a backdrop, not something placed on it.
        if (g is Image && !g.raycastTarget && (box.width >= Screen.width * 0.9f || box.height >= Screen.height * 0.9f)) return null;
        Rect r = box;
        if (g is Text t)
        {
            if (string.IsNullOrWhiteSpace(t.visibleText)) return null;
            r = Drawn(t, box);
        }
        // Under a clipping view only what shows of it counts (a scrolled list runs on past its view by design).
        for (Transform? p = g.transform.parent; p is not null; p = p.parent)
        {
            if (p.gameObject.GetComponent<RectMask>() is not { } mask || !mask.isActiveAndEnabled) continue;
            r = Rect.Intersect(r, UIRect.ScreenRectOf(p));
            if (!(r.width > 0.5f) || !(r.height > 0.5f)) return null;
        }
        GameObject owner = g.gameObject;
        for (Transform? p = g.transform; p is not null; p = p.parent)
        {
            if (p.gameObject.GetComponent<Selectable>() is { } s && s.isActiveAndEnabled)
            {
                owner = p.gameObject;
                break;
            }
        }
        return new Item(PathOf(g.transform), owner, r);
    }

    // The part of a label's box its text covers: the text's own width and height, placed by its alignment.
    private static Rect Drawn(Text t, Rect box)
    {
        UIRect? rect = t.rectTransform;
        float units = rect is null || rect.size.X <= 0f ? 1f : box.width / rect.size.X;
        float width = MathF.Min(box.width, t.preferredWidth * units);
        float height = MathF.Min(box.height, (t.wrap ? t.preferredHeight : t.fontSize * 1.15f) * units);
        int column = (int)t.alignment % 3, row = (int)t.alignment / 3;
        float x = box.x + (box.width - width) * column * 0.5f;
        float y = box.y + (box.height - height) * row * 0.5f;
        return new Rect(x, y, width, height);
    }

    private static bool Inside(GameObject inner, GameObject outer)
    {
        for (Transform? p = inner.transform.parent; p is not null; p = p.parent)
            if (p.gameObject == outer) return true;
        return false;
    }

    private static string PathOf(Transform t)
    {
        var names = new List<string>();
        for (Transform? p = t; p is not null && names.Count < 4; p = p.parent) names.Add(p.gameObject.name);
        names.Reverse();
        return "'" + string.Join("/", names) + "'";
    }

    private static string Describe(Rect r) =>
        FormattableString.Invariant($"[{r.x:0},{r.y:0} {r.width:0}x{r.height:0}]");
}
