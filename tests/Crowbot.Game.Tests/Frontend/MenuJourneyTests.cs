/*
 * Plays the front end as a player would, feeding scripted key taps and clicks to the real scenes
 * and checking which screen, selection and stored choice results. Except for the paused-level
 * test, each test writes any saved values first, calls StartAtSplash, then alternates an input
 * helper (Tap, PressWithKeys or Click) with WaitFor, because a change of screen takes several
 * frames behind the loading screen. The input helpers run frames themselves, so an assertion can
 * follow directly. What the player chose is read back from static members of the selection screens
 * and from PlayerPrefs.
 */
using System.Numerics;
using Crowbot.Game.Frontend;
using Crowbot.Game.Scenes;
using Crowbot.Platform.Core;
using Crowbot.Platform.Input;
using Crowbot.Platform.Storage;
using Crowbot.Platform.UI;
using Xunit;

namespace Crowbot.Game.Tests.Frontend;

/// <summary>
/// A player's way from the splash through the menu to the Gameplay scene, on the real scenes, pressing the real
/// buttons: once with only the keyboard, once with only the mouse, and the short way of free mode.
/// </summary>
public class MenuJourneyTests : GameTestBase
{
    public MenuJourneyTests()
    {
        // Scenes are loaded by name later, so they must be registered before a test body runs.
        // xUnit builds a new instance for each test, so this runs again every time.
        SplashScene.Register();
        MenuScene.Register();
        GameplayFixture.Ensure();
    }

    private ScriptedInputBackend Keys => Host.World.GetSystem<InputSystem>().Scripted;

    private static EventSystem Events => EventSystem.Current;

    /// <summary>
    /// Fails the test with the object's name both when nothing of that name is found and when the
    /// object lacks the wanted component.
    /// </summary>
    private static T Shown<T>(string name) where T : class =>
        GameObject.Find(name)?.GetComponent<T>() ?? throw new Xunit.Sdk.XunitException($"'{name}' is not shown");

    /// <summary>
    /// Finding the screen is not enough: the loading screen can still be up at that moment, and
    /// input sent then would come too early, so it has to be gone as well.
    /// </summary>
    private static bool Showing(string screen) =>
        GameObject.Find(screen) is not null && GameObject.Find("Loading Screen") is null;

    private void StartAtSplash()
    {
        Host.LoadScene(SplashScene.Name);
        // The active scene and the main menu are waited for in turn, so a failure tells a splash
        // that never moved on from a menu that never appeared. Two more frames run before the test
        // sends any input.
        Assert.True(Host.RunUntil(() => SceneManager.activeScene.name == MenuScene.Name, 10f), "the splash loads the menu");
        Assert.True(Host.RunUntil(() => Showing("Main Menu"), 2f));
        Host.RunFrames(2);
    }

    private void WaitFor(string screen)
    {
        Assert.True(Host.RunUntil(() => Showing(screen), 5f), $"the {screen} screen shows");
        Host.RunFrames(2);
    }

    // ---- keyboard ----

    private void Tap(Key key)
    {
        // The tap takes effect only as frames run. Three of them pass here so that callers can
        // read the selection or the screen on their next line.
        Keys.Tap(key);
        Host.RunFrames(3);
    }

    /// <summary>Moves the keyboard selection onto <paramref name="target"/> with arrows (Tab when the arrows stall).</summary>
    private void SelectWithKeys(Selectable target)
    {
        // The limit of 24 tries turns an unreachable target into a failed assertion at the end
        // instead of an endless loop.
        for (int tries = 0; tries < 24 && Events.selected != target; tries++)
        {
            // With nothing selected there is no position to steer from, so Tab first gives the
            // keyboard a starting point.
            Selectable? from = Events.selected;
            if (from is null)
            {
                Tap(Key.Tab);
                continue;
            }
            // Steers along the axis with the larger distance. An offset of (120, -40) gives
            // RightArrow; (10, 80) gives DownArrow, since screen Y grows downwards. Equal
            // distances go to the vertical arrow.
            Vector2 d = target.screenRect.center - from.screenRect.center;
            Key arrow = MathF.Abs(d.X) > MathF.Abs(d.Y) ? (d.X > 0 ? Key.RightArrow : Key.LeftArrow) : (d.Y > 0 ? Key.DownArrow : Key.UpArrow);
            Tap(arrow);
            // An arrow that moved nothing would be chosen again on the next try, so Tab breaks the
            // stall.
            if (Events.selected == from) Tap(Key.Tab);
        }
        Assert.Same(target, Events.selected);
    }

    private void PressWithKeys(string name)
    {
        SelectWithKeys(Shown<Selectable>(name));
        Tap(Key.Enter);
    }

