using Crowbot.Game.Art;
using Crowbot.Platform.Core;
using Crowbot.Platform.Input;
using Crowbot.Platform.UI;

namespace Crowbot.Game.Frontend;

/// <summary>
/// The pages of the settings panel behind their tabs. One page shows at a time: a click on its tab, the bumpers, or
/// the arrows / D-pad moving onto its tab show it. The arrows step down a page row by row, from the last row to the
/// panel's Done button and from the first row up to the tabs; a page longer than the window scrolls (the wheel, or
/// by itself so the row the keyboard is on and its neighbours stay in view). The panel opens on its first page.
/// </summary>
public sealed class SettingsTabs : Behaviour
{
    /// <summary>The pages, in the order of their tabs.</summary>
    public SettingsPage[] pages = Array.Empty<SettingsPage>();

    /// <summary>Each page's scroll bar, shown only while its page is longer than the view.</summary>
    public Scrollbar?[] scrollbars = Array.Empty<Scrollbar?>();

    /// <summary>Height of the part of a page that shows, in canvas units.</summary>
    public float viewHeight = 378f;

    /// <summary>The panel's own buttons under the pages (Done), reached from the last row.</summary>
    public Selectable? footer;

    /// <summary>While this shows (the controls screen over the panel), the bumpers leave the pages alone.</summary>
    public GameObject? over;

    [NonSerialized] private int _current = -1;

    /// <summary>The page shown, by index.</summary>
    public int current => _current;

    protected override void OnEnable() => Show(0);

    /// <summary>Shows page <paramref name="index"/> from its top; other indexes are ignored.</summary>
    public void Show(int index)
    {
        if (index < 0 || index >= pages.Length) return;
        bool changed = index != _current;
        _current = index;
        for (int i = 0; i < pages.Length; i++)
        {
            SettingsPage page = pages[i];
            if (Alive(page.root)) page.root.SetActive(i == index);
            if (Alive(page.tab) && page.tab.targetGraphic is Image face) face.color = i == index ? UiTheme.Accent : UiTheme.Button;
        }
        UIRect content = pages[index].content;
        if (changed && Alive(content)) content.anchoredPosition = new System.Numerics.Vector2(content.anchoredPosition.X, 0f);
        Link(index);
        FocusPage(index);
    }

    /// <summary>
    /// The keyboard starts on the page's first row: the panel's default selection follows the page, and a selection
    /// left on a row of the page just hidden moves there (one on a tab stays, so the arrows can go on along the tabs).
    /// </summary>
    private void FocusPage(int index)
    {
        Selectable? first = pages[index].first ?? footer;
        if (first is null || World.Current.FindSystem<EventSystem>() is not { } es) return;
        if (GetComponent<ModalPanel>() is { } modal)
        {
            if (es.firstSelected == modal.defaultSelection) es.firstSelected = first;
            modal.defaultSelection = first;
        }
        Selectable? sel = es.selected;
        if (sel is not null && !sel.isActiveAndEnabled || sel is not null && IsRowOfOtherPage(sel, index)) es.SetSelected(first);
    }

    private bool IsRowOfOtherPage(Selectable s, int shown)
    {
        for (int p = 0; p < pages.Length; p++)
        {
            if (p == shown) continue;
            IReadOnlyList<Selectable[]> rows = pages[p].rows;
            for (int r = 0; r < rows.Count; r++)
                if (Array.IndexOf(rows[r], s) >= 0) return true;
        }
        return false;
    }

    /// <summary>Shows the page titled <paramref name="title"/> ("VIDEO"); an unknown title changes nothing.</summary>
    public void Show(string title)
    {
        for (int i = 0; i < pages.Length; i++)
            if (pages[i].title == title) Show(i);
    }

    /// <summary>The next page, or the previous one for a negative <paramref name="step"/>; wraps round.</summary>
    public void Step(int step)
    {
        if (pages.Length == 0) return;
        int n = pages.Length;
        Show(((_current + step) % n + n) % n);
    }

