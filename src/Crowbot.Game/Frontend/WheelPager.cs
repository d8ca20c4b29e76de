using Crowbot.Platform.Core;
using Crowbot.Platform.UI;

namespace Crowbot.Game.Frontend;

/// <summary>
/// Lets the mouse wheel page through a screen's items by pressing its own paging buttons (the garage's arrows), so
/// the wheel does exactly what a click on the arrow would, sound included, and nothing the screen does not offer.
/// </summary>
public sealed class WheelPager : Behaviour
{
    public Button? previous;
    public Button? next;

    protected override void Update()
    {
        int step = WheelInput.Step(transform);
        if (step == 0) return;
        Button? b = step > 0 ? next : previous;
        if (b is not null && Alive(b) && b.IsInteractable()) b.onClick.Invoke();
    }
}
