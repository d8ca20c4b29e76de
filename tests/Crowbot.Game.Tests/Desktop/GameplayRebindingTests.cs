/*
 * Checks that the player's bindings arrive on the HUD of a real Gameplay scene, both when saved
 * before the level and when changed in the middle of it. StartFreeMode loads the scene and gets
 * past the goal panel, and HudButton finds the button whose KeyBinding is then inspected. The
 * tests also press the keys, since a right label alone would not prove that the input follows.
 * Settings.Current and the ControlActions table are shared static state, so saved settings have to
 * be in place before the scene is started.
 */
using Crowbot.Game.Frontend;
using Crowbot.Game.Level;
using Crowbot.Game.Scenes;
using Crowbot.Game.Scenes.Gameplay;
using Crowbot.Platform.Core;
using Crowbot.Platform.Input;
using Crowbot.Platform.Storage;
using Crowbot.Platform.UI;
using Xunit;

namespace Crowbot.Game.Tests.Desktop;

/// <summary>The player's bindings reach the real Gameplay HUD: the rebound key presses the button, the old key does not.</summary>
public class GameplayRebindingTests : GameTestBase
{
    /// <summary>
    /// The random folder name keeps each test's settings file apart from those of other tests and
    /// earlier runs.
    /// </summary>
    private readonly string _config = Path.Combine(Path.GetTempPath(), "crowbot-rebind-tests", Guid.NewGuid().ToString("N"));

    public GameplayRebindingTests() : base(1f / 32f) { }

    public override void Dispose()
    {
        Settings.Current = null;
        // A test that saved nothing has no folder to delete. The resulting
        // DirectoryNotFoundException is an IOException, so it is swallowed here and the base still
        // gets disposed.
        try { Directory.Delete(_config, recursive: true); }
        catch (IOException) { }
        base.Dispose();
    }

    /// <summary>
    /// Returns the scripted input of the scene just loaded, so it is fetched only after LoadScene.
    /// The goal panel appears after a while and holds the level back, so the method waits for it,
    /// clicks its button and then waits until spawning may start.
    /// </summary>
    private ScriptedInputBackend StartFreeMode()
    {
        ModeSelection.modeNumber = 1;
        GameScenes.RegisterAll();
        Host.LoadScene(GameplayScene.Name);
        var keys = Host.World.GetSystem<InputSystem>().Scripted;
        Assert.True(Host.RunUntil(() => GameObject.Find("Objective Panel") is not null, 5f));
        Host.RunFrames(2);
        keys.Click(GameObject.Find("Objective Panel")!.GetComponentInChildren<Button>()!.screenRect.center);
        Assert.True(Host.RunUntil(() => UIManager.instance!.startSpawning, 2f));
        Host.RunFrames(2);
        return keys;
    }

    /// <summary>
    /// Searches hidden buttons as well, because parts of the HUD such as the car's fire button or
    /// Resume need not be showing when a test asks for them. The first match wins.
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
        var settings = new Settings(_config);
        settings.SetKeyBinding(ControlActions.Jump, Key.G);
        settings.SetPadBinding(ControlActions.Peck, GamepadButton.RightStick);
        settings.SetKeyBinding(ControlActions.Fire, Key.H);
        settings.SetKeyBinding(ControlActions.NeckPower, Key.Alpha3);
        settings.SetPadBinding(ControlActions.Guns, GamepadButton.LeftStick);
        Settings.Current = settings;
        // The order counts: the settings become current first, Reload then takes them into the
        // table, and only then is the level built.
        ControlActions.Reload();
        ScriptedInputBackend keys = StartFreeMode();

        Button jump = HudButton("Jump");
        KeyBinding kb = jump.GetComponent<KeyBinding>()!;
        Assert.Equal(Key.G, kb.key);
        Assert.Equal("G", kb.labelText!.text);
        // The button named "Neck Attack" carries the Peck action, so the object's name and the
        // action's name differ here.
        Assert.Equal(GamepadButton.RightStick, HudButton("Neck Attack").GetComponent<KeyBinding>()!.gamepadButton);
        Assert.Equal(Key.H, HudButton("Fire: Car").GetComponent<KeyBinding>()!.key);
        // The powers panel and the gun groups are rebound like every other control.
        Assert.Equal(Key.Alpha3, HudButton(ControlActions.NeckPower).GetComponent<KeyBinding>()!.key);
        // Wing power was not rebound and serves as the control: it must still have its own key, 2,
        // beside the changed ones.
        Assert.Equal(Key.Alpha2, HudButton(ControlActions.WingPower).GetComponent<KeyBinding>()!.key);
        Assert.Equal(GamepadButton.LeftStick, HudButton(ControlActions.Guns).GetComponent<KeyBinding>()!.gamepadButton);

        int clicks = 0;
        jump.onClick.AddListener(() => clicks++);
        // The old key is tapped first and must leave the count at 0, so the later count of 1 can
        // only come from G.
        keys.Tap(Key.Space);
        Host.RunFrames(3);
        Assert.Equal(0, clicks);
        keys.Tap(Key.G);
        Host.RunFrames(3);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Rebinding_mid_level_moves_the_key_at_once_including_pause_and_movement()
    {
        ScriptedInputBackend keys = StartFreeMode();
        Assert.Equal(Key.Space, HudButton("Jump").GetComponent<KeyBinding>()!.key);

        // The table is changed directly, without the controls screen, so this shows that the HUD
        // and the input system follow the table itself.
        Assert.True(ControlActions.Table.TryRebind(ControlActions.Jump, Key.Alpha5, out _));
        Assert.True(ControlActions.Table.TryRebind(ControlActions.Pause, Key.P, out _));
        Assert.True(ControlActions.Table.TryRebind(ControlActions.MoveForward, Key.I, out _));
        // A single frame has to be enough for the running level to pick up the change.
        Host.RunFrames(1);

        Assert.Equal(Key.Alpha5, HudButton("Jump").GetComponent<KeyBinding>()!.key);
        Assert.Equal("5", HudButton("Jump").GetComponent<KeyBinding>()!.labelText!.text);
        Assert.Equal(Key.I, Host.World.GetSystem<InputSystem>().moveForwardKey);

        // Movement is read as a held axis, so the key is pressed and kept down here where the
        // buttons are only tapped.
        keys.Press(Key.I);
        Host.RunFrames(4);
        Assert.True(Input.GetAxisRaw("Vertical") > 0f, "the new forward key moves");
        keys.Release(Key.I);
        keys.Press(Key.W);
        Host.RunFrames(2);
        Assert.Equal(0f, Input.GetAxisRaw("Vertical"));
        keys.Release(Key.W);

        keys.Tap(Key.P);
        Host.RunFrames(3);
        Assert.True(UIManager.instance!.pauseScreen.activeSelf, "P pauses");
        // Resume shows the key bound to Pause, so one rebind has to change both the pausing and
        // the resuming button.
        Assert.Equal("P", HudButton("Resume").GetComponent<KeyBinding>()!.label);
        keys.Tap(Key.P);
        Host.RunFrames(3);
        Assert.False(UIManager.instance!.pauseScreen.activeSelf, "P resumes");
        // Escape is the game's own pause key and keeps working beside the player's.
        keys.Tap(Key.Escape);
        Host.RunFrames(3);
        Assert.True(UIManager.instance!.pauseScreen.activeSelf, "Escape still pauses");
        keys.Tap(Key.Escape);
        Host.RunFrames(3);
        Assert.False(UIManager.instance!.pauseScreen.activeSelf, "Escape still resumes");
    }
}
