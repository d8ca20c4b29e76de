/*
 * Works the controls screen the way a player would, with clicks, key taps and pad buttons, and
 * checks the binding table, the message shown and the saved settings. Clicking a cell makes the
 * screen listen for an action; the next key or button is then taken as the answer, whether it is
 * bound, refused or, for Escape, gives up the wait. Most tests begin with OpenFromMenu, while the
 * last goes through the pause screen of a running level. Cells are found by object name, \"Key: \"
 * or \"Pad: \" followed by the action.
 */
using Crowbot.Game.Frontend;
using Crowbot.Game.Level;
using Crowbot.Game.Scenes;
using Crowbot.Platform.Core;
using Crowbot.Platform.Input;
using Crowbot.Platform.Storage;
using Crowbot.Platform.UI;
using Xunit;

namespace Crowbot.Game.Tests.Desktop;

/// <summary>The controls screen, reached from the main menu's settings panel and from the pause screen.</summary>
public class ControlsScreenTests : DesktopTestBase
{
    /// <summary>
    /// Leaves the settings panel open beneath the screen, which is why Escape later has both to
    /// close, one after the other.
    /// </summary>
    private ControlsScreen OpenFromMenu()
    {
        OpenSettingsPanel(SettingsPanelBuilder.Controls);
        Click("Controls Button");
        ControlsScreen screen = Named("Controls Screen").GetComponent<ControlsScreen>()!;
        Assert.True(screen.isActiveAndEnabled);
        return screen;
    }

    [Fact]
    public void A_key_chosen_on_the_screen_is_bound_shown_and_saved()
    {
        ControlsScreen screen = OpenFromMenu();
        Click("Key: Jump");
        Assert.Equal(ControlActions.Jump, screen.listeningFor);
        // One listening action serves both columns, and this flag tells whether a key or a pad
        // button is awaited.
        Assert.False(screen.listeningForPad);

        Tap(Key.G);

        Assert.Null(screen.listeningFor);
        Assert.Equal(Key.G, ControlActions.Table.KeyOf(ControlActions.Jump));
        Assert.Equal("Jump is now on G.", screen.message.text);
        Assert.Equal("G", Named("Key: Jump").GetComponentInChildren<Text>()!.text);
        // Loads the settings afresh from the folder, so this proves the file was written and not
        // merely that the table in memory changed.
        Assert.Equal(Key.G, Settings.Load(ConfigFolder).KeyBindings[ControlActions.Jump]);
        Assert.True(screen.isActiveAndEnabled, "the key that answered closed nothing");
    }

    [Theory]
    [InlineData("Key: Jump", Key.J, "J is already bound to Peck.")]
    [InlineData("Key: Gas", Key.E, "E is already bound to Get out.")]
    [InlineData("Key: Fire", Key.F11, "F11 is kept for the game and cannot be bound.")]
    public void A_clashing_key_is_refused_and_the_reason_shown(string cell, Key key, string expected)
    {
        ControlsScreen screen = OpenFromMenu();
        // The cell's name without its prefix is the action's name in the table: \"Key: Gas\" gives
        // \"Gas\".
        string action = cell.Substring("Key: ".Length);
        Key before = ControlActions.Table.KeyOf(action);
        Click(cell);

        Tap(key);

        Assert.Equal(expected, screen.message.text);
        Assert.Equal(before, ControlActions.Table.KeyOf(action));
        // Nothing else in this test saves, so a settings file could only come from the refused
        // key.
        Assert.False(File.Exists(Settings.Current!.FilePath));
    }

    [Fact]
    public void Escape_gives_up_the_wait_then_closes_the_screen_then_the_panel()
    {
        ControlsScreen screen = OpenFromMenu();
        Click("Key: Nitro");
        // While the screen listens, Escape only ends the wait: it is not bound to Nitro, and it
        // does not close the screen until the next tap.
        Tap(Key.Escape);
        Assert.Null(screen.listeningFor);
        Assert.Equal(Key.LeftShift, ControlActions.Table.KeyOf(ControlActions.Nitro));
        Assert.True(screen.isActiveAndEnabled);

        Tap(Key.Escape);
        Assert.False(screen.isActiveAndEnabled);
        Assert.True(Named("Settings Panel").activeInHierarchy);
        Tap(Key.Escape);
        Assert.Null(GameObject.Find("Settings Panel"));
        Assert.NotNull(GameObject.Find("Main Menu"));
    }

    [Fact]
    public void A_pad_button_is_rebound_with_the_pad_and_the_screens_own_pad_keys_wait_meanwhile()
    {
        ControlsScreen screen = OpenFromMenu();
        Click("Pad: Jump");
        // From here the next pad button is an answer and not a command to the screen.
        Assert.True(screen.listeningForPad);

        // B is the screen's Done button, but while a button is chosen it is only an answer.
        TapPad(GamepadButton.East);

        Assert.Equal(GamepadButton.East, ControlActions.Table.PadOf(ControlActions.Jump));
        Assert.Equal("Jump is now on B.", screen.message.text);
        Assert.True(screen.isActiveAndEnabled);
        Assert.Equal(GamepadButton.East, Settings.Load(ConfigFolder).PadBindings[ControlActions.Jump]);

        // B now belongs to Jump from the step above, so offering it to a second action must be
        // refused, just as a clashing key is.
        Click("Pad: Neck Attack");
        TapPad(GamepadButton.East);
        Assert.Equal("B is already bound to Jump.", screen.message.text);
    }

