/*
 * Builds the menu's mode choice as a hidden screen with two cards and a NEXT button, and hands
 * back the ModeSelection that reacts to them. Build lays out the widgets first, then gives
 * ModeSelection the shared header and loading parts, and only then attaches the click listeners
 * that call it. ModeCard supplies each card together with its highlight frame, and LevelCardText
 * words the mission count. The highlights and NEXT are also registered with Screens as disabled.
 */
using System.Numerics;
using Crowbot.Game.Art;
using Crowbot.Game.Frontend;
using Crowbot.Platform.Core;
using Crowbot.Platform.UI;
using static Crowbot.Game.Scenes.MenuWidgets;

namespace Crowbot.Game.Scenes;

/// <summary>The mode screen: two cards, level mode and free mode, and the way forward once one is chosen.</summary>
internal static class MenuModeScreen
{
    /// <summary>The screen, its level card counting the <paramref name="levelCount"/> missions of the level file.</summary>
    public static ModeSelection Build(MenuShared shared, int levelCount)
    {
        GameObject screen = Screen(shared.screens, "Mode Selection");
        Transform t = screen.transform;
        Backdrop(t);
        Title(t, "CHOOSE A MODE");
        Screens screens = screen.AddComponent<Screens>();
        screens.header = shared.header;

        // Cards 440 wide centred at -250 and 250 leave a gap of 60 units between them.
        var (levelCard, levelLit) = ModeCard(t, "Level Mode Card", UiIcons.Flag, "LEVEL MODE",
            LevelCardText(levelCount), -250f);
        var (freeCard, freeLit) = ModeCard(t, "Free Mode Card", UiIcons.Compass, "FREE MODE",
            "Roam the city, take on anyone who crosses you and reach the points goal.", 250f);
        Button next = Button(t, "Next Button", "NEXT", BottomRight, new Vector2(-40f, -40f), new Vector2(240f, 70f), Weight.Primary,
            UiIcons.Play);

        ModeSelection mode = screen.AddComponent<ModeSelection>();
        mode.backBtn = shared.back;
        mode.loadingScreen = shared.loading;
        mode.loadingFiller = shared.bars;
        mode.percentText = shared.labels;
        mode.coinText = shared.coins;
        // Level first, free second: the same order as the numbers 0 and 1 passed to OnModeClick
        // below, so a reordering has to change both.
        mode.highLighter = new[] { levelLit, freeLit };
        mode.nextBtn = next.gameObject;

        levelCard.onClick.AddPersistentListener(() => mode.OnModeClick(0));
        freeCard.onClick.AddPersistentListener(() => mode.OnModeClick(1));
        next.onClick.AddPersistentListener(mode.OnNext);

        // Every showing starts unchosen: no highlight, and no way forward until a mode is picked.
        screens.screenData.Add(new ScreenData(levelLit, ScreenStatus.disabled));
        screens.screenData.Add(new ScreenData(freeLit, ScreenStatus.disabled));
        screens.screenData.Add(new ScreenData(next.gameObject, ScreenStatus.disabled));
        ScreenFocus focus = screen.AddComponent<ScreenFocus>();
        // Focus begins on a card because NEXT is registered as disabled above; NEXT is still named
        // as the forward button.
        focus.first = levelCard;
        focus.forward = next;
        return mode;
    }

    /// <summary>
    /// The index is the number itself, 0 to 20, so words can only be appended in counting order.
    /// </summary>
    private static readonly string[] CountWords =
    {
        "No", "One", "Two", "Three", "Four", "Five", "Six", "Seven", "Eight", "Nine", "Ten", "Eleven", "Twelve",
        "Thirteen", "Fourteen", "Fifteen", "Sixteen", "Seventeen", "Eighteen", "Nineteen", "Twenty",
    };

    /// <summary>What the level card says: as many missions as the level file holds, so a level added there is counted.</summary>
    public static string LevelCardText(int levelCount)
    {
        // 8 gives "Eight" and 20 gives "Twenty", while 21 lies past the table and becomes the
        // digits "21", written alike in every culture. The bounds check also keeps a negative
        // count from indexing the table.
        string count = levelCount >= 0 && levelCount < CountWords.Length ? CountWords[levelCount] : levelCount.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // A single mission gets its own sentence, since the plural and the promise of unlocking
        // the next would not fit.
        return levelCount == 1 ? "One mission to play." : count + " missions, one after another. Finish one to unlock the next.";
    }

    private static (Button card, GameObject highlight) ModeCard(Transform parent, string name, Sprite icon, string heading,
        string text, float x)
    {
        Button card = Card(parent, name, Centre, new Vector2(x, 20f), new Vector2(440f, 330f));
        Transform c = card.transform;
        Image badge = UIBuilder.Image(c, "Badge", Top, new Vector2(0f, 34f), new Vector2(110f, 110f), UiTheme.Accent.WithAlpha(0.18f),
            UIBuilder.CircleSprite);
        badge.raycastTarget = false;
        Image i = UIBuilder.Image(badge.transform, "Icon", Centre, Vector2.Zero, new Vector2(66f, 66f), UiTheme.Text, icon);
        i.raycastTarget = false;
        Text h = Label(c, "Heading", heading, Top, new Vector2(0f, 160f), new Vector2(400f, 50f), 34f);
        h.fontStyle = FontStyle.Bold;
        Label(c, "Text", text, Top, new Vector2(0f, 218f), new Vector2(370f, 90f), UiTheme.BodySize - 2f, TextAnchor.UpperCenter,
            UiTheme.TextMuted);
        // Created last, as a child of the card, so the frame lies over the badge and texts and
        // moves with the card.
        return (card, Highlight(c));
    }
}
