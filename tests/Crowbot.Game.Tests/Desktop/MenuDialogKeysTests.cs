/*
 * Every test writes the save it needs into PlayerPrefs, opens a menu screen by its index, acts
 * through the scripted input and checks the selected object, the panels shown and the values
 * saved. The save has to be written before ShowScreen or OpenGarageQuestion, which load the menu
 * that works from it. CharacterSelection.characerNo tells which robot is on the stand, and the
 * presence of the loading screen tells whether a level was started.
 */
using System.Numerics;
using Crowbot.Game.Frontend;
using Crowbot.Game.Level.Content;
using Crowbot.Platform.Core;
using Crowbot.Platform.Input;
using Crowbot.Platform.Storage;
using Crowbot.Platform.UI;
using Xunit;

namespace Crowbot.Game.Tests.Desktop;

/// <summary>
/// The menu's questions and the level screen from the keyboard, the pad and the wheel: every panel opens with its
/// default button chosen so Enter or A answers it and Escape backs out, the purchase question names the price, the
/// level screen starts on a playable card that Enter plays and shows the levels' names, and the wheel pages.
/// </summary>
public class MenuDialogKeysTests : DesktopTestBase
{
    /// <summary>
    /// Positions in the MenuManager's list of screens, as its LoadMenu takes them.
    /// </summary>
    private const int Garage = 3, Levels = 4;

    /// <summary>
    /// Goes straight to a screen without clicking through the ones before it. The frames before and
    /// after let the menu start up and the new screen choose its first button.
    /// </summary>
    private void ShowScreen(int index)
    {
        LoadMenu();
        Host.RunFrames(3);
        GameObject.FindObjectOfType<MenuManager>()!.LoadMenu(index);
        Host.RunFrames(3);
    }

    /// <summary>
    /// The pointer gets a frame at its target before the wheel turns, so the scroll is judged at
    /// that place. Negative notches page forward, positive ones back.
    /// </summary>
    private void Wheel(Vector2 at, float notches)
    {
        Keys.MoveMouse(at);
        Host.RunFrames(1);
        Keys.Scroll(new Vector2(0f, notches));
        Host.RunFrames(3);
    }

    /// <summary>Opens a garage question: a purchase of robot 1 (price 500) with <paramref name="coins"/>, and its congratulations after.</summary>
    private void OpenGarageQuestion(string panel, int coins)
    {
        PlayerPrefs.SetInt("LevelPoints", coins);
        ShowScreen(Garage);
        // D steps from the first robot to robot 1, the one with the price of 500.
        Tap(Key.D);
        // The same button leads to either question: 800 coins cover the price and ask for
        // confirmation, 100 do not.
        Click("Buy Button");
        if (panel == "Congratulations Panel") Click("Yes Button");
        Assert.True(Named(panel).activeInHierarchy, panel + " opens");
    }

