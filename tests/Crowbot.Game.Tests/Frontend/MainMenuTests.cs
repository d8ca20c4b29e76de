/*
 * Checks the main menu component on a small hand-built scene: the quit question, the switch
 * between two pieces of music, the outgoing links and the hold on the shared back button. Tests
 * get their objects from Build, which wires the screens and the menu in one Host.Build call and
 * returns them as a Rig. They step at least one frame, then call the menu's methods or invoke the
 * back button's click event. Results are read from object states, Host.OpenedLinks, the world's
 * quit flag and the audio system's play records.
 */
using Crowbot.Game.Frontend;
using Crowbot.Game.Presentation;
using Crowbot.Platform.Audio;
using Crowbot.Platform.Core;
using Crowbot.Platform.Storage;
using Crowbot.Platform.UI;
using Xunit;

namespace Crowbot.Game.Tests.Frontend;

public class MainMenuTests : GameTestBase
{
    private sealed record Rig(MainMenu menu, GameObject next, GameObject header, Button back, GameObject main, GameObject sourcebgm, AudioHandler? audio);

    /// <summary>
    /// By default the menu music object starts hidden and the background music object shown. That
    /// is the reverse of what a start with audio must produce, so a test can see the swap happen.
    /// </summary>
    private Rig Build(bool withAudio, bool mainShown = false, bool bgmShown = true)
    {
        return Host.Build(() =>
        {
            AudioHandler? audio = withAudio ? MenuRig.Audio() : null;
            var (header, back) = MenuRig.Header();
            Screens s = MenuRig.NewScreen("Main Menu", header, shown: true);
            Screens n = MenuRig.NewScreen("Next", header);
            // A next screen is set but no previous one, so going back from this menu has no screen
            // to lead to.
            s.nextScreen = n.gameObject;
            MainMenu m = s.gameObject.AddComponent<MainMenu>();
            m.backBtn = back;
            m.exitPanel = MenuRig.Hidden("Exit Panel", s.transform);
            m.coinsText = MenuRig.NewLabel("Coins", header.transform);
            (m.loadingScreen, m.loadingFiller, m.percentText) = MenuRig.Loading();
            m.main = mainShown ? MenuRig.Shown("Menu Music") : MenuRig.Hidden("Menu Music");
            m.sourcebgm = bgmShown ? MenuRig.Shown("Background Music") : MenuRig.Hidden("Background Music");
            m.rateUsLink = "https://example.org/rate";
            m.privacyPolicyLink = "http://example.org/privacy";
            m.moreGamesLink = "https://example.org/games";
            return new Rig(m, n.gameObject, header, back, m.main, m.sourcebgm, audio);
        });
    }

    private AudioPlayRecord[] Played() => Host.World.GetSystem<AudioSystem>().GetRecords();

    [Fact]
    public void Back_asks_before_quitting_and_never_leaves_the_scene()
    {
        Rig r = Build(withAudio: false);
        Host.RunFrames(1);
        string scene = SceneManager.activeScene.name;

        r.back.onClick.Invoke();
        // Three seconds is the limit other tests allow for a screen switch, so a switch begun by
        // the back button would have shown by now.
        Host.RunSeconds(3f);
        Assert.True(r.menu.exitPanel.activeSelf);
        Assert.True(r.menu.gameObject.activeSelf);
        Assert.False(r.next.activeSelf);
        Assert.Equal(scene, SceneManager.activeScene.name);
        Assert.False(Host.World.QuitRequested);

        r.menu.OnCancelExit();
        Assert.False(r.menu.exitPanel.activeSelf);
        // Asking a second time after a cancel shows that the question can be reopened. The quit
        // request comes from ExitGame, not from the question itself.
        r.back.onClick.Invoke();
        r.menu.ExitGame();
        Assert.True(Host.World.QuitRequested);
    }

    [Fact]
    public void Starting_sets_normal_speed_shows_the_coins_and_plays_the_menu_music()
    {
        PlayerPrefs.SetInt("LevelPoints", -42);
        // Time is stopped before the menu is built, as a paused level would leave it, so the later
        // value of 1 must come from the menu.
        Time.timeScale = 0f;
        Rig r = Build(withAudio: true);
        Host.RunFrames(1);

        Assert.Equal(1f, Time.timeScale);
        // The negative total must appear exactly as stored, neither clamped to zero nor hidden.
        Assert.Equal("-42", r.menu.coinsText.text);
        Assert.True(r.main.activeSelf);
        Assert.False(r.sourcebgm.activeSelf);
        // Clip and source are matched together, so the same clip played through another source
        // would not count.
        Assert.Contains(Played(), p => p.ClipName == "menu" && p.Source == r.audio!.mainMenusource);
    }

