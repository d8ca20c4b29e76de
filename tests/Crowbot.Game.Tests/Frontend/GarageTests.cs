/*
 * Drives the CharacterSelection screen through its public methods and checks the robot on show,
 * the labels, the panels, and the coins and ownership kept in PlayerPrefs. Tests that need coins
 * or owned robots save them before Build, which assembles a fresh screen; one frame then runs
 * before the test pages, buys or leaves. A purchase takes two calls in order: BuyRobot opens an
 * offer or refuses, and ConfirmPurchase pays for an open offer. The chosen robot number is static,
 * so it outlives a single screen, and several tests check when it is reset and when it is kept.
 */
using Crowbot.Game.Frontend;
using Crowbot.Platform.Audio;
using Crowbot.Platform.Core;
using Crowbot.Platform.Storage;
using Crowbot.Platform.UI;
using Xunit;

namespace Crowbot.Game.Tests.Frontend;

public class GarageTests : GameTestBase
{
    /// <summary>
    /// Robot 0 is owned from the start and has no entry here, so robot n costs Prices[n - 1]: robot
    /// 1 costs 500, robot 2 costs 1200 and robot 3 costs 3000.
    /// </summary>
    private static readonly int[] Prices = { 500, 1200, 3000 };

    /// <summary>
    /// Here forward is the Button on the object the garage holds as nextButton, kept so that a test
    /// can read interactable. The set is the parent of the robots and is switched on and off apart
    /// from the screen.
    /// </summary>
    private sealed record Rig(CharacterSelection garage, Screens screen, GameObject header, Button forward, GameObject set);

    /// <summary>
    /// Wires one garage screen between a next and a previous screen. Saved values a test depends on
    /// must be written before this call, as the screen is active by default.
    /// </summary>
    private Rig Build(bool shown = true) => Host.Build(() =>
    {
        MenuRig.Audio();
        var (header, back) = MenuRig.Header();
        Screens s = MenuRig.NewScreen("Garage", header, shown);
        s.nextScreen = MenuRig.Hidden("Levels");
        s.previousScreen = MenuRig.Hidden("Environment");
        CharacterSelection g = s.gameObject.AddComponent<CharacterSelection>();
        g.backBtn = back;
        // The three panels start hidden, so a panel found active later was opened by the garage.
        g.confirmPanel = MenuRig.Hidden("Confirm", s.transform);
        g.notEnoughCoins = MenuRig.Hidden("Not Enough", s.transform);
        g.congratsPanel = MenuRig.Hidden("Congrats", s.transform);
        (g.loadingScreen, g.loadingFiller, g.percentText) = MenuRig.Loading();
        g.characterPrice = MenuRig.NewLabel("Price", s.transform);
        g.coinsText = MenuRig.NewLabel("Coins", header.transform);
        g.garage = MenuRig.Hidden("Garage Set");
        // Four robots against three prices, because robot 0 needs none. Being children of the set,
        // they still keep their own active flags, which Shown reads.
        g.playerContainer = Enumerable.Range(0, 4).Select(i => MenuRig.Shown("Robot " + i, g.garage.transform)).ToArray();
        g.priceText = Enumerable.Range(0, 4).Select(i => MenuRig.NewLabel("Price " + i, s.transform)).ToArray();
        // A copy, so that a change to one garage's array cannot reach the shared static prices of
        // other tests.
        g.robotPrices = (int[])Prices.Clone();
        Button forward = MenuRig.NewButton("Next", s.transform);
        g.nextButton = forward.gameObject;
        g.buyButton = MenuRig.Shown("Buy", s.transform);
        return new Rig(g, s, header, forward, g.garage);
    });

    /// <summary>
    /// Finds the robot on show from the active flags instead of trusting characerNo. Assert.Single
    /// fails the test when no robot or more than one is active, so each use also checks that
    /// exactly one is shown.
    /// </summary>
    private static int Shown(CharacterSelection g)
    {
        int[] on = Enumerable.Range(0, g.playerContainer.Length).Where(i => g.playerContainer[i].activeSelf).ToArray();
        return Assert.Single(on);
    }

    private static string[] Labels(CharacterSelection g) => g.priceText.Select(t => t.text).ToArray();

