using System.Numerics;
using Crowbot.Platform.Core;
using Crowbot.Platform.UI;

namespace Crowbot.Game.Frontend;

/// <summary>
/// The main menu's row of small buttons along the bottom (RATE US, MORE GAMES, PRIVACY): a link button shows only
/// while the main menu has an address for it, and the buttons shown close up from the left, so a missing link
/// leaves no gap and no dead stop for the keyboard. PRIVACY opens the game's own panel and always shows.
/// </summary>
public sealed class LinkButtons : Behaviour
{
    public MainMenu menu = null!;
    public Button? rateUs, moreGames, privacy;

    /// <summary>The button above the row (QUIT): up from any of the row goes there, not to whatever is nearest.</summary>
    public Selectable? above;

    /// <summary>Where the first button starts and the room between two, canvas units.</summary>
    public float startX = 80f, gap = 12f;

    protected override void OnEnable() => Arrange();

    /// <summary>Shows the buttons with an address and places them side by side.</summary>
    public void Arrange()
    {
        if (!Alive(menu)) return;
        float x = startX;
        Place(rateUs, !string.IsNullOrWhiteSpace(menu.rateUsLink), ref x);
        Place(moreGames, !string.IsNullOrWhiteSpace(menu.moreGamesLink), ref x);
        Place(privacy, true, ref x);
    }

    private void Place(Button? b, bool shown, ref float x)
    {
        if (b is null || !Alive(b)) return;
        b.gameObject.SetActive(shown);
        if (!shown) return;
        if (above is not null) b.selectOnUp = above;
        UIRect r = UIRect.Of(b.gameObject);
        r.anchoredPosition = new Vector2(x, r.anchoredPosition.Y);
        x += r.sizeDelta.X + gap;
    }
}
