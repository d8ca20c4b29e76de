/*
 * Runs the menu screens on a headless host and checks what the player would see: which objects are
 * active, what a label says, which listeners a back button holds and which clicks sound. Each test
 * builds its object tree inside Host.Build, mostly from MenuRig parts, and wires only the fields
 * it needs. The host is then stepped by hand, since starting components and moving between screens
 * take frames. A move is waited for with RunUntil and a three second limit, so a move that never
 * ends fails the test instead of hanging it.
 */
using Crowbot.Game.Frontend;
using Crowbot.Game.Level;
using Crowbot.Platform.Audio;
using Crowbot.Platform.Core;
using Crowbot.Platform.Storage;
using Crowbot.Platform.UI;
using Xunit;

namespace Crowbot.Game.Tests.Frontend;

public class ScreenNavigationTests : GameTestBase
{
    [Fact]
    public void Showing_a_screen_puts_every_part_back_to_its_default_and_shows_the_header_every_time()
    {
        var (screen, hiddenPart, shownPart, header) = Host.Build(() =>
        {
            var (header, _) = MenuRig.Header();
            Screens s = MenuRig.NewScreen("Screen", header);
            // Both parts begin in the state opposite to the one recorded for them in screenData
            // below.
            var hidden = MenuRig.Shown("Hidden By Default", s.transform);
            var shown = MenuRig.Hidden("Shown By Default", s.transform);
            s.screenData.Add(new ScreenData(hidden, ScreenStatus.disabled));
            s.screenData.Add(new ScreenData(shown, ScreenStatus.enabled));
            return (s, hidden, shown, header);
        });

        // Three rounds prove that the reset belongs to every showing; a reset done only at the
        // first activation would fail in the second round.
        for (int show = 0; show < 3; show++)
        {
            // The player leaves with the parts the other way round and the header hidden by the move.
            hiddenPart.SetActive(true);
            shownPart.SetActive(false);
            header.SetActive(false);
            // Switching the object off and on again is what counts as a new showing, and it comes
            // after the parts are disturbed so that the reset has something to undo.
            screen.gameObject.SetActive(false);
            screen.gameObject.SetActive(true);
            Host.RunFrames(1);

            Assert.False(hiddenPart.activeSelf);
            Assert.True(shownPart.activeSelf);
            Assert.True(header.activeSelf);
        }
    }

    [Fact]
    public void A_screen_tolerates_missing_parts_and_no_header()
    {
        Screens screen = Host.Build(() =>
        {
            Screens s = MenuRig.NewScreen("Screen", null);
            // An entry with nothing assigned and then a null entry: showing the screen has to step
            // over both, as well as over the null header passed above.
            s.screenData.Add(new ScreenData());
            s.screenData.Add(null!);
            return s;
        });
        screen.gameObject.SetActive(true);
        Host.RunFrames(1);
        Assert.True(screen.gameObject.activeInHierarchy);
    }

    [Fact]
    public void The_menu_switcher_shows_the_first_object_when_it_starts_and_any_one_after()
    {
        var (manager, objects) = Host.Build(() =>
        {
            // A starts hidden while B and C start shown, so the first assertion holds only if
            // starting both shows the first object and hides the others.
            var objects = new[] { MenuRig.Hidden("A"), MenuRig.Shown("B"), MenuRig.Shown("C") };
            var m = new GameObject("Menus").AddComponent<MenuManager>();
            m.menuObjects = objects;
            return (m, objects);
        });
        Host.RunFrames(1);
        Assert.Equal(new[] { true, false, false }, objects.Select(o => o.activeSelf));

        // The result is read without running a frame, so the switch has to be complete when
        // LoadMenu returns.
        manager.LoadMenu(2);
        Assert.Equal(new[] { false, false, true }, objects.Select(o => o.activeSelf));
    }

    /// <summary>
    /// The values are one below the first index, one equal to the length of the three-item list
    /// (the last valid index is 2), and the largest int, which would wrap round if a check added
    /// one to it.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(3)]
    [InlineData(int.MaxValue)]
    public void The_menu_switcher_logs_an_index_outside_its_list_and_changes_nothing(int index)
    {
        var (manager, objects) = Host.Build(() =>
        {
            var objects = new[] { MenuRig.Shown("A"), MenuRig.Shown("B"), MenuRig.Shown("C") };
            var m = new GameObject("Menus").AddComponent<MenuManager>();
            m.menuObjects = objects;
            return (m, objects);
        });
        Host.RunFrames(1);
        // Menu 1 is chosen because starting selects menu 0: if a bad index fell back to the first
        // menu, A would light up and the test would notice. The log is cleared afterwards so that
        // the count covers the rejected call alone.
        manager.LoadMenu(1);
        Log.Clear();

        manager.LoadMenu(index);

        Assert.Equal(new[] { false, true, false }, objects.Select(o => o.activeSelf));
        Assert.Equal(1, Log.Count("there is no menu"));
    }

    /// <summary>
    /// Menus and gameplay reach the same saved values through separate constants. If one side were
    /// renamed alone, it would read a key that the other does not write, and progress would seem
    /// lost.
    /// </summary>
    [Fact]
    public void The_menu_keys_are_the_ones_the_gameplay_scene_uses()
    {
        Assert.Equal(MenuKeys.LevelPoints, PlayerPrefManager.levelScore);
        Assert.Equal(MenuKeys.LevelsDone, PlayerPrefManager.levelComplete);
        Assert.Equal(MenuKeys.CurrentLevel, PlayerPrefManager.CurrentLevel);
    }

