/*
 * Runs the whole front end in a real 1280 by 720 window as one long test, moving from screen to
 * screen by calling the menu's own handlers instead of sending input. At each stop it lets some
 * frames pass, takes a shot that is also saved as a numbered picture, and compares chosen pixels
 * with the theme colours. The order matters, because each screen is reached from the one before
 * and the coins, robots and levels saved at the start decide what the later ones show. Preferences
 * go to a scratch folder that is deleted at the end, while the pictures are kept.
 */
using Crowbot.Game.Art;
using Crowbot.Game.Frontend;
using Crowbot.Game.Scenes;
using Crowbot.Platform.Core;
using Crowbot.Platform.Hosting;
using Crowbot.Platform.Rendering;
using Crowbot.Platform.Storage;
using Crowbot.Platform.UI;
using Xunit;

namespace Crowbot.Game.Tests.Frontend;

/// <summary>
/// Opens the real window, walks the splash and every menu screen and panel, reads pixels back where the menu's
/// colours must be, and saves each frame as a PNG (into the folder named by CROWBOT_SHOTS, else a scratch folder)
/// for a person to look at.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class MenuWindowTests : IDisposable
{
    /// <summary>
    /// A new folder name for each instance keeps the player's real preferences, and those of other
    /// runs, out of the test.
    /// </summary>
    private readonly string _prefs = Path.Combine(Path.GetTempPath(), "crowbot-menu-window", Guid.NewGuid().ToString("N"));
    /// <summary>
    /// A variable set to empty text counts as not set. The fallback folder is the same on every
    /// run, so the latest pictures are in a known place.
    /// </summary>
    private readonly string _shots = Environment.GetEnvironmentVariable("CROWBOT_SHOTS") is { Length: > 0 } dir
        ? dir
        : Path.Combine(Path.GetTempPath(), "crowbot-menu-shots");

    public MenuWindowTests()
    {
        // Statics outlive a single test, so they are reset both before this one and after it. The
        // store is then put in place before anything reads or writes a preference.
        GameTestBase.ResetStatics();
        Directory.CreateDirectory(_prefs);
        PlayerPrefs.Store = new PreferenceStore(_prefs);
        SplashScene.Register();
        MenuScene.Register();
        GameplayFixture.Ensure();
    }

    public void Dispose()
    {
        GameTestBase.ResetStatics();
        PlayerPrefs.Store = null;
        // A folder that cannot be deleted because of an IOException is left behind rather than
        // failing a test that has already finished; other exceptions still surface.
        try { Directory.Delete(_prefs, true); } catch (IOException) { }
    }

    /// <summary>
    /// Compares red, green and blue one by one and ignores alpha. The default tolerance of 0.08 is
    /// about 20 steps of 255.
    /// </summary>
    private static bool Near(Color a, Color b, float tolerance = 0.08f) =>
        MathF.Abs(a.r - b.r) <= tolerance && MathF.Abs(a.g - b.g) <= tolerance && MathF.Abs(a.b - b.b) <= tolerance;

    private ScreenCapture Shot(DesktopHost host, string name) => WindowFrames.Shot(host, _shots, name);

    /// <summary>
    /// The limit counts frames. Running out gives false, which the callers turn into a failed
    /// assertion.
    /// </summary>
    private static bool RunUntil(DesktopHost host, Func<bool> done, int frames = 600) => WindowFrames.RunUntil(host, done, frames);

    private static T Find<T>() where T : class => GameObject.FindObjectOfType<T>() ?? throw new InvalidOperationException(typeof(T).Name);

    /// <summary>
    /// Rectangles are in window pixels with fractions; the cast cuts the fraction off to get a
    /// whole pixel.
    /// </summary>
    private static Color At(ScreenCapture shot, System.Numerics.Vector2 p) => shot.GetPixel((int)p.X, (int)p.Y);

    [WindowFact]
    public void Every_menu_screen_draws_in_the_game_colours()
    {
        // The coins are for buying robot 1 and being refused robot 5. One finished level opens the
        // first two level cards and leaves the third locked, so the level screen shows both looks.
        PlayerPrefs.SetInt("LevelPoints", 1500);
        PlayerPrefs.SetInt("LevelsDone", 1);
        PlayerPrefs.SetInt("PlayerRobot2", 1);
        Directory.CreateDirectory(_shots);
        var host = GameWindow.Acquire(1280, 720);
        host.LoadScene(SplashScene.Name);
        host.RunFrames(40);
        ScreenCapture splash = Shot(host, "01-splash");
        // The point is at the left edge, halfway down, well away from whatever the splash draws in
        // its middle.
        Assert.True(Near(splash.GetPixel(5, 360), UiTheme.Backdrop), "the splash stands on the menu's backdrop colour");

        Assert.True(RunUntil(host, () => SceneManager.activeScene.name == MenuScene.Name));
        host.RunFrames(30);
        MainMenu menu = MainMenu.instance!;
        Button play = menu.transform.Find("Play Button")!.GetComponent<Button>()!;
        ScreenCapture main = Shot(host, "02-main-menu");
        Rect playRect = play.screenRect;
        Assert.True(Near(At(main, new(playRect.x + 14f, playRect.y + playRect.height * 0.5f)), UiTheme.Accent), "play is rooster red");
        Assert.Equal("1500", Find<MainMenu>().coinsText.text);
        // The build's version sits small in the bottom-right corner, inside the window, drawn lighter than the backdrop.
        Text version = menu.transform.Find(MenuMainScreen.VersionLabelName)!.GetComponent<Text>()!;
        Assert.Equal("v" + Application.versionLabel, version.text);
        Rect versionRect = version.screenRect;
        // The corner is taken as the right half and the lowest 120 pixels of the 1280 by 720
        // window, and the far edges must not pass the window's own.
        Assert.True(versionRect.x > 640f && versionRect.y > 600f && versionRect.x + versionRect.width <= 1280f &&
                    versionRect.y + versionRect.height <= 720f, "the version is in the bottom-right corner: " + versionRect);
        Assert.True(version.fontSize <= UiTheme.SmallSize, "the version is small");
        // A text with the right content and place could still draw nothing, so the pixels in its
        // rectangle are counted. One counts as light when its red is more than 0.3 above the
        // backdrop's, and more than 40 are needed.
        int lit = 0;
        for (int x = (int)versionRect.x; x < (int)(versionRect.x + versionRect.width); x++)
            for (int y = (int)versionRect.y; y < (int)(versionRect.y + versionRect.height); y++)
                if (main.GetPixel(x, y).r > UiTheme.Backdrop.r + 0.3f) lit++;
        Assert.True(lit > 40, "the version's letters are drawn (" + lit + " light pixels)");

        // The panel is reached through its parents and switched on directly, then off again so
        // that it does not cover the later shots.
        GameObject settings = Find<Canvas>().transform.Find("Panels")!.Find("Settings Panel")!.gameObject;
        settings.SetActive(true);
        host.RunFrames(2);
        Shot(host, "04-settings");
        settings.SetActive(false);

        // The exit question has to be cancelled before the menu can go on to the next screen.
        menu.OnBack();
        host.RunFrames(2);
        Shot(host, "05-exit-panel");
        menu.OnCancelExit();

        // Fifty frames stop partway through loading, while the loading screen is still up. The bar
        // fills from the left, so a point 10 pixels in is already red even when little is loaded.
        menu.OnNext();
        host.RunFrames(50);
        ScreenCapture loading = Shot(host, "06-loading");
        Assert.True(menu.loadingScreen.activeSelf);
        Rect bar = menu.loadingFiller[0].screenRect;
        Assert.True(Near(At(loading, new(bar.x + 10f, bar.center.Y)), UiTheme.Accent), "the loading bar fills in red from the left");
        // The next screen can exist while the loading screen still covers it, so both conditions
        // are needed before taking the next shot. The same wait follows each step below.
        Assert.True(RunUntil(host, () => GameObject.FindObjectOfType<ModeSelection>() is not null && !menu.loadingScreen.activeSelf));

        ModeSelection mode = Find<ModeSelection>();
        mode.OnModeClick(0);
        host.RunFrames(3);
        ScreenCapture modeShot = Shot(host, "07-mode");
        // The highlight is a child of the card, so its parent gives the card's rectangle. The
        // frame lies outside that, which is why the sample is taken 3 pixels above the top edge,
        // with a wider tolerance.
        Rect levelCard = mode.highLighter[0].transform.parent!.GetComponent<Image>()!.screenRect;
        Assert.True(Near(At(modeShot, new(levelCard.center.X, levelCard.y - 3f)), UiTheme.Highlight, 0.15f), "the chosen mode is framed in cyan");
        mode.OnNext();
        Assert.True(RunUntil(host, () => GameObject.FindObjectOfType<EnvSelection>() is not null && !menu.loadingScreen.activeSelf));

        EnvSelection env = Find<EnvSelection>();
        env.SelectedEnv(1);
        host.RunFrames(3);
        Shot(host, "08-environment");
        env.OnNext();
        Assert.True(RunUntil(host, () => GameObject.FindObjectOfType<CharacterSelection>() is not null && !menu.loadingScreen.activeSelf));

        CharacterSelection garage = Find<CharacterSelection>();
        host.RunFrames(20);
        ScreenCapture garageShot = Shot(host, "09-garage");
        // Anything but the backdrop colour near the middle of the window shows that something is
        // drawn there; the picture is left for a person to judge.
        Assert.False(Near(garageShot.GetPixel(640, 330), UiTheme.Backdrop), "the robot stands in the middle of the garage");
        garage.NextCharacter();
        host.RunFrames(20);
        Shot(host, "10-garage-locked-robot");
        garage.BuyRobot();
        host.RunFrames(2);
        Shot(host, "11-garage-confirm");
        garage.ConfirmPurchase();
        host.RunFrames(2);
        Shot(host, "12-garage-congratulations");
        // The congratulations must be closed before robot 5 is tried. Afterwards the refusal panel
        // is hidden and robot 0 chosen again, because the garage moves on only with an owned
        // robot.
        garage.OnCongratsPanelClick();
        garage.CharacterSelect(5);
        garage.BuyRobot();
        host.RunFrames(20);
        Shot(host, "13-garage-not-enough-coins");
        garage.notEnoughCoins.SetActive(false);
        garage.CharacterSelect(0);
        garage.OnNext();
        Assert.True(RunUntil(host, () => GameObject.FindObjectOfType<LevelSelection>() is not null && !menu.loadingScreen.activeSelf));

        LevelSelection levels = Find<LevelSelection>();
        host.RunFrames(30);
        ScreenCapture levelShot = Shot(host, "14-levels");
        Rect open = levels.levels[0].GetComponent<Image>()!.screenRect;
        Rect locked = levels.levels[2].GetComponent<Image>()!.screenRect;
        // The band runs along the top of the card, so the sample sits 5% down: 10 pixels on a card
        // 200 high.
        Assert.True(Near(At(levelShot, new(open.center.X, open.y + open.height * 0.05f)), UiTheme.Accent, 0.12f), "an open level has a red band");
        Color lockedPixel = At(levelShot, new(locked.x + 8f, locked.center.Y));
        // A locked card is grey and, not being pressable, dimmed by the disabled tint over the backdrop.
        Assert.True(MathF.Abs(lockedPixel.r - lockedPixel.b) < 0.12f && lockedPixel.r < 0.3f, "a locked level is dim grey, not lit");
        // Runs the button's click handlers directly, so no pointer is involved and the menu does
        // not switch to keyboard behaviour yet.
        levels.levels[1].GetComponent<Button>()!.onClick.Invoke();
        host.RunFrames(40);
        Shot(host, "15-levels-chosen");

        // Last, because from here on the menu treats the player as a keyboard player.
        EventSystem.Current.SetSelected(levels.levels[1].GetComponent<Button>());
        host.RunFrames(30);
        Shot(host, "16-levels-keyboard-focus");
    }
}
