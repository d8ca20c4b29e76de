using System.Numerics;
using Crowbot.Game.Art;
using Crowbot.Game.Frontend;
using Crowbot.Game.Presentation;
using Crowbot.Platform.Audio;
using Crowbot.Platform.Core;
using Crowbot.Platform.Rendering;
using Crowbot.Platform.UI;

namespace Crowbot.Game.Scenes;

/// <summary>
/// The menu scene, reached as "Menu" from the splash and as "Main Menu" from the end of a level. It holds the five
/// screens (main menu, mode, environment, garage, levels) in that order of moves, the header they share, the panels
/// over them, one loading screen for every move, the garage's 3D set, and the scene's audio director.
/// </summary>
public static class MenuScene
{
    public const string Name = "Menu";
    public const string Alias = "Main Menu";

    public static void Register()
    {
        SceneManager.RegisterScene(Name, Build);
        SceneManager.AddAlias(Alias, Name);
    }

    public static void Build(Scene scene)
    {
        RenderSettings.Reset();
        RenderSettings.ambientSkyColor = Color.Hex("#5A6E94");
        RenderSettings.ambientGroundColor = Color.Hex("#2A2230");
        MenuGarageSet.CreateCamera(null);
        var sun = new GameObject("Menu Light");
        sun.transform.rotation = Rotation.Euler(40f, 150f, 0f);
        Light light = sun.AddComponent<Light>();
        light.color = Color.Hex("#FFF1DE");
        light.intensity = 1.05f;
        var (garageSet, robots) = MenuGarageSet.Build(null);
        var (menuMusic, bgm) = BuildAudio();

        Canvas canvas = MenuWidgets.Canvas("Menu Canvas");
        canvas.gameObject.AddComponent<MenuFocus>();
        canvas.gameObject.AddComponent<BindingsFollower>();
        Transform c = canvas.transform;
        Transform screensLayer = UIBuilder.Node(c, "Screens").transform;
        Transform headerLayer = UIBuilder.Node(c, "Header Layer").transform;
        Transform panelsLayer = UIBuilder.Node(c, "Panels").transform;
        Transform loadingLayer = UIBuilder.Node(c, "Loading Layer").transform;
        // The screens, their header and the loading screen are laid out for 1280 x 720 canvas units: where a large
        // interface size leaves the canvas smaller they keep that layout, shrunk to the window. The panels over them
        // (questions, settings, help) are smaller and grow with the interface size until they too meet the edges.
        foreach (Transform layer in new[] { screensLayer, headerLayer, loadingLayer }) UIRect.Of(layer.gameObject).fitSize = MenuWidgets.ScreenRoom;
        var (header, back, backKey, coins) = MenuWidgets.Header(headerLayer);
        var (loading, bars, labels) = MenuWidgets.LoadingScreen(loadingLayer);
        var shared = new MenuShared
        {
            screens = screensLayer,
            panels = panelsLayer,
            header = header,
            back = back,
            backKey = backKey,
            coins = coins,
            loading = loading,
            bars = bars,
            labels = labels,
        };

        var (main, _, settingsButton) = MenuMainScreen.Build(shared, menuMusic, bgm, MenuLinks.LoadShipped());
        (string[] names, bool[] unplayable) levelCards = MenuLevelScreen.Cards();
        ModeSelection mode = MenuModeScreen.Build(shared, levelCards.names.Length);
        EnvSelection env = MenuEnvironmentScreen.Build(shared);
        CharacterSelection garage = MenuGarageScreen.Build(shared, garageSet, robots);
        LevelSelection levels = MenuLevelScreen.Build(shared, levelCards);
        MenuSettingsPanel.Build(shared, settingsButton);
        ScreenNoticeBar.Create();

        Link(main.gameObject, null, mode.gameObject);
        Link(mode.gameObject, main.gameObject, env.gameObject);
        Link(env.gameObject, mode.gameObject, garage.gameObject);
        Link(garage.gameObject, env.gameObject, levels.gameObject);
        Link(levels.gameObject, garage.gameObject, null);

        // The switcher shows the main menu when the scene starts and keeps the other screens hidden.
        MenuManager manager = c.gameObject.AddComponent<MenuManager>();
        manager.menuObjects = new[] { main.gameObject, mode.gameObject, env.gameObject, garage.gameObject, levels.gameObject };
        header.SetActive(false);
    }

    private static void Link(GameObject screen, GameObject? previous, GameObject? next)
    {
        Screens s = screen.GetComponent<Screens>()!;
        s.previousScreen = previous;
        s.nextScreen = next;
    }

    /// <summary>
    /// The audio director with its five sources. The menu music's source object and the background music's are the
    /// main menu's <c>main</c> and <c>sourcebgm</c>: showing one and hiding the other is the music switch.
    /// </summary>
    private static (GameObject menuMusic, GameObject bgm) BuildAudio()
    {
        var go = new GameObject("Audio");
        AudioHandler audio = go.AddComponent<AudioHandler>();
        audio.bgmSource = Source(go.transform, "Background Music", GameSounds.BackgroundMusic, loop: true);
        audio.clickSource = Source(go.transform, "Clicks", null, loop: false);
        audio.otherSource = Source(go.transform, "Other Sounds", null, loop: false);
        audio.voSource = Source(go.transform, "Voice", null, loop: false);
        audio.mainMenusource = Source(go.transform, "Menu Music", GameSounds.MenuMusic, loop: true);
        audio.normalClick = GameSounds.Get(GameSounds.NormalClick);
        audio.progressionClick = GameSounds.Get(GameSounds.ProgressionClick);
        audio.winClip = GameSounds.Get(GameSounds.Win);
        audio.failClip = GameSounds.Get(GameSounds.Loss);
        audio.pickUpClip = GameSounds.Get(GameSounds.PickUp);
        audio.enemyVos = GameSounds.EnemyVoiceLines();
        audio.bgmSource.gameObject.SetActive(false);
        AudioRouting.Route(audio);
        return (audio.mainMenusource.gameObject, audio.bgmSource.gameObject);
    }

    private static AudioSource Source(Transform parent, string name, string? clip, bool loop)
    {
        var go = new GameObject(name, parent);
        AudioSource s = go.AddComponent<AudioSource>();
        s.playOnAwake = false;
        s.loop = loop;
        s.spatialBlend = 0f;
        if (clip is not null) s.clip = GameSounds.Get(clip);
        return s;
    }
}
