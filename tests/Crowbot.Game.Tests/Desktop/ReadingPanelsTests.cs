using System.Numerics;
using Crowbot.Game.Frontend;
using Crowbot.Platform.Core;
using Crowbot.Platform.Input;
using Crowbot.Platform.Storage;
using Crowbot.Platform.UI;
using Xunit;

namespace Crowbot.Game.Tests.Desktop;

/// <summary>
/// The main menu's HELP, CREDITS and PRIVACY panels and the pause screen's HELP, from the keyboard, the mouse and the
/// pad: each opens on BACK so Enter or A closes it as Escape and B do, the keys of the menu behind rest while it shows
/// (Escape never asks to quit from under it), the keyboard's place comes back to the button that opened it, the text
/// scrolls from the keys, the sticks and the wheel, and the help's controls table shows the player's own keys.
/// </summary>
public class ReadingPanelsTests : DesktopTestBase
{
    private InfoPanel Panel(string name) => Named(name).GetComponent<InfoPanel>()!;

    private void ShowMenu()
    {
        LoadMenu();
        Host.RunFrames(3);
    }

    /// <summary>Walks the keyboard to <paramref name="button"/> with Tab and presses it with Enter.</summary>
    private void OpenByKeyboard(string button)
    {
        for (int i = 0; i < 12 && Selected != button; i++) Tap(Key.Tab);
        Assert.Equal(button, Selected);
        Tap(Key.Enter);
    }

    [Theory]
    [InlineData("Help Button", HelpPanel.Name)]
    [InlineData("Credits Button", CreditsPanel.Name)]
    [InlineData("Privacy Button", PrivacyPanel.Name)]
    public void A_reading_panel_opens_on_back_and_enter_escape_a_and_b_each_close_it_in_place(string opener, string panel)
    {
        ShowMenu();
        Keys.ConnectGamepad();
        Host.RunFrames(2);
        var closers = new (string how, Action close)[]
        {
            ("Enter", () => Tap(Key.Enter)),
            ("Escape", () => Tap(Key.Escape)),
            ("pad A", () => TapPad(GamepadButton.South)),
            ("pad B", () => TapPad(GamepadButton.East)),
            ("a click on BACK", () => Click("Close Button")),
        };
        foreach ((string how, Action close) in closers)
        {
            OpenByKeyboard(opener);
            Assert.True(Named(panel).activeInHierarchy, panel + " opens");
            Assert.Equal("Close Button", Selected);
            Assert.Equal(panel, Named("Close Button").transform.parent!.parent!.gameObject.name);

            close();

            Assert.True(GameObject.Find(panel) is null, how + " closes " + panel);
            Assert.True(GameObject.Find("Exit Panel") is null, how + " does not reach the menu's back button under " + panel);
            Assert.NotNull(GameObject.Find("Main Menu"));
            Assert.False(Host.World.QuitRequested);
            Assert.Equal(opener, Selected);
        }
    }

    [Fact]
    public void The_text_scrolls_from_the_arrows_the_page_keys_the_d_pad_the_stick_and_the_wheel()
    {
        ShowMenu();
        Click("Help Button");
        InfoPanel help = Panel(HelpPanel.Name);
        Assert.True(help.scrollRange > 200f, "the help is longer than its window");
        Assert.Equal(0f, help.scroll);

        Keys.Hold(Key.DownArrow, 8);
        Host.RunFrames(10);
        float byArrow = help.scroll;
        Assert.True(byArrow > 0f, "Down scrolls");
        Tap(Key.PageDown);
        Assert.True(help.scroll > byArrow + 100f, "Page Down scrolls a page");
        Tap(Key.End);
        Assert.Equal(help.scrollRange, help.scroll, 2);
        Tap(Key.Home);
        Assert.Equal(0f, help.scroll);

        Keys.ConnectGamepad();
        Keys.HoldGamepad(GamepadButton.DPadDown, 8);
        Host.RunFrames(10);
        float byPad = help.scroll;
        Assert.True(byPad > 0f, "the D-pad scrolls");
        Keys.SetStick(new Vector2(0f, -1f), 8);
        Host.RunFrames(10);
        Assert.True(help.scroll > byPad, "the stick pushed down scrolls on");
        Keys.SetStick(new Vector2(0f, 1f), 200);
        Host.RunFrames(200);
        Assert.Equal(0f, help.scroll);

        Keys.MoveMouse(UIRect.ScreenRectOf(help.content.transform.parent!).center);
        Host.RunFrames(1);
        Keys.Scroll(new Vector2(0f, -3f));
        Host.RunFrames(3);
        Assert.True(help.scroll > 0f, "the wheel scrolls");
        // The panel is still open and BACK still chosen: scrolling never moved the selection off it.
        Assert.Equal("Close Button", Selected);

        // Reopened, it starts at the top again.
        Tap(Key.Escape);
        Click("Help Button");
        Assert.Equal(0f, help.scroll);
    }

