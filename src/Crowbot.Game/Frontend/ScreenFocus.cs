using Crowbot.Platform.UI;

namespace Crowbot.Game.Frontend;

/// <summary>
/// Names the button the keyboard starts on when its screen shows (play on the main menu, the first card on a choice
/// screen), instead of whatever comes first in reading order (the header's back button).
/// </summary>
public class ScreenFocus : Crowbot.Platform.Core.Behaviour
{
    public Selectable? first;

    protected override void OnEnable()
    {
        if (Alive(first)) EventSystem.Current.firstSelected = first;
    }
}