    /// <summary>
    /// Starts with robot 3 chosen to prove that showing the screen resets the static choice. Owning
    /// robot 2 but not robot 1 gives mixed labels, which ties each label to its own robot and
    /// price.
    /// </summary>
    [Fact]
    public void Showing_the_garage_starts_at_robot_0_with_the_set_the_prices_and_the_coins()
    {
        PlayerPrefs.SetInt("LevelPoints", 750);
        PlayerPrefs.SetInt("PlayerRobot2", 1);
        CharacterSelection.characerNo = 3;
        Rig r = Build();
        Host.RunFrames(1);

        Assert.Equal(0, CharacterSelection.characerNo);
        Assert.Equal(0, Shown(r.garage));
        Assert.True(r.set.activeSelf);
        Assert.True(r.forward.interactable);
        Assert.False(r.garage.buyButton.activeSelf);
        Assert.Equal(new[] { "UNLOCKED", "500", "UNLOCKED", "3000" }, Labels(r.garage));
        Assert.Equal("750", r.garage.coinsText.text);
        Assert.Equal(SleepTimeout.NeverSleep, Screen.sleepTimeout);
    }

    /// <summary>
    /// Nothing is saved here, so robot 1 counts as not owned. One page forward from robot 0 reaches
    /// it.
    /// </summary>
    [Fact]
    public void An_unowned_robot_locks_forward_and_offers_the_buy_button_with_its_price()
    {
        Rig r = Build();
        Host.RunFrames(1);
        r.garage.NextCharacter();

        Assert.Equal(1, Shown(r.garage));
        Assert.False(r.forward.interactable);
        Assert.True(r.garage.buyButton.activeSelf);
        Assert.Equal("500", r.garage.priceText[1].text);
    }

    /// <summary>
    /// With four robots, one step back from 0 gives 3, and one step on from 3 gives 0. The number
    /// and the visible robot are checked together because they could drift apart.
    /// </summary>
    [Fact]
    public void Paging_wraps_around_both_ways()
    {
        Rig r = Build();
        Host.RunFrames(1);

        r.garage.PreviousCharacter();
        Assert.Equal(3, CharacterSelection.characerNo);
        Assert.Equal(3, Shown(r.garage));

        r.garage.NextCharacter();
        Assert.Equal(0, CharacterSelection.characerNo);
        Assert.Equal(0, Shown(r.garage));
    }

    [Fact]
    public void Choosing_a_robot_directly_plays_a_voice_line_then_the_click()
    {
        Rig r = Build();
        Host.RunFrames(1);
        AudioSystem audio = Host.World.GetSystem<AudioSystem>();
        // Drops sounds recorded while the screen was opening, so the two clips counted below come
        // from CharacterSelect alone.
        audio.ClearRecords();

        r.garage.CharacterSelect(2);

        Assert.Equal(2, Shown(r.garage));
        string[] played = audio.GetRecords().Select(p => p.ClipName).ToArray();
        Assert.Equal(2, played.Length);
        Assert.StartsWith("vo", played[0], StringComparison.Ordinal);
        Assert.Equal("normalClick", played[1]);
    }

    /// <summary>
    /// The boundary case: 1200 coins against a price of 1200 leaves 0, so the price check must
    /// accept equality. Robot 2 is reached directly, and its price is the second entry.
    /// </summary>
    [Fact]
    public void A_balance_equal_to_the_price_buys_the_robot_and_leaves_0()
    {
        PlayerPrefs.SetInt("LevelPoints", 1200);
        Rig r = Build();
        Host.RunFrames(1);
        r.garage.CharacterSelect(2);

        r.garage.BuyRobot();
        Assert.True(r.garage.confirmPanel.activeSelf);
        Assert.False(r.garage.notEnoughCoins.activeSelf);
        r.garage.ConfirmPurchase();

        Assert.Equal(0, PlayerPrefs.GetInt("LevelPoints"));
        Assert.Equal(1, PlayerPrefs.GetInt("PlayerRobot2"));
        Assert.Equal("UNLOCKED", r.garage.priceText[2].text);
        Assert.False(r.garage.buyButton.activeSelf);
        Assert.True(r.forward.interactable);
        Assert.Equal("0", r.garage.coinsText.text);
        // Confirming swaps one panel for the other, and the congratulations panel stays until it
        // is clicked.
        Assert.False(r.garage.confirmPanel.activeSelf);
        Assert.True(r.garage.congratsPanel.activeSelf);
        Assert.Equal("", r.garage.characterPrice!.text);

        r.garage.OnCongratsPanelClick();
        Assert.False(r.garage.congratsPanel.activeSelf);
    }

