using System.Numerics;
using Crowbot.Game.Art;
using Crowbot.Game.City.Plan;
using Crowbot.Game.Frontend;
using Crowbot.Game.Level.Content;
using Crowbot.Platform.Core;
using Crowbot.Platform.UI;
using static Crowbot.Game.Scenes.MenuWidgets;

namespace Crowbot.Game.Scenes;

/// <summary>
/// The level screen: a snapping carousel of one card per level of the Gameplay scene (locked cards dim with a
/// padlock, unlocked ones lit and numbered), a scroll bar under it, and play.
/// </summary>
internal static class MenuLevelScreen
{
    /// <summary>Cards shown when the level file cannot be read (the Gameplay scene then has no levels to play either).</summary>
    public const int FallbackLevelCount = 8;

    private const float CardWidth = 200f, CardHeight = 260f, Spacing = 30f, ViewWidth = 1040f, ViewHeight = 330f;

    /// <summary>One card per level of the level file, so a level added there shows up here without a code change.</summary>
    public static int LevelCount() => LevelNames().Length;

    /// <summary>The levels' names from the level file, in its order; unnamed cards when the file cannot be read.</summary>
    public static string[] LevelNames() => Cards().names;

    /// <summary>
    /// The cards' names and which levels cannot be played (refused by the level file's checks, or all of them when the
    /// file cannot be read); those cards say so and stay locked.
    /// </summary>
    public static (string[] names, bool[] unplayable) Cards()
    {
        LevelFile? file = GameLevels.Load("Level selection", GameLevels.AreaOf(CityGenerator.Generate()));
        if (file is null)
        {
            var none = new bool[FallbackLevelCount];
            Array.Fill(none, true);
            return (new string[FallbackLevelCount], none);
        }
        var names = new string[file.levels.Count];
        var unplayable = new bool[names.Length];
        for (int k = 0; k < names.Length; k++)
        {
            names[k] = file.levels[k].name ?? "";
            unplayable[k] = file.levels[k].loadError is not null;
        }
        return (names, unplayable);
    }

    /// <summary>What the card of a level that cannot be played says in place of its name.</summary>
    public const string UnplayableCaption = "COULD NOT BE LOADED";

    public static LevelSelection Build(MenuShared shared) => Build(shared, Cards());

