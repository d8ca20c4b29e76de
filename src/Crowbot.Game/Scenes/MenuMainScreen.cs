using System.Numerics;
using Crowbot.Game.Art;
using Crowbot.Game.Frontend;
using Crowbot.Platform.Core;
using Crowbot.Platform.Input;
using Crowbot.Platform.Rendering;
using Crowbot.Platform.UI;
using static Crowbot.Game.Scenes.MenuWidgets;

namespace Crowbot.Game.Scenes;

/// <summary>
/// The main menu: the game's name, play, settings, help, credits and quit, the row of links and the privacy panel, and
/// a robot turning on a stand at the right. The quit confirmation and the help, credits and privacy panels are built
/// here too (the main menu owns them). The links' addresses come from the links file; one without an address has no
/// button.
/// </summary>
internal static class MenuMainScreen
{
    public const string VersionLabelName = "Version";

    public static (MainMenu menu, Button play, Button settings) Build(MenuShared shared, GameObject? main, GameObject? sourcebgm,
        MenuLinks links)
    {
        GameObject screen = Screen(shared.screens, "Main Menu");
        Transform t = screen.transform;
        Screens screens = screen.AddComponent<Screens>();
        screens.header = shared.header;

        // The left half darkens towards the edge so the buttons read over the showroom behind.
        Image shade = UIBuilder.Image(t, "Shade", TopLeft, Vector2.Zero, new Vector2(640f, 720f), UiTheme.Backdrop.WithAlpha(0.82f));
        UIRect sr = UIRect.Of(shade.gameObject);
        sr.anchorMin = Vector2.Zero;
        sr.anchorMax = new Vector2(0.5f, 1f);
        sr.sizeDelta = Vector2.Zero;
        shade.raycastTarget = false;

        Text name = Label(t, "Game Name", "CROWBOT", TopLeft, new Vector2(80f, 130f), new Vector2(560f, 110f), 96f, TextAnchor.MiddleLeft);
        name.fontStyle = FontStyle.Bold;
        name.shadowColor = UiTheme.Accent.WithAlpha(0.6f);
        name.shadowOffset = new Vector2(0f, 6f);
        Label(t, "Tagline", "ROBOT ROOSTER RAMPAGE", TopLeft, new Vector2(84f, 238f), new Vector2(560f, 36f), UiTheme.BodySize,
            TextAnchor.MiddleLeft, UiTheme.Gold);

        Button play = Button(t, "Play Button", "PLAY", TopLeft, new Vector2(80f, 300f), new Vector2(340f, 76f), Weight.Primary,
            UiIcons.Play, 34f);
        Button settings = Button(t, "Settings Button", "SETTINGS", TopLeft, new Vector2(80f, 392f), new Vector2(340f, 58f),
            Weight.Normal, UiIcons.Gear);
        Button help = Button(t, "Help Button", "HELP", TopLeft, new Vector2(80f, 464f), new Vector2(164f, 58f), Weight.Normal);
        Button credits = Button(t, "Credits Button", "CREDITS", TopLeft, new Vector2(256f, 464f), new Vector2(164f, 58f), Weight.Normal);
        Button quit = Button(t, "Quit Button", "QUIT", TopLeft, new Vector2(80f, 536f), new Vector2(340f, 58f), Weight.Normal,
            UiIcons.Power);

        Button rate = Button(t, "Rate Us Button", "RATE US", BottomLeft, new Vector2(80f, -40f), new Vector2(160f, 46f),
            Weight.Normal, null, UiTheme.SmallSize);
        Button more = Button(t, "More Games Button", "MORE GAMES", BottomLeft, new Vector2(252f, -40f), new Vector2(190f, 46f),
            Weight.Normal, null, UiTheme.SmallSize);
        Button privacy = Button(t, "Privacy Button", "PRIVACY", BottomLeft, new Vector2(454f, -40f), new Vector2(150f, 46f),
            Weight.Normal, null, UiTheme.SmallSize);

        BuildShowcase(t);

        // Which build this is, for a player's report: small and quiet in the corner.
        Label(t, VersionLabelName, "v" + Application.versionLabel, BottomRight, new Vector2(-24f, -12f), new Vector2(420f, 28f),
            UiTheme.SmallSize, TextAnchor.MiddleRight, UiTheme.TextMuted);

        MainMenu menu = screen.AddComponent<MainMenu>();
        menu.loadingScreen = shared.loading;
        menu.loadingFiller = shared.bars;
        menu.percentText = shared.labels;
        menu.coinsText = shared.coins;
        menu.backBtn = shared.back;
        menu.main = main;
        menu.sourcebgm = sourcebgm;
        menu.rateUsLink = links.rateUs;
        menu.privacyPolicyLink = links.privacyPolicy;
        menu.moreGamesLink = links.moreGames;

        play.onClick.AddPersistentListener(menu.OnNext);
        quit.onClick.AddPersistentListener(menu.OnBack);
        rate.onClick.AddPersistentListener(menu.RateUs);
        more.onClick.AddPersistentListener(menu.MoreGames);
        LinkButtons row = screen.AddComponent<LinkButtons>();
        row.menu = menu;
        row.rateUs = rate;
        row.moreGames = more;
        row.privacy = privacy;
        row.above = quit;
        // The half-width pair sits between SETTINGS and QUIT; the nearest-ahead rule alone would step over it.
        settings.selectOnDown = help;
        help.selectOnUp = credits.selectOnUp = settings;
        help.selectOnDown = credits.selectOnDown = quit;
        quit.selectOnUp = help;

        // The reading panels: over the menu, with the menu's back key quiet while one shows, Escape closing it.
        var quiet = new Behaviour[] { shared.backKey };
        InfoPanel privacyPanel = PrivacyPanel.Build(shared.panels, quiet, links.privacyPolicy, menu.PrivacyPolicy);
        InfoPanel helpPanel = HelpPanel.Build(shared.panels, quiet);
        InfoPanel creditsPanel = CreditsPanel.Build(shared.panels, quiet);
        Opens(privacy, privacyPanel);
        Opens(help, helpPanel);
        Opens(credits, creditsPanel);

        menu.exitPanel = BuildExitPanel(shared, menu);
        ScreenFocus focus = screen.AddComponent<ScreenFocus>();
        focus.first = play;
        focus.forward = play;
        return (menu, play, settings);
    }