    [Fact]
    public void With_only_the_keyboard_a_player_reaches_the_chosen_level_with_the_chosen_city_and_robot()
    {
        // Two finished levels open Level 3, which this journey plays, and the second value marks
        // robot 2 as owned. Robot 1 is left unowned so that the garage has something to refuse.
        PlayerPrefs.SetInt("LevelsDone", 2);
        PlayerPrefs.SetInt("PlayerRobot2", 1);
        StartAtSplash();

        Tap(Key.Tab);
        Assert.Same(Shown<Selectable>("Play Button"), Events.selected);
        Tap(Key.Enter);
        WaitFor("Mode Selection");

        // The keyboard keeps its place: the first card of the new screen is already selected.
        Assert.Same(Shown<Selectable>("Level Mode Card"), Events.selected);
        // The card counts the missions the level file holds.
        Text cardText = Shown<Selectable>("Level Mode Card").transform.Find("Text")?.GetComponent<Text>()
            ?? throw new Xunit.Sdk.XunitException("the level card has no text");
        Assert.StartsWith("Twelve missions,", cardText.text);
        Tap(Key.Enter);
        PressWithKeys("Next Button");
        WaitFor("Environment Selection");

        // The choice is stored as soon as the card is pressed, before Next, so the number can be
        // checked while the screen is still up.
        PressWithKeys("DESERT CITY Card");
        Assert.Equal(1, EnvSelection.envNo);
        PressWithKeys("Next Button");
        WaitFor("Garage");

        // Each D steps one robot on. Robot 1 is not owned, so Next is disabled there; robot 2 was
        // saved as owned, and Next works again.
        Tap(Key.D);
        Assert.Equal(1, CharacterSelection.characerNo);
        Assert.False(Shown<Button>("Next Button").interactable);
        Tap(Key.D);
        Assert.Equal(2, CharacterSelection.characerNo);
        PressWithKeys("Next Button");
        WaitFor("Level Selection");

        // The level screen starts on the level it would play (the last one started: level 1 on this save), and
        // Enter on a card plays it.
        Assert.Same(Shown<Selectable>("Level 1"), Events.selected);
        PressWithKeys("Level 3");
        Assert.True(Host.RunUntil(() => SceneManager.activeScene.name == GameplayFixture.Name, 5f), "the level loads");

        // Levels are stored counting from zero, so Level 3 is saved as 2.
        Assert.Equal(2, PlayerPrefs.GetInt("CurrentLevel"));
        Assert.Equal((0, 1, 2), (ModeSelection.modeNumber, EnvSelection.envNo, CharacterSelection.characerNo));
    }

    [Fact]
    public void Escape_goes_back_one_screen_and_on_the_main_menu_only_asks_to_quit()
    {
        StartAtSplash();
        Tap(Key.Escape);
        Assert.NotNull(GameObject.Find("Exit Panel"));
        Assert.Same(Shown<Selectable>("No Button"), Events.selected);
        // With the question open, Escape answers it rather than asking again.
        Tap(Key.Escape);
        Assert.Null(GameObject.Find("Exit Panel"));
        // Closing the question with Escape must count as "no": the panel goes and no quit is
        // requested.
        Assert.False(Host.World.QuitRequested);

        // The keys were in use, so the keyboard lands on the menu's first button again.
        Assert.Same(Shown<Selectable>("Play Button"), Events.selected);
        Tap(Key.Enter);
        WaitFor("Mode Selection");
        Tap(Key.Escape);
        WaitFor("Main Menu");
        Assert.Equal(MenuScene.Name, SceneManager.activeScene.name);
    }

    [Fact]
    public void The_end_of_a_paused_level_reaches_the_menu_under_its_other_name_at_normal_speed()
    {
        // A time scale of zero stands for a level left while paused. The load and both waits must
        // still get through with time stopped, and the menu must put the scale back to 1.
        Time.timeScale = 0f;
        Assert.True(SceneManager.LoadSceneAsync(MenuScene.Alias).isValid);
        Assert.True(Host.RunUntil(() => SceneManager.activeScene.name == MenuScene.Name, 2f));
        Assert.True(Host.RunUntil(() => Showing("Main Menu"), 2f));
        Host.RunFrames(2);
        Assert.Equal(1f, Time.timeScale);
        Assert.True(GameObject.Find("Menu Music")!.GetComponent<Crowbot.Platform.Audio.AudioSource>()!.isPlaying);
    }

    // ---- mouse ----

    private void Click(string name)
    {
        // Clicks the middle of the control's rectangle without asking whether it is interactable,
        // so a test can also click a locked card and check that nothing happens.
        var target = Shown<Selectable>(name);
        Keys.Click(target.screenRect.center);
        Host.RunFrames(3);
    }