    /// <summary>The screen with a card for each of <paramref name="levelCards"/>' levels, named, and locked where unplayable.</summary>
    public static LevelSelection Build(MenuShared shared, (string[] names, bool[] unplayable) levelCards)
    {
        (string[] names, bool[] unplayable) = levelCards;
        int levelCount = names.Length;
        GameObject screen = Screen(shared.screens, "Level Selection");
        Transform t = screen.transform;
        Backdrop(t);
        Title(t, "CHOOSE A LEVEL");
        Screens screens = screen.AddComponent<Screens>();
        screens.header = shared.header;

        // The carousel: a clipped view over a row of cards placed so that card k sits in the middle at scroll k / (n - 1).
        Image view = UIBuilder.Image(t, "Carousel", Centre, new Vector2(0f, 10f), new Vector2(ViewWidth, ViewHeight), new Color(0f, 0f, 0f, 0.01f));
        UIRect viewport = UIBuilder.Node(view.transform, "Viewport");
        viewport.gameObject.AddComponent<RectMask>();
        UIRect content = UIBuilder.Node(viewport.transform, "Content");
        float padding = (ViewWidth - CardWidth) * 0.5f;
        content.anchorMin = Vector2.Zero;
        content.anchorMax = new Vector2(0f, 1f);
        content.pivot = Vector2.Zero;
        content.anchoredPosition = Vector2.Zero;
        content.sizeDelta = new Vector2(padding * 2f + levelCount * CardWidth + (levelCount - 1) * Spacing, 0f);

        GameObject marker = Highlight(viewport.transform, "Chosen Level");
        var levels = new GameObject[levelCount];
        var cards = new Button[levelCount];
        for (int k = 0; k < levelCount; k++)
        {
            Image face = UIBuilder.Image(content.transform, "Level " + (k + 1), new Vector2(0f, 0.5f),
                new Vector2(padding + k * (CardWidth + Spacing) + CardWidth * 0.5f, 0f), new Vector2(CardWidth, CardHeight), Color.white,
                UiIcons.LockedCard);
            UIRect r = UIRect.Of(face.gameObject);
            r.pivot = new Vector2(0.5f, 0.5f);
            Button b = face.gameObject.AddComponent<Button>();
            b.targetGraphic = face;
            // The number comes first among the card's labels: it is the one the level screen numbers and hides.
            Text number = Label(face.transform, "Number", "", Centre, new Vector2(0f, 10f), new Vector2(CardWidth, 110f), 92f);
            number.fontStyle = FontStyle.Bold;
            number.wrap = false;
            Label(face.transform, "Caption", "LEVEL", Top, new Vector2(0f, 16f), new Vector2(CardWidth, 30f), UiTheme.SmallSize,
                TextAnchor.MiddleCenter, UiTheme.TextMuted);
            Text title = Label(face.transform, "Name", (names[k] ?? "").ToUpperInvariant(), Bottom, new Vector2(0f, -14f),
                new Vector2(CardWidth - 20f, 58f), UiTheme.SmallSize, TextAnchor.MiddleCenter, UiTheme.Text);
            title.fontStyle = FontStyle.Bold;
            title.bestFit = true;
            title.minFontSize = 11f;
            if (unplayable[k])
            {
                title.text = UnplayableCaption;
                title.color = UiTheme.Danger;
            }
            levels[k] = face.gameObject;
            cards[k] = b;
        }

        Scrollbar bar = UIBuilder.Scrollbar(t, "Carousel Scrollbar", SliderDirection.LeftToRight, Centre, new Vector2(0f, 200f),
            new Vector2(520f, 14f));
        ScrollRect scroll = view.gameObject.AddComponent<ScrollRect>();
        scroll.viewport = viewport;
        scroll.content = content;
        scroll.horizontal = true;
        scroll.vertical = false;
        scroll.movementType = MovementType.Clamped;
        scroll.inertia = false;
        // The wheel would move the view behind the carousel's back; paging is by dragging, the bar or the keys.
        scroll.scrollSensitivity = 0f;
        scroll.horizontalScrollbar = bar;

        swipe carousel = content.gameObject.AddComponent<swipe>();
        carousel.scrollbar = bar.gameObject;
        CarouselFollow follow = content.gameObject.AddComponent<CarouselFollow>();
        follow.carousel = carousel;
        follow.scrollbar = bar;
        follow.wheelArea = t;

        Label(t, "Hint", "Drag the cards or turn the wheel; arrow keys and Enter play", Centre, new Vector2(0f, 236f), new Vector2(700f, 30f),
            UiTheme.SmallSize, TextAnchor.MiddleCenter, UiTheme.TextMuted);
        Button play = Button(t, "Play Button", "PLAY", BottomRight, new Vector2(-40f, -40f), new Vector2(240f, 70f), Weight.Primary,
            UiIcons.Play);

        LevelSelection selection = screen.AddComponent<LevelSelection>();
        selection.loadingScreen = shared.loading;
        selection.loadingFiller = shared.bars;
        selection.percentText = shared.labels;
        selection.levels = levels;
        selection.unplayable = unplayable;
        selection.unlockSprite = UiIcons.OpenCard;
        selection.levelSelcter = marker;
        selection.coinText = shared.coins;
        selection.backBtn = shared.back;

        for (int k = 0; k < levelCount; k++)
        {
            int level = k;
            Transform card = levels[k].transform;
            cards[k].onClick.AddPersistentListener(() => selection.OnLevelClick(level));
            // The highlight moves onto the card just pressed.
            cards[k].onClick.AddPersistentListener(() => marker.transform.SetParent(card, false));
            // A click chooses a card; Enter or the pad's A on it chooses and plays.
            cards[k].onSubmit.AddPersistentListener(selection.OnNext);
        }
        play.onClick.AddPersistentListener(selection.OnNext);
        screen.AddComponent<LevelCardFocus>().selection = selection;
        return selection;
    }
}
