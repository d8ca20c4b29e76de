/*
 * Builds a level with custom bindings, or changes them while a level runs, and reads the result in
 * two places: the KeyBinding component on each HUD button and the input that follows a key press.
 * The constructor leaves the current settings unset, so the saved-bindings test can put its own in
 * place before StartFreeMode loads the scene. HudButton is the lookup shared by both tests.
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

/// <summary>The player's bindings reach the real Gameplay HUD: the rebound key presses the button, the old key does not.</summary>
public class GameplayRebindingTests : DesktopTestBase
{
    // The first test writes its bindings to the file before they become the running settings.
    public GameplayRebindingTests() : base(openSettings: false) { }

    /// <summary>
    /// Walks every button below the UIManager's object, hidden ones included, so a control of
    /// another form or of a closed panel can be read too. The first match wins, and a missing name
    /// throws instead of returning null.
    /// </summary>
    private static Button HudButton(string name)
    {
        foreach (Button b in UIManager.instance!.gameObject.GetComponentsInChildren<Button>(includeInactive: true))
            if (b.gameObject.name == name) return b;
        throw new InvalidOperationException("no HUD button " + name);
    }

    [Fact]
    public void Saved_bindings_are_on_the_hud_buttons_and_only_the_new_key_presses_them()
    {
        // The order matters: the bindings are set first, then made current, then reloaded into
        // ControlActions, and only then is the level started, so its buttons come up with them.
        var settings = new Settings(ConfigFolder);
        settings.SetKeyBinding(ControlActions.Jump, Key.G);
        settings.SetPadBinding(ControlActions.Peck, GamepadButton.RightStick);
        settings.SetKeyBinding(ControlActions.Fire, Key.H);
        settings.SetKeyBinding(ControlActions.NeckPower, Key.Alpha3);
        settings.SetPadBinding(ControlActions.Guns, GamepadButton.LeftStick);
        Settings.Current = settings;
        ControlActions.Reload();
        StartFreeMode();

        Button jump = HudButton("Jump");
        KeyBinding kb = jump.GetComponent<KeyBinding>()!;
        Assert.Equal(Key.G, kb.key);
        Assert.Equal("G", kb.labelText!.text);
        Assert.Equal(GamepadButton.RightStick, HudButton("Neck Attack").GetComponent<KeyBinding>()!.gamepadButton);
        Assert.Equal(Key.H, HudButton("Fire: Car").GetComponent<KeyBinding>()!.key);
        // The powers panel and the gun groups are rebound like every other control.
        Assert.Equal(Key.Alpha3, HudButton(ControlActions.NeckPower).GetComponent<KeyBinding>()!.key);
        // Wing power was not rebound above, so it must still have its own key although its
        // neighbour moved.
        Assert.Equal(Key.Alpha2, HudButton(ControlActions.WingPower).GetComponent<KeyBinding>()!.key);
        Assert.Equal(GamepadButton.LeftStick, HudButton(ControlActions.Guns).GetComponent<KeyBinding>()!.gamepadButton);

        int clicks = 0;
        // Counting clicks proves the key really presses the button, not just that its binding
        // reads right: Space leaves the count at 0, G takes it to 1.
        jump.onClick.AddListener(() => clicks++);
        Tap(Key.Space);
        Assert.Equal(0, clicks);
        Tap(Key.G);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Rebinding_mid_level_moves_the_key_at_once_including_pause_and_movement()
    {
        StartFreeMode();
        Assert.Equal(Key.Space, HudButton("Jump").GetComponent<KeyBinding>()!.key);

        // TryRebind reports whether the key was accepted, so a refused key fails here and not as a
        // puzzling mismatch later.
        Assert.True(ControlActions.Table.TryRebind(ControlActions.Jump, Key.Alpha5, out _));
        Assert.True(ControlActions.Table.TryRebind(ControlActions.Pause, Key.P, out _));
        Assert.True(ControlActions.Table.TryRebind(ControlActions.MoveForward, Key.I, out _));
        // One frame is all the running level gets to pick up the new keys.
        Host.RunFrames(1);

        Assert.Equal(Key.Alpha5, HudButton("Jump").GetComponent<KeyBinding>()!.key);
        Assert.Equal("5", HudButton("Jump").GetComponent<KeyBinding>()!.labelText!.text);
        Assert.Equal(Key.I, Host.World.GetSystem<InputSystem>().moveForwardKey);

        Keys.Press(Key.I);
        Host.RunFrames(4);
        Assert.True(Input.GetAxisRaw("Vertical") > 0f, "the new forward key moves");
        // The new key is let go before W goes down, otherwise it would still drive the axis and
        // hide whether W does nothing.
        Keys.Release(Key.I);
        Keys.Press(Key.W);
        Host.RunFrames(2);
        Assert.Equal(0f, Input.GetAxisRaw("Vertical"));
        Keys.Release(Key.W);

        Tap(Key.P);
        Assert.True(UIManager.instance!.pauseScreen.activeSelf, "P pauses");
        // The label is read while the pause screen is open, after the rebind, so it shows the new
        // key on a button of that screen.
        Assert.Equal("P", HudButton("Resume").GetComponent<KeyBinding>()!.label);
        Tap(Key.P);
        Assert.False(UIManager.instance!.pauseScreen.activeSelf, "P resumes");
        // Escape is the game's own pause key and keeps working beside the player's.
        Tap(Key.Escape);
        Assert.True(UIManager.instance!.pauseScreen.activeSelf, "Escape still pauses");
        Tap(Key.Escape);
        Assert.False(UIManager.instance!.pauseScreen.activeSelf, "Escape still resumes");
    }
}
