using Crowbot.Platform.Core;
using Crowbot.Platform.Input;
using Crowbot.Platform.UI;
using Vector3 = System.Numerics.Vector3;

namespace Crowbot.Game.Frontend;

/// <summary>
/// Lets the keyboard and the mouse wheel drive a <see cref="swipe"/> carousel. The carousel snaps to where the
/// pointer last let go, so while the keyboard moves the selection this component takes over: the carousel rests, and
/// the view eases to centre the selected item with the same sizes the carousel gives. A wheel notch over
/// <see cref="wheelArea"/> moves one item along: onto it (an item that can be pressed is chosen, so Enter takes it) or
/// past a locked one, which is centred but cannot be chosen. The next pointer press hands control back.
/// </summary>
public class CarouselFollow : Behaviour
{
    public swipe carousel = null!;
    public Scrollbar scrollbar = null!;

    /// <summary>Where the wheel pages the carousel (the screen it is on); no wheel without one.</summary>
    public Transform? wheelArea;

    // The item the wheel last stopped on while no item is chosen (a locked one), -1 when none.
    [NonSerialized] private int _pinned = -1;

    private const float Ease = 0.2f;
    private const float ScaleEase = 0.1f;

    protected override void Update()
    {
        if (!Alive(carousel) || !Alive(scrollbar)) return;
        if (PointerInput.IsPrimaryPressed || PointerInput.IsPrimaryHeld)
        {
            if (!carousel.enabled) carousel.enabled = true;
            _pinned = -1;
            return;
        }
        EventSystem? es = World.Current.FindSystem<EventSystem>();
        Transform content = carousel.transform;
        int n = content.childCount;
        int item = es?.selected is { } sel ? ItemOf(sel.transform, content) : -1;
        if (item >= 0) _pinned = -1;
        int step = wheelArea is not null && Alive(wheelArea) ? WheelInput.Step(wheelArea) : 0;
        if (step != 0 && n > 0 && es is not null)
        {
            int from = item >= 0 ? item : _pinned >= 0 ? _pinned : (int)MathF.Round(scrollbar.value * (n - 1));
            int to = Math.Clamp(from + step, 0, n - 1);
            Selectable? card = content.GetChild(to).GetComponent<Selectable>();
            if (card is not null && card.IsInteractable())
            {
                es.SetSelected(card);
                item = to;
                _pinned = -1;
            }
            else
            {
                if (es.selected is not null) es.SetSelected(null);
                item = -1;
                _pinned = to;
            }
        }
        if (item < 0) item = _pinned;
        if (item < 0 || n < 2) return;

        carousel.enabled = false;
        float target = item / (n - 1f);
        scrollbar.value += (target - scrollbar.value) * Ease;
        for (int k = 0; k < n; k++)
        {
            Transform t = content.GetChild(k);
            float size = k == item ? 1f : 0.8f;
            Vector3 s = t.localScale;
            t.localScale = new Vector3(s.X + (size - s.X) * ScaleEase, s.Y + (size - s.Y) * ScaleEase, 0f);
        }
    }

    private static int ItemOf(Transform t, Transform content)
    {
        for (Transform? p = t; p is not null; p = p.parent)
        {
            if (p.parent != content) continue;
            for (int k = 0; k < content.childCount; k++)
            {
                if (content.GetChild(k) == p) return k;
            }
        }
        return -1;
    }
}