    [Fact]
    public void With_only_the_mouse_a_player_buys_a_robot_and_reaches_a_level()
    {
        // 800 coins pay for robot 1, which costs 500. The 300 left are too few for robot 5, so one
        // save covers both the purchase and the refusal.
        PlayerPrefs.SetInt("LevelPoints", 800);
        StartAtSplash();

        Click("Play Button");
        WaitFor("Mode Selection");
        Click("Level Mode Card");
        Click("Next Button");
        WaitFor("Environment Selection");
        Click("SNOW CITY Card");
        Click("Next Button");
        WaitFor("Garage");

        Click("Next Robot");
        Assert.Equal(1, CharacterSelection.characerNo);
        Click("Buy Button");
        Click("Yes Button");
        Assert.Equal(300, PlayerPrefs.GetInt("LevelPoints"));
        Assert.Equal("300", Shown<Text>("Coin Count").text);
        Click("Great Button");
        Assert.Null(GameObject.Find("Congratulations Panel"));

        // Robot cards are numbered from zero like the robots themselves: Robot Card 1 below brings
        // back the robot just bought, and the last check finds 1 as the chosen robot.
        Click("Robot Card 5");
        Click("Buy Button");
        Assert.NotNull(GameObject.Find("Not Enough Coins Panel"));
        Click("OK Button");
        Click("Robot Card 1");
        Assert.True(Shown<Button>("Next Button").interactable);
        Click("Next Button");
        WaitFor("Level Selection");

        // With the mouse, a click on a level only chooses it and Play starts it, whereas Enter on
        // a card plays it at once.
        Click("Level 1");
        Click("Play Button");
        Assert.True(Host.RunUntil(() => SceneManager.activeScene.name == GameplayFixture.Name, 5f), "the level loads");
        Assert.Equal(0, PlayerPrefs.GetInt("CurrentLevel"));
        Assert.Equal((0, 2, 1), (ModeSelection.modeNumber, EnvSelection.envNo, CharacterSelection.characerNo));
        Assert.Equal(1, PlayerPrefs.GetInt("PlayerRobot1"));
    }

    [Fact]
    public void A_card_clicked_with_the_mouse_then_Enter_goes_forward_on_every_choice_screen()
    {
        // No Tab comes first here: Enter alone must lead from the main menu to the mode screen.
        StartAtSplash();
        Tap(Key.Enter);
        WaitFor("Mode Selection");

        // Enter before a mode is chosen has no way forward yet.
        Tap(Key.Enter);
        Assert.True(Showing("Mode Selection"));
        Click("Level Mode Card");
        Tap(Key.Enter);
        WaitFor("Environment Selection");
        Click("DESERT CITY Card");
        Tap(Key.Enter);
        WaitFor("Garage");
        // No robot is picked, so the garage goes on with robot 0, the last number in the closing
        // check.
        Tap(Key.Enter);
        WaitFor("Level Selection");
        // The level screen keeps Enter for the card under the keyboard (a locked card paged to by the wheel plays
        // nothing), so the last step is the keyboard's.
        Assert.Same(Shown<Selectable>("Level 1"), Events.selected);
        Tap(Key.Enter);
        Assert.True(Host.RunUntil(() => SceneManager.activeScene.name == GameplayFixture.Name, 5f), "the level loads");
        Assert.Equal((0, 1, 0), (ModeSelection.modeNumber, EnvSelection.envNo, CharacterSelection.characerNo));
    }

    [Fact]
    public void Free_mode_goes_from_the_mode_screen_straight_to_the_gameplay_scene()
    {
        StartAtSplash();
        Click("Play Button");
        WaitFor("Mode Selection");
        // Free mode is mode 1 and asks for no city, robot or level, so the gameplay scene is the
        // next thing to wait for.
        Click("Free Mode Card");
        Click("Next Button");
        Assert.True(Host.RunUntil(() => SceneManager.activeScene.name == GameplayFixture.Name, 5f), "free mode loads at once");
        Assert.Equal(1, ModeSelection.modeNumber);
    }

    [Fact]
    public void Locked_levels_do_not_answer_the_mouse_and_the_keyboard_skips_them()
    {
        StartAtSplash();
        Click("Play Button");
        WaitFor("Mode Selection");
        Click("Level Mode Card");
        Click("Next Button");
        WaitFor("Environment Selection");
        Click("SUMMER CITY Card");
        Click("Next Button");
        WaitFor("Garage");
        Click("Next Button");
        WaitFor("Level Selection");

        // With no saved progress Level 2 is locked, so the click must leave no "Chosen Level"
        // object. The click on Level 1 that follows does show one, which proves that clicks reach
        // the cards and that the name looked up is right.
        Click("Level 2");
        Assert.False(Shown<Button>("Level 2").interactable);
        Assert.Null(GameObject.Find("Chosen Level"));

        Click("Level 1");
        Assert.NotNull(GameObject.Find("Chosen Level"));
        // Tab brings the keyboard in after the mouse. Wherever the right arrow then lands, it must
        // not be the locked card.
        Tap(Key.Tab);
        Tap(Key.RightArrow);
        Assert.NotSame(Shown<Selectable>("Level 2"), Events.selected);
    }
}