    private static string KeysOf(string row) =>
        Named(row).transform.Find("Keys")!.GetComponent<Text>()!.text;

    private static GameObject PadOf(string row) => Named(row).transform.Find("Pad")!.gameObject;

    [Fact]
    public void The_help_shows_the_players_own_keys_pad_buttons_and_mouse_buttons()
    {
        ShowMenu();
        Click("Help Button");
        Assert.Equal("Space", KeysOf("ON FOOT: Jump"));
        Assert.Equal("J or left click", KeysOf("ON FOOT: Peck"));
        Assert.Equal("K or right click", KeysOf("ON FOOT: Slam"));
        Assert.Equal("W A S D", KeysOf("ON FOOT: Walk"));
        Assert.Equal("A", PadOf("ON FOOT: Jump").transform.Find("Label")!.GetComponent<Text>()!.text);
        Assert.False(PadOf("ON FOOT: Walk").activeSelf, "the stick has no button to draw");
        Assert.Equal("Left stick", Named("ON FOOT: Walk").transform.Find("Pad Text")!.GetComponent<Text>()!.text);
        Tap(Key.Escape);

        Assert.True(ControlActions.Table.TryRebind(ControlActions.Jump, Key.G, out _));
        Assert.True(ControlActions.Table.TryRebind(ControlActions.MoveForward, Key.I, out _));
        Assert.True(ControlActions.Table.TryRebind(ControlActions.GetOut, GamepadButton.LeftStick, out _));
        Settings.Current!.MouseLeft = 2;
        Settings.Current.MouseRight = 0;
        Click("Help Button");

        Assert.Equal("G", KeysOf("ON FOOT: Jump"));
        Assert.Equal("I A S D", KeysOf("ON FOOT: Walk"));
        Assert.Equal("J or right click", KeysOf("ON FOOT: Peck"));
        Assert.Equal("K", KeysOf("ON FOOT: Slam"));
        Assert.Equal("L3", PadOf("TANK: Get out").transform.Find("Label")!.GetComponent<Text>()!.text);
    }

    [Fact]
    public void Help_from_the_pause_screen_keeps_the_level_paused_and_escape_steps_back_one_panel_at_a_time()
    {
        StartFreeMode();
        Tap(Key.Escape);
        Assert.True(Named("Pause Screen").activeInHierarchy);
        Assert.Equal(0f, Time.timeScale);

        Click("Help");
        Assert.True(Named(HelpPanel.Name).activeInHierarchy);
        Assert.Equal("Close Button", Selected);
        Host.RunFrames(30);
        Assert.Equal(0f, Time.timeScale);

        Tap(Key.Escape);
        Assert.True(GameObject.Find(HelpPanel.Name) is null);
        Assert.True(Named("Pause Screen").activeInHierarchy, "Escape closes the help, not the pause");
        Assert.Equal(0f, Time.timeScale);

        // The pad: A on the pause screen's HELP (reached with the D-pad), B back.
        Keys.ConnectGamepad();
        Host.RunFrames(2);
        PadTo("Settings", GamepadButton.DPadDown);
        PadTo("Help", GamepadButton.DPadRight);
        TapPad(GamepadButton.South);
        Assert.True(Named(HelpPanel.Name).activeInHierarchy);
        TapPad(GamepadButton.East);
        Assert.True(GameObject.Find(HelpPanel.Name) is null);
        Assert.True(Named("Pause Screen").activeInHierarchy);

        Tap(Key.Escape);
        Assert.True(GameObject.Find("Pause Screen") is null);
        Assert.Equal(1f, Time.timeScale);
    }
}
