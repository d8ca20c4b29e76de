using Crowbot.Platform.UI;

namespace Crowbot.Game.Frontend;

/// <summary>
/// Names the button the keyboard starts on when its screen shows (play on the main menu, the first card on a choice
/// screen), instead of whatever comes first in reading order (the header's back button), and the screen's way forward
/// that Enter presses when nothing is selected: a player who clicked a card and then pressed Enter goes on.
/// </summary>
public class ScreenFocus : Crowbot.Platform.Core.Behaviour
{
    public Selectable? first;

    /// <summary>The screen's forward button (next or play); pressed by Enter only while it is shown.</summary>
    public Selectable? forward;

    protected override void OnEnable()
    {
        EventSystem events = EventSystem.Current;
        if (Alive(first)) events.firstSelected = first;
        if (Alive(forward)) events.defaultSubmit = forward;
    }

    protected override void OnDisable()
    {
        EventSystem? events = Crowbot.Platform.Core.World.Current.FindSystem<EventSystem>();
        if (events is not null && forward is not null && events.defaultSubmit == forward) events.defaultSubmit = null;
    }
}