    [Fact]
    public void A_coin_label_keeps_the_balance_read_when_its_screen_first_started()
    {
        // The balance has to be stored before the screen is built and started, because that first
        // start is when the label takes its text.
        PlayerPrefs.SetInt("LevelPoints", 120);
        var (mode, label) = Host.Build(() =>
        {
            var (header, back) = MenuRig.Header();
            Screens s = MenuRig.NewScreen("Mode", header, shown: true);
            ModeSelection m = s.gameObject.AddComponent<ModeSelection>();
            m.backBtn = back;
            m.coinText = MenuRig.NewLabel("Coins", header.transform);
            (m.loadingScreen, m.loadingFiller, m.percentText) = MenuRig.Loading();
            return (m, m.coinText);
        });
        Host.RunFrames(1);
        Assert.Equal("120", label.text);

        // A new balance followed by a hide and a show must leave 120 in place, which ties the read
        // to the first start and not to each showing.
        PlayerPrefs.SetInt("LevelPoints", 999);
        mode.gameObject.SetActive(false);
        mode.gameObject.SetActive(true);
        Host.RunFrames(1);
        Assert.Equal("120", label.text);
    }

    [Fact]
    public void Screens_sharing_one_back_button_each_answer_it_only_while_shown()
    {
        var (mode, env, back, persistentCalls) = Host.Build(() =>
        {
            var (header, back) = MenuRig.Header();
            // A one-element array is shared between the listener and the test; a plain int
            // returned in the tuple would be a copy stuck at zero.
            int[] calls = { 0 };
            back.onClick.AddPersistentListener(() => calls[0]++);
            Screens ms = MenuRig.NewScreen("Mode", header, shown: true);
            Screens es = MenuRig.NewScreen("Env", header);
            ms.nextScreen = es.gameObject;
            es.previousScreen = ms.gameObject;
            ModeSelection m = ms.gameObject.AddComponent<ModeSelection>();
            m.backBtn = back;
            (m.loadingScreen, m.loadingFiller, m.percentText) = MenuRig.Loading();
            EnvSelection e = es.gameObject.AddComponent<EnvSelection>();
            e.backBtn = back;
            (e.loadingPanel, e.loadingImage, e.percentageTxt) = MenuRig.Loading();
            return (m, e, back, calls);
        });
        Host.RunFrames(1);
        // The two are the persistent listener and the one of the shown Mode screen; Env is still
        // hidden and has added none. The count stays at two after each move because the leaving
        // screen takes its listener away as the arriving one adds its own.
        Assert.Equal(2, back.onClick.ListenerCount);

        mode.OnNext();
        Assert.True(Host.RunUntil(() => env.gameObject.activeSelf, 3f));
        Assert.Equal(2, back.onClick.ListenerCount);

        // One press must bring Mode back and run the persistent listener once. If the hidden Mode
        // screen still listened, it would answer the same press.
        back.onClick.Invoke();
        Assert.True(Host.RunUntil(() => mode.gameObject.activeSelf, 3f));
        Assert.False(env.gameObject.activeSelf);
        Assert.Equal(1, persistentCalls[0]);
        Assert.Equal(2, back.onClick.ListenerCount);
    }

    [Fact]
    public void The_environment_screen_removes_only_its_own_back_listener_when_it_hides()
    {
        var (env, back) = Host.Build(() =>
        {
            var (header, back) = MenuRig.Header();
            Screens es = MenuRig.NewScreen("Env", header, shown: true);
            EnvSelection e = es.gameObject.AddComponent<EnvSelection>();
            e.backBtn = back;
            (e.loadingPanel, e.loadingImage, e.percentageTxt) = MenuRig.Loading();
            return (e, back);
        });
        Host.RunFrames(1);
        Action other = () => { };
        back.onClick.AddListener(other);
        Assert.Equal(2, back.onClick.ListenerCount);

        env.gameObject.SetActive(false);

        Assert.Equal(1, back.onClick.ListenerCount);
        // Removing the test's own listener brings the count to zero only if it was the one left.
        // Had the screen removed the wrong listener on hiding, this call would find nothing to
        // remove and the count would stay at one.
        back.onClick.RemoveListener(other);
        Assert.Equal(0, back.onClick.ListenerCount);
    }

    [Fact]
    public void A_second_press_while_a_move_is_under_way_starts_nothing_more()
    {
        var (mode, next) = Host.Build(() =>
        {
            MenuRig.Audio();
            var (header, back) = MenuRig.Header();
            Screens ms = MenuRig.NewScreen("Mode", header, shown: true);
            Screens ns = MenuRig.NewScreen("Next", header);
            ms.nextScreen = ns.gameObject;
            // A previous screen is supplied so that OnBack has a real target; otherwise its having
            // no effect would not show that the move under way blocked it.
            ms.previousScreen = MenuRig.Hidden("Previous");
            ModeSelection m = ms.gameObject.AddComponent<ModeSelection>();
            m.backBtn = back;
            (m.loadingScreen, m.loadingFiller, m.percentText) = MenuRig.Loading();
            return (m, ns.gameObject);
        });
        Host.RunFrames(1);
        AudioSystem audio = Host.World.GetSystem<AudioSystem>();
        audio.ClearRecords();

        mode.OnNext();
        // Twenty frames of 1/64 s are about 0.31 s, which puts the next two calls inside the move
        // that OnNext began.
        Host.RunFrames(20);
        mode.OnNext();
        mode.OnBack();
        Assert.True(Host.RunUntil(() => next.activeSelf, 3f));
        // About three more seconds pass so that a second move or a step back, if one had been
        // started, would have time to show in the final state.
        Host.RunFrames(200);

        // Three calls leave a single click on record, so the two ignored ones stop before they
        // play their sound.
        Assert.Equal(new[] { "progressionClick" }, audio.GetRecords().Select(r => r.ClipName));
        Assert.True(next.activeSelf);
        Assert.False(mode.gameObject.activeSelf);
        Assert.Equal(0, Log.Count("missing"));
    }
}