    private static void Opens(Button button, InfoPanel panel)
    {
        GameObject root = panel.gameObject;
        button.onClick.AddPersistentListener(() => root.SetActive(true));
        button.onClick.AddPersistentListener(SettingsPage.Click);
    }

    // A robot on a small lit stand to the right of the buttons; it lives under the screen so it shows only here.
    // The menu camera looks down -Z, so the right of the screen is -X.
    private static void BuildShowcase(Transform screen)
    {
        var stage = new GameObject("Showcase", screen);
        // Sets the world position rather than the local one, so the stage stands at this spot in
        // the 3D scene whatever the position of the UI screen it hangs under.
        stage.transform.position = new Vector3(-2.3f, 0f, 0f);
        var stand = new GameObject("Stand", stage.transform);
        // Half the stand's height of 0.24, so that it rests on y = 0 with its top at 0.24.
        stand.transform.localPosition = new Vector3(0f, 0.12f, 0f);
        stand.AddComponent<MeshFilter>().sharedMesh = MeshPrimitives.Cylinder(1.1f, 0.24f, 28);
        stand.AddComponent<MeshRenderer>().sharedMaterial = new Material(ShaderKind.Lit, Color.Hex("#2A3347"));
        var ring = new GameObject("Ring", stage.transform);
        // The ring spans 0.04 to 0.12, well below the stand's top, and its radius of 1.2 lets it
        // stick out 0.1 beyond the stand.
        ring.transform.localPosition = new Vector3(0f, 0.08f, 0f);
        ring.AddComponent<MeshFilter>().sharedMesh = MeshPrimitives.Cylinder(1.2f, 0.08f, 28);
        ring.AddComponent<MeshRenderer>().sharedMaterial = new Material(ShaderKind.Unlit, new Color(0.9f, 0.27f, 0.17f));
        var turntable = new GameObject("Turntable", stage.transform);
        // Level with the top of the stand, so it must follow any change to the stand's height.
        turntable.transform.localPosition = new Vector3(0f, 0.24f, 0f);
        turntable.transform.localScale = new Vector3(0.78f);
        // Negative, so this robot turns the opposite way to the garage's stand, which uses 35.
        turntable.AddComponent<UiTurntable>().degreesPerSecond = -25f;
        UiRobotPreview.Create(1, turntable.transform);
        var glow = new GameObject("Glow", stage.transform);
        glow.transform.localPosition = new Vector3(0.5f, 2.6f, 1.8f);
        Light l = glow.AddComponent<Light>();
        l.type = LightType.Point;
        l.color = Color.Hex("#FFB48A");
        l.intensity = 1.4f;
        l.range = 6f;
    }

    private static GameObject BuildExitPanel(MenuShared shared, MainMenu menu)
    {
        var (root, window) = Modal(shared.panels, "Exit Panel", "QUIT CROWBOT?", "Your coins, robots and unlocked levels are saved.",
            new Vector2(560f, 300f));
        Button yes = Button(window, "Yes Button", "QUIT", Bottom, new Vector2(-120f, -30f), new Vector2(200f, 60f), Weight.Primary);
        Button no = Button(window, "No Button", "STAY", Bottom, new Vector2(120f, -30f), new Vector2(200f, 60f));
        Bind(no, Key.Escape, showKey: true, GamepadButton.East);
        yes.onClick.AddPersistentListener(menu.ExitGame);
        no.onClick.AddPersistentListener(menu.OnCancelExit);
        ModalPanel modal = root.AddComponent<ModalPanel>();
        // The selection starts on STAY, so confirming at once does not quit.
        modal.defaultSelection = no;
        // Escape presses STAY here, so the header's back key is listed for suspension and does not
        // act on the same press.
        modal.suspended = new Behaviour[] { shared.backKey };
        return root;
    }
}
