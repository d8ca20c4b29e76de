/*
 * Builds the menu page for picking a city and connects its widgets to one EnvSelection, which is
 * also what the caller gets back. Build makes three cards and a next button, hands over the menu's
 * shared widgets together with the card highlights, and then adds the click listeners; CityCard
 * makes a single card and returns its button and highlight as a pair. One index from 0 to 2 ties
 * it together: it selects the texts, the preview, the highlight slot and the number passed to
 * SelectedEnv.
 */
using System.Numerics;
using Crowbot.Game.Art;
using Crowbot.Game.Frontend;
using Crowbot.Platform.Core;
using Crowbot.Platform.UI;
using static Crowbot.Game.Scenes.MenuWidgets;

namespace Crowbot.Game.Scenes;

/// <summary>The environment screen: three cities with a painted preview each, and the way forward once one is chosen.</summary>
internal static class MenuEnvironmentScreen
{
    /// <summary>
    /// The position in this table is the environment number, so reordering rows changes which city
    /// a card stands for. The loops and arrays in Build are fixed at three and do not follow the
    /// table's length.
    /// </summary>
    private static readonly (string name, string text)[] Cities =
    {
        ("SUMMER CITY", "Green parks and warm brick under a blue sky."),
        ("DESERT CITY", "Sand, palms and sun-baked walls."),
        ("SNOW CITY", "White roofs, pines and a winter chill."),
    };

    public static EnvSelection Build(MenuShared shared)
    {
        GameObject screen = Screen(shared.screens, "Environment Selection");
        Transform t = screen.transform;
        Backdrop(t);
        Title(t, "CHOOSE A CITY");
        Screens screens = screen.AddComponent<Screens>();
        screens.header = shared.header;

        var cards = new Button[3];
        var lit = new GameObject[3];
        // The offsets come out as -400, 0 and 400, which leaves 40 units between cards 360 wide.
        for (int i = 0; i < 3; i++)
        {
            (cards[i], lit[i]) = CityCard(t, i, (i - 1) * 400f);
        }
        Button next = Button(t, "Next Button", "NEXT", BottomRight, new Vector2(-40f, -40f), new Vector2(240f, 70f), Weight.Primary,
            UiIcons.Play);

        EnvSelection env = screen.AddComponent<EnvSelection>();
        env.loadingPanel = shared.loading;
        env.loadingImage = shared.bars;
        env.percentageTxt = shared.labels;
        env.backBtn = shared.back;
        env.nextBtn = next.gameObject;
        env.coinText = shared.coins;
        env.highLighter = lit;

        for (int i = 0; i < 3; i++)
        {
            // A for loop has one variable shared by all lambdas; without this copy each card would
            // pass 3, the value after the loop ends.
            int variant = i;
            cards[i].onClick.AddPersistentListener(() => env.SelectedEnv(variant));
            screens.screenData.Add(new ScreenData(lit[i], ScreenStatus.disabled));
        }
        next.onClick.AddPersistentListener(env.OnNext);
        screens.screenData.Add(new ScreenData(next.gameObject, ScreenStatus.disabled));
        ScreenFocus focus = screen.AddComponent<ScreenFocus>();
        focus.first = cards[0];
        focus.forward = next;
        return env;
    }

    private static (Button card, GameObject highlight) CityCard(Transform parent, int env, float x)
    {
        Button card = Card(parent, Cities[env].name + " Card", Centre, new Vector2(x, 30f), new Vector2(360f, 360f));
        Transform c = card.transform;
        Image frame = UIBuilder.Image(c, "Preview Frame", Top, new Vector2(0f, 18f), new Vector2(324f, 206f), Color.Hex("#0A101C"),
            UIBuilder.PanelSprite);
        // Neither picture takes the pointer, so a click on the preview reaches the card's button
        // beneath it.
        frame.raycastTarget = false;
        Image preview = UIBuilder.Image(frame.transform, "Preview", Centre, Vector2.Zero, new Vector2(316f, 198f), Color.white,
            UiEnvironmentPreview.For(env));
        preview.raycastTarget = false;
        Text h = Label(c, "Heading", Cities[env].name, Top, new Vector2(0f, 240f), new Vector2(330f, 44f), 30f);
        h.fontStyle = FontStyle.Bold;
        Label(c, "Text", Cities[env].text, Top, new Vector2(0f, 290f), new Vector2(320f, 56f), UiTheme.SmallSize + 1f,
            TextAnchor.UpperCenter, UiTheme.TextMuted);
        return (card, Highlight(c));
    }
}