    protected override void Update()
    {
        if (over is null || !Alive(over) || !over.activeInHierarchy)
        {
            if (Input.GetGamepadButtonDown(GamepadButton.LeftShoulder)) Step(-1);
            else if (Input.GetGamepadButtonDown(GamepadButton.RightShoulder)) Step(1);
        }
        // Moving onto a tab with the arrows shows its page, so the keyboard can browse the pages without pressing.
        EventSystem? es = World.Current.FindSystem<EventSystem>();
        Selectable? sel = es?.selected;
        if (sel is null) return;
        for (int i = 0; i < pages.Length; i++)
        {
            if (pages[i].tab == sel && i != _current)
            {
                Show(i);
                return;
            }
        }
    }

    protected override void LateUpdate()
    {
        if (_current < 0 || _current >= pages.Length) return;
        UIRect content = pages[_current].content;
        if (!Alive(content)) return;
        float contentHeight = content.sizeDelta.Y;
        float most = MathF.Max(0f, contentHeight - viewHeight);
        if (_current < scrollbars.Length && scrollbars[_current] is { } bar && Alive(bar))
        {
            bool needed = most > 0.5f;
            if (bar.gameObject.activeSelf != needed) bar.gameObject.SetActive(needed);
        }
        float scroll = -content.anchoredPosition.Y;
        float wanted = scroll;
        Selectable? sel = World.Current.FindSystem<EventSystem>()?.selected;
        if (sel is not null && sel.transform.parent == content.transform && sel.GetComponent<UIRect>() is { } r)
        {
            // The row with the keyboard on it, and one row either side, stay in view.
            float top = r.anchoredPosition.Y - SettingsPage.RowPitch;
            float bottom = r.anchoredPosition.Y + 2f * SettingsPage.RowPitch;
            if (top < wanted) wanted = top;
            if (bottom > wanted + viewHeight) wanted = bottom - viewHeight;
        }
        wanted = Math.Clamp(wanted, 0f, most);
        if (wanted != scroll) content.anchoredPosition = new System.Numerics.Vector2(content.anchoredPosition.X, -wanted);
    }

    /// <summary>
    /// Up and down step to the nearest control of the next row, left and right stay in the row: the rows hold controls
    /// of different widths, and the nearest widget by distance alone would skip a narrow toggle. The first row leads
    /// up to the page's tab, the last down to the footer; the tabs lead down into the page shown.
    /// </summary>
    private void Link(int page)
    {
        IReadOnlyList<Selectable[]> pageRows = pages[page].rows;
        Selectable tab = pages[page].tab;
        Selectable? firstRow = pages[page].first;
        for (int r = 0; r < pageRows.Count; r++)
        {
            Selectable[] row = pageRows[r];
            for (int i = 0; i < row.Length; i++)
            {
                Selectable s = row[i];
                float x = CentreX(s);
                s.selectOnUp = r > 0 ? Nearest(pageRows[r - 1], x) : tab;
                s.selectOnDown = r + 1 < pageRows.Count ? Nearest(pageRows[r + 1], x) : footer;
                s.selectOnLeft = i > 0 ? row[i - 1] : s;
                s.selectOnRight = i + 1 < row.Length ? row[i + 1] : s;
            }
        }
        for (int i = 0; i < pages.Length; i++)
        {
            Button t = pages[i].tab;
            t.selectOnLeft = i > 0 ? pages[i - 1].tab : t;
            t.selectOnRight = i + 1 < pages.Length ? pages[i + 1].tab : t;
            t.selectOnDown = firstRow ?? footer;
            t.selectOnUp = t;
        }
        if (footer is not null)
        {
            // Done sits at the right of the panel: up leads to the last row's rightmost control.
            footer.selectOnUp = pageRows.Count > 0 ? pageRows[^1][^1] : tab;
            footer.selectOnDown = footer;
        }
    }

    private static Selectable Nearest(Selectable[] row, float x)
    {
        Selectable best = row[0];
        for (int i = 1; i < row.Length; i++)
            if (MathF.Abs(CentreX(row[i]) - x) < MathF.Abs(CentreX(best) - x)) best = row[i];
        return best;
    }

    // From the layout rather than the screen: the rows of a hidden page have no place on the screen. Every row's
    // control hangs from the top-left of its page.
    private static float CentreX(Selectable s)
    {
        UIRect? r = s.GetComponent<UIRect>();
        return r is null ? 0f : r.anchoredPosition.X + 0.5f * r.sizeDelta.X;
    }
}