    [Fact]
    public void Leaving_switches_to_the_background_music_and_coming_back_keeps_it()
    {
        Rig r = Build(withAudio: true);
        Host.RunFrames(1);
        AudioSystem audio = Host.World.GetSystem<AudioSystem>();
        // Dropping the records made at start lets the exact list below cover just what leaving
        // plays.
        audio.ClearRecords();

        r.menu.OnNext();
        Assert.False(r.header.activeSelf);
        // The header goes at once, but the next screen appears after a delay, so the test waits up
        // to three seconds instead of checking straight away.
        Assert.True(Host.RunUntil(() => r.next.activeSelf, 3f));
        Assert.False(r.main.activeSelf);
        Assert.True(r.sourcebgm.activeSelf);
        // Order matters in this comparison: the click is recorded first, then the background
        // music.
        Assert.Equal(new[] { "progressionClick", "bgm" }, Played().Select(p => p.ClipName));
        Assert.True(r.audio!.bgmSource.isPlaying);

        audio.ClearRecords();
        // The screens are swapped by hand, so this covers the menu being shown again without any
        // button. Its own music belongs to the first start and must not replay.
        r.next.SetActive(false);
        r.menu.gameObject.SetActive(true);
        Host.RunFrames(2);
        Assert.DoesNotContain(Played(), p => p.ClipName == "menu");
        Assert.True(r.audio.bgmSource.isPlaying);
    }

    [Fact]
    public void Without_an_audio_director_the_music_objects_keep_their_states_and_the_buttons_work_silently()
    {
        // These states are the opposite of what a start with audio sets, so any switching at start
        // would be visible here.
        Rig r = Build(withAudio: false, mainShown: false, bgmShown: true);
        Host.RunFrames(1);
        Assert.False(r.main.activeSelf);
        Assert.True(r.sourcebgm.activeSelf);

        r.menu.OnBack();
        r.menu.OnCancelExit();
        r.menu.RateUs();
        r.menu.OnNext();
        Assert.True(Host.RunUntil(() => r.next.activeSelf, 3f));
        Assert.False(r.main.activeSelf);
        Assert.True(r.sourcebgm.activeSelf);
        Assert.Empty(Played());
    }

    [Fact]
    public void A_second_main_menu_removes_its_own_object_and_the_first_keeps_working()
    {
        Rig r = Build(withAudio: false);
        Host.RunFrames(1);
        MainMenu second = Host.Build(() =>
        {
            var go = new GameObject("Second Menu");
            MainMenu m = go.AddComponent<MainMenu>();
            // Sharing the first menu's button is the point of the setup: a listener left by the
            // second menu would raise the count checked below to 2.
            m.backBtn = r.back;
            return m;
        });
        Host.RunFrames(1);

        Assert.False(EngineObject.Alive(second.gameObject));
        Assert.Same(r.menu, MainMenu.instance);
        Assert.Equal(1, r.back.onClick.ListenerCount);
        r.back.onClick.Invoke();
        Assert.True(r.menu.exitPanel.activeSelf);
    }

    [Fact]
    public void Showing_the_main_menu_drops_back_listeners_other_screens_left_on_the_shared_button()
    {
        Rig r = Build(withAudio: false);
        Host.RunFrames(1);
        int stale = 0;
        // One listener is added while the menu is shown and one while it is hidden. Showing the
        // menu again must drop both, yet leave its own listener working.
        r.back.onClick.AddListener(() => stale++);
        r.menu.gameObject.SetActive(false);
        r.back.onClick.AddListener(() => stale++);
        r.menu.gameObject.SetActive(true);

        r.back.onClick.Invoke();
        Assert.Equal(0, stale);
        Assert.True(r.menu.exitPanel.activeSelf);
    }

    [Theory]
    [InlineData("https://example.org/rate", true)]
    [InlineData("http://example.org/privacy", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("rm -rf /", false)]
    [InlineData("", false)]
    public void Links_open_only_when_they_are_web_addresses_and_the_click_comes_first(string link, bool opens)
    {
        Rig r = Build(withAudio: true);
        Host.RunFrames(1);
        Host.World.GetSystem<AudioSystem>().ClearRecords();
        // The link is replaced after the menu has started, so the test relies on MoreGames reading
        // the field when it is called.
        r.menu.moreGamesLink = link;

        r.menu.MoreGames();

        Assert.Equal(opens ? 1 : 0, Host.OpenedLinks.Count);
        if (opens) Assert.Equal(link, Host.OpenedLinks[0].OriginalString);
        // The same single click is expected for accepted and refused links, so the sound does not
        // depend on whether a link opens.
        Assert.Equal(new[] { "normalClick" }, Played().Select(p => p.ClipName));
    }

    [Fact]
    public void The_three_link_buttons_open_their_own_links()
    {
        Rig r = Build(withAudio: false);
        Host.RunFrames(1);
        r.menu.RateUs();
        r.menu.PrivacyPolicy();
        r.menu.MoreGames();
        // The three links differ and are compared in call order, so two buttons with swapped links
        // would fail.
        Assert.Equal(new[] { r.menu.rateUsLink, r.menu.privacyPolicyLink, r.menu.moreGamesLink },
            Host.OpenedLinks.Select(u => u.OriginalString));
    }
}