    /// <summary>
    /// Robot 1 costs 500, so 499 is one coin short. The lowest int guards against a check done by
    /// subtraction: int.MinValue - 500 wraps to a large positive number and would pass as enough.
    /// </summary>
    [Theory]
    [InlineData(499)]
    [InlineData(0)]
    [InlineData(-1000)]
    [InlineData(int.MinValue)]
    public void A_balance_below_the_price_is_refused_and_shown_as_it_is(int balance)
    {
        PlayerPrefs.SetInt("LevelPoints", balance);
        Rig r = Build();
        Host.RunFrames(1);
        r.garage.NextCharacter();

        r.garage.BuyRobot();
        // Confirming after a refusal must change nothing, since no offer was opened.
        r.garage.ConfirmPurchase();

        Assert.True(r.garage.notEnoughCoins.activeSelf);
        Assert.False(r.garage.confirmPanel.activeSelf);
        Assert.Equal(balance, PlayerPrefs.GetInt("LevelPoints"));
        Assert.Equal(0, PlayerPrefs.GetInt("PlayerRobot1"));
        Assert.Equal(balance.ToString(System.Globalization.CultureInfo.InvariantCulture), r.garage.coinsText.text);
    }

    /// <summary>
    /// With 10,000 coins the balance cannot be the cause of the refusal; ownership is. The same
    /// panel is used as for too few coins, but the price text stays empty.
    /// </summary>
    [Fact]
    public void Buying_an_owned_robot_is_refused()
    {
        PlayerPrefs.SetInt("LevelPoints", 10_000);
        PlayerPrefs.SetInt("PlayerRobot1", 1);
        Rig r = Build();
        Host.RunFrames(1);
        r.garage.NextCharacter();

        r.garage.BuyRobot();
        Assert.True(r.garage.notEnoughCoins.activeSelf);
        Assert.Equal("", r.garage.characterPrice!.text);
        Assert.Equal(10_000, PlayerPrefs.GetInt("LevelPoints"));
    }

    /// <summary>
    /// The first confirm uses up the offer: 2000 - 500 = 1500. A second payment would leave 1000.
    /// </summary>
    [Fact]
    public void A_double_click_on_confirm_pays_once()
    {
        PlayerPrefs.SetInt("LevelPoints", 2000);
        Rig r = Build();
        Host.RunFrames(1);
        r.garage.NextCharacter();
        r.garage.BuyRobot();

        r.garage.ConfirmPurchase();
        r.garage.ConfirmPurchase();

        Assert.Equal(1500, PlayerPrefs.GetInt("LevelPoints"));
        Assert.Equal("1500", r.garage.coinsText.text);
    }

    /// <summary>
    /// An offer ends on cancelling and also on paging. In the second half the offer is for robot 1
    /// while robot 2 is on show, and 5000 coins would cover either, so both ownership keys are
    /// checked.
    /// </summary>
    [Fact]
    public void A_confirm_after_cancelling_or_paging_away_buys_nothing()
    {
        PlayerPrefs.SetInt("LevelPoints", 5000);
        Rig r = Build();
        Host.RunFrames(1);
        r.garage.NextCharacter();
        r.garage.BuyRobot();
        r.garage.CancelPurchase();
        Assert.False(r.garage.confirmPanel.activeSelf);
        r.garage.ConfirmPurchase();

        r.garage.BuyRobot();
        r.garage.NextCharacter();
        r.garage.ConfirmPurchase();

        Assert.Equal(5000, PlayerPrefs.GetInt("LevelPoints"));
        Assert.Equal(0, PlayerPrefs.GetInt("PlayerRobot1"));
        Assert.Equal(0, PlayerPrefs.GetInt("PlayerRobot2"));
    }

    /// <summary>
    /// Starts at the top of the int range, where adding anything would overflow; paying for robot 3
    /// leaves 2147480647.
    /// </summary>
    [Fact]
    public void A_huge_balance_buys_without_wrapping_and_displays_in_full()
    {
        PlayerPrefs.SetInt("LevelPoints", int.MaxValue);
        Rig r = Build();
        Host.RunFrames(1);
        Assert.Equal("2147483647", r.garage.coinsText.text);
        r.garage.CharacterSelect(3);
        r.garage.BuyRobot();
        r.garage.ConfirmPurchase();

        Assert.Equal(int.MaxValue - 3000, PlayerPrefs.GetInt("LevelPoints"));
    }