    /// <summary>
    /// Enter on the purchase question is absent because it buys instead of just closing; the next
    /// test covers it.
    /// </summary>
    [Theory]
    [InlineData("Exit Panel", "No Button", Key.Enter)]
    [InlineData("Exit Panel", "No Button", Key.Escape)]
    [InlineData("Confirm Panel", "Yes Button", Key.Escape)]
    [InlineData("Not Enough Coins Panel", "OK Button", Key.Enter)]
    [InlineData("Not Enough Coins Panel", "OK Button", Key.Escape)]
    [InlineData("Congratulations Panel", "Great Button", Key.Enter)]
    [InlineData("Congratulations Panel", "Great Button", Key.Escape)]
    public void A_menu_question_opens_on_its_default_button_and_enter_or_escape_closes_it_in_place(string panel, string chosen, Key key)
    {
        if (panel == "Exit Panel")
        {
            LoadMenu();
            Host.RunFrames(3);
            Tap(Key.Escape);
        }
        else OpenGarageQuestion(panel, panel == "Not Enough Coins Panel" ? 100 : 800);
        Assert.Equal(chosen, Selected);
        // Read after the question is open: for the congratulations the 500 are already paid, so
        // the value to keep is 300, not 800.
        int coins = PlayerPrefs.GetInt("LevelPoints");

        Tap(key);

        Assert.Null(GameObject.Find(panel));
        // The exit question starts on No, so even Enter must leave the game running.
        Assert.False(Host.World.QuitRequested);
        Assert.NotNull(GameObject.Find(panel == "Exit Panel" ? "Main Menu" : "Garage"));
        Assert.Equal(coins, PlayerPrefs.GetInt("LevelPoints"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Enter_or_a_on_the_purchase_question_buys_the_robot_the_question_named_with_its_price(bool pad)
    {
        OpenGarageQuestion("Confirm Panel", 800);
        Transform window = Named("Confirm Panel").transform.Find("Window")!;
        string name = Crowbot.Game.Art.RobotMaterials.Get(1).Name.ToUpperInvariant();
        Assert.Equal("BUY " + name + " FOR 500 COINS?", window.Find("Heading")!.GetComponent<Text>()!.text);
        // Only the start of the message is compared, so more text may follow the sum 800 - 500 =
        // 300.
        Assert.StartsWith("You have 800 coins; 300 are left after.", window.Find("Message")!.GetComponent<Text>()!.text);

        if (pad)
        {
            // The pad is plugged in with the question already open, so the default choice has to
            // survive the change of device.
            Keys.ConnectGamepad();
            Host.RunFrames(2);
            TapPad(GamepadButton.South);
        }
        else Tap(Key.Enter);

        Assert.Equal(300, PlayerPrefs.GetInt("LevelPoints"));
        Assert.Equal(1, PlayerPrefs.GetInt("PlayerRobot1"));
        Assert.True(Named("Congratulations Panel").activeInHierarchy);
        Assert.Equal("Great Button", Selected);
    }

    [Fact]
    public void The_purchase_question_follows_the_robot_on_the_stand_each_time_it_opens()
    {
        // 5000 coins cover both the 500 and the 1200 robot, so the confirmation opens each time
        // and never the lack of coins.
        OpenGarageQuestion("Confirm Panel", 5000);
        Tap(Key.Escape);
        Tap(Key.D);
        Click("Buy Button");
        string name = Crowbot.Game.Art.RobotMaterials.Get(2).Name.ToUpperInvariant();
        Assert.Equal("BUY " + name + " FOR 1200 COINS?",
            Named("Confirm Panel").transform.Find("Window")!.Find("Heading")!.GetComponent<Text>()!.text);
    }

    /// <summary>
    /// Levels count from 0 in the save and from 1 on the cards: with 2 done, current 1 selects
    /// "Level 2".
    /// </summary>
    [Theory]
    [InlineData(2, 1, "Level 2")]
    [InlineData(2, 0, "Level 1")]
    [InlineData(0, 0, "Level 1")]
    // A saved level that is still locked (a hand-edited save): the first card that can be played.
    [InlineData(1, 5, "Level 1")]
    public void The_level_screen_starts_on_a_playable_card_and_enter_plays_it(int done, int current, string card)
    {
        PlayerPrefs.SetInt("LevelsDone", done);
        PlayerPrefs.SetInt("CurrentLevel", current);
        ShowScreen(Levels);
        Assert.Equal(card, Selected);

        Tap(Key.Enter);

        // Turns the card's title back into the saved index: "Level 2" gives 2 - 1 = 1.
        Assert.Equal(int.Parse(card["Level ".Length..]) - 1, PlayerPrefs.GetInt("CurrentLevel"));
        Assert.NotNull(GameObject.Find("Loading Screen"));
    }

    [Fact]
    public void A_click_on_a_card_only_chooses_it_and_play_plays_the_card_chosen()
    {
        // Two levels done unlock the third card, so it can be both chosen and played.
        PlayerPrefs.SetInt("LevelsDone", 2);
        ShowScreen(Levels);
        Click("Level 3");
        Assert.Null(GameObject.Find("Loading Screen"));
        Click("Play Button");
        Assert.Equal(2, PlayerPrefs.GetInt("CurrentLevel"));
    }

    [Fact]
    public void Every_level_card_shows_its_levels_name_from_the_level_file_and_its_number_once_unlocked()
    {
        PlayerPrefs.SetInt("LevelsDone", 1);
        ShowScreen(Levels);
        LevelFile file = LevelFileReader.Load(LevelFileReader.ContentPath);
        // With one level done the first two cards are open, so a third is needed for the locked
        // case to be tested at all.
        Assert.True(file.levels.Count >= 3);
        for (int k = 0; k < file.levels.Count; k++)
        {
            Transform c = Named("Level " + (k + 1)).transform;
            Assert.Equal(file.levels[k].name.ToUpperInvariant(), c.Find("Name")!.GetComponent<Text>()!.text);
            Text number = c.Find("Number")!.GetComponent<Text>()!;
            // Names show on every card, but the number is enabled only for indexes 0 and 1; its
            // text is not checked on locked cards.
            Assert.Equal(k <= 1, number.enabled);
            if (k <= 1) Assert.Equal((k + 1).ToString(), number.text);
        }
    }

    [Fact]
    public void The_wheel_pages_the_level_cards_choosing_playable_ones_and_only_showing_locked_ones()
    {
        PlayerPrefs.SetInt("LevelsDone", 1);
        ShowScreen(Levels);
        Vector2 carousel = Named("Carousel").GetComponent<Image>()!.screenRect.center;
        Assert.Equal("Level 1", Selected);

        Wheel(carousel, -1f);
        Assert.Equal("Level 2", Selected);
        Wheel(carousel, -1f);
        // The third card is locked: the view moves on to it, but nothing is selected.
        Assert.Null(Selected);
        Scrollbar bar = Named("Carousel Scrollbar").GetComponent<Scrollbar>()!;
        int n = Named("Content").transform.childCount;
        // 60 frames at 32 a second, nearly two seconds, let the carousel finish gliding before its
        // position is read.
        Host.RunFrames(60);
        // The third card has index 2 of n - 1 steps, so with 5 cards the bar would stand at 0.5;
        // two decimals are compared.
        Assert.Equal(2f / (n - 1), bar.value, 2);
        // Nothing chosen on a locked card: Enter plays nothing.
        Tap(Key.Enter);
        Assert.Null(GameObject.Find("Loading Screen"));

        Wheel(carousel, 1f);
        Assert.Equal("Level 2", Selected);
        Wheel(carousel, 1f);
        // One notch more than there are cards to go back; the choice stays on the first.
        Wheel(carousel, 1f);
        Assert.Equal("Level 1", Selected);
        Tap(Key.Enter);
        Assert.Equal(0, PlayerPrefs.GetInt("CurrentLevel"));
    }

    [Fact]
    public void The_wheel_pages_the_garage_robots_but_not_through_a_question_over_them()
    {
        PlayerPrefs.SetInt("LevelPoints", 800);
        ShowScreen(Garage);
        Vector2 middle = new(Screen.width * 0.5f, Screen.height * 0.5f);
        Wheel(middle, -1f);
        Assert.Equal(1, CharacterSelection.characerNo);
        // Two notches in one scroll still move a single robot, from 1 to 2.
        Wheel(middle, -2f);
        Assert.Equal(2, CharacterSelection.characerNo);
        Wheel(middle, 1f);
        Assert.Equal(1, CharacterSelection.characerNo);

        Click("Buy Button");
        // The question is open over the stand, so this notch must change neither the robot nor the
        // question about it.
        Wheel(middle, -1f);
        Assert.Equal(1, CharacterSelection.characerNo);
        Assert.True(Named("Confirm Panel").activeInHierarchy);
    }
}