    [Fact]
    public void The_screen_is_worked_with_the_pad_alone()
    {
        ControlsScreen screen = OpenFromMenu();
        Keys.ConnectGamepad();
        EventSystem events = Host.World.GetSystem<EventSystem>();
        // Nothing need be selected at first; the first press down has to land on some key cell,
        // whichever it is.
        TapPad(GamepadButton.DPadDown);
        Assert.NotNull(events.selected);
        Assert.StartsWith("Key: ", events.selected!.gameObject.name);
        // Stops after ten presses, so a missing Jump row fails at the next assertion instead of
        // looping forever.
        for (int i = 0; i < 10 && events.selected?.gameObject.name != "Key: Jump"; i++) TapPad(GamepadButton.DPadDown);
        Assert.Equal("Key: Jump", events.selected?.gameObject.name);

        // Right moves from the key column to the pad column of the same row, and South then
        // presses that cell as a click would.
        TapPad(GamepadButton.DPadRight);
        Assert.Equal("Pad: Jump", events.selected!.gameObject.name);
        TapPad(GamepadButton.South);
        Assert.True(screen.listeningForPad);
        Assert.Equal(ControlActions.Jump, screen.listeningFor);

        TapPad(GamepadButton.LeftStick);
        Assert.Null(screen.listeningFor);
        Assert.Equal(GamepadButton.LeftStick, ControlActions.Table.PadOf(ControlActions.Jump));
        // The selection must be back on the cell that was rebound, so that a player with only a
        // pad can go on from there.
        Host.RunFrames(2);
        Assert.Equal("Pad: Jump", events.selected?.gameObject.name);

        // The stick's rows have no button to choose: the pad skips their cells.
        TapPad(GamepadButton.DPadUp);
        Assert.NotEqual("Pad: Move Right", events.selected?.gameObject.name);

        // The same button was a mere answer in the rebinding test; with nothing being listened
        // for, it closes the screen.
        TapPad(GamepadButton.East);
        Assert.False(screen.isActiveAndEnabled, "B leaves the screen");
    }

    [Fact]
    public void Reset_puts_every_key_back_and_saves_it()
    {
        ControlsScreen screen = OpenFromMenu();
        Click("Key: Jump");
        Tap(Key.G);
        // Only the changed binding is stored, not the whole table, so one rebound key makes one
        // entry.
        Assert.Single(Settings.Load(ConfigFolder).KeyBindings);

        Click("Reset Button");

        Assert.Equal(Key.Space, ControlActions.Table.KeyOf(ControlActions.Jump));
        Assert.Equal("Space", Named("Key: Jump").GetComponentInChildren<Text>()!.text);
        // The game's own keys are saved as no entry at all, so after a reset the stored list must
        // be empty.
        Assert.Empty(Settings.Load(ConfigFolder).KeyBindings);
        Assert.Equal("Every action is back on the game's own keys.", screen.message.text);
    }

    [Fact]
    public void The_pause_screen_offers_the_settings_and_controls_and_the_level_stays_paused_throughout()
    {
        StartFreeMode();
        UIManager ui = UIManager.instance!;

        // In a running level Escape opens the pause screen; the taps further down count on this
        // being the lowest panel of the stack.
        Tap(Key.Escape);
        Assert.True(ui.pauseScreen.activeSelf);
        Click(LevelBuilder.SettingsButton);
        Assert.True(Named("Pause Settings").activeInHierarchy);
        ShowSettingsPage(SettingsPanelBuilder.Controls);
        Click("Controls Button");
        Click("Key: Jump");
        Tap(Key.Alpha5);
        Assert.Equal(Key.Alpha5, ControlActions.Table.KeyOf(ControlActions.Jump));

        // Escape steps back one panel at a time; the level only resumes from the pause screen itself.
        Tap(Key.Escape);
        Assert.True(Named("Pause Settings").activeInHierarchy);
        Tap(Key.Escape);
        Assert.Null(GameObject.Find("Pause Settings"));
        Assert.True(ui.pauseScreen.activeSelf);
        // Closing the settings must not restart the clock: time stays at 0 until the pause screen
        // itself is closed, and only then returns to 1.
        Assert.Equal(0f, Time.timeScale);
        Tap(Key.Escape);
        Assert.False(ui.pauseScreen.activeSelf);
        Assert.Equal(1f, Time.timeScale);

        // The new key is on the HUD's Jump button already.
        Button jump = null!;
        // Inactive buttons are searched too, so Jump is found even if its part of the HUD is
        // hidden. If several share the name, the last one is used.
        foreach (Button b in ui.gameObject.GetComponentsInChildren<Button>(includeInactive: true))
            if (b.gameObject.name == "Jump") jump = b;
        Assert.Equal(Key.Alpha5, jump.GetComponent<KeyBinding>()!.key);
    }
}