    [Fact]
    public void A_robot_bought_once_stays_owned_in_a_later_run()
    {
        PlayerPrefs.SetInt("LevelPoints", 600);
        Rig r = Build();
        Host.RunFrames(1);
        r.garage.NextCharacter();
        r.garage.BuyRobot();
        r.garage.ConfirmPurchase();

        // A later run opens the same saved folder afresh.
        PlayerPrefs.Store = new PreferenceStore(PrefsFolder);
        // These values come through a new store on the same folder, so the purchase must have been
        // written out without the test asking for a save. The balance is 600 - 500 = 100.
        Assert.Equal(1, PlayerPrefs.GetInt("PlayerRobot1"));
        Assert.Equal(100, PlayerPrefs.GetInt("LevelPoints"));
    }

    [Fact]
    public void A_robot_without_a_valid_price_cannot_be_bought()
    {
        PlayerPrefs.SetInt("LevelPoints", int.MaxValue);
        Rig r = Build();
        // With this single entry robot 1 has a negative price and robot 3 has none, as its index 2
        // lies past the end. The huge balance rules out a lack of coins as the reason.
        r.garage.robotPrices = new[] { -5 };
        Host.RunFrames(1);
        r.garage.CharacterSelect(1);
        r.garage.BuyRobot();
        r.garage.ConfirmPurchase();
        r.garage.CharacterSelect(3);
        r.garage.BuyRobot();

        Assert.Equal(int.MaxValue, PlayerPrefs.GetInt("LevelPoints"));
        Assert.True(r.garage.notEnoughCoins.activeSelf);
        Assert.Equal(1, Log.Count("no valid price"));
    }

    /// <summary>
    /// Robot 1 is not owned, so OnNext must do nothing even after three seconds. Back on robot 0 it
    /// hides the header and set at once, while the next screen follows later.
    /// </summary>
    [Fact]
    public void Forward_is_taken_only_with_an_owned_robot_and_hides_the_set()
    {
        Rig r = Build();
        Host.RunFrames(1);
        r.garage.NextCharacter();
        r.garage.OnNext();
        Host.RunSeconds(3f);
        Assert.True(r.garage.gameObject.activeSelf);

        r.garage.PreviousCharacter();
        r.garage.OnNext();
        Assert.False(r.header.activeSelf);
        Assert.False(r.set.activeSelf);
        Assert.True(Host.RunUntil(() => r.screen.nextScreen!.activeSelf, 3f));
        Assert.All(r.garage.playerContainer, robot => Assert.False(robot.activeSelf));
        Assert.Equal(0, CharacterSelection.characerNo);
    }

    /// <summary>
    /// Leaving backwards needs no ownership, so the static choice may name an unowned robot until
    /// the garage shows again and resets it to 0.
    /// </summary>
    [Fact]
    public void Back_keeps_the_last_robot_shown_even_when_it_is_not_owned()
    {
        Rig r = Build();
        Host.RunFrames(1);
        r.garage.CharacterSelect(2);
        r.garage.OnBack();
        Assert.False(r.set.activeSelf);
        Assert.True(Host.RunUntil(() => r.screen.previousScreen!.activeSelf, 3f));
        Assert.Equal(2, CharacterSelection.characerNo);

        // Reopens the garage by hand, as returning from the neighbouring screen would.
        r.screen.previousScreen!.SetActive(false);
        r.garage.gameObject.SetActive(true);
        Assert.Equal(0, CharacterSelection.characerNo);
        Assert.Equal(0, Shown(r.garage));
    }

    /// <summary>
    /// The sleep setting is changed after the first garage has set it, so NeverSleep can return
    /// only through what happens from then on. The first garage must remain the shared instance.
    /// </summary>
    [Fact]
    public void A_second_garage_removes_its_own_object_and_still_keeps_the_display_awake()
    {
        Rig r = Build();
        Host.RunFrames(1);
        Screen.sleepTimeout = SleepTimeout.SystemSetting;
        CharacterSelection second = Host.Build(() => new GameObject("Second Garage").AddComponent<CharacterSelection>());
        Host.RunFrames(1);

        Assert.False(EngineObject.Alive(second.gameObject));
        Assert.Same(r.garage, CharacterSelection.instance);
        Assert.Equal(SleepTimeout.NeverSleep, Screen.sleepTimeout);
    }
}
