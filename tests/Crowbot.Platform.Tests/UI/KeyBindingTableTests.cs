/*
 * Checks KeyBindingTable, which maps named actions to a key and a gamepad button, refuses
 * conflicting changes with a message, and saves and loads what differs from the defaults. Table
 * builds the same small set of actions for the tests. A change goes through TryRebind into the
 * table; ApplyTo then carries it to the KeyBinding components below a given object, while Store
 * and Load move it through Settings. Some tests go on to send scripted input, to show that the
 * buttons really follow the table.
 */
using System.Numerics;
using Crowbot.Platform.Input;
using Crowbot.Platform.Storage;
using Crowbot.Platform.Tests.Storage;
using Crowbot.Platform.UI;
using Xunit;

namespace Crowbot.Platform.Tests.UI;

public class KeyBindingTableTests
{
    /// <summary>
    /// These are bit flags, so an action can belong to both control sets: Walking | Driving is 3.
    /// Two actions can only conflict when their masks share a bit.
    /// </summary>
    private const int Walking = 1, Driving = 2;

    private static KeyBindingTable Table()
    {
        var t = new KeyBindingTable();
        t.Define("Jump", Key.Space, GamepadButton.South, Walking);
        t.Define("Neck Attack", Key.J, GamepadButton.West, Walking);
        t.Define("Gas", Key.W, GamepadButton.RightTrigger, Driving);
        // Shares Space and South with Jump on purpose: the masks 1 and 2 have no bit in common, so
        // the defaults do not clash.
        t.Define("Up", Key.Space, GamepadButton.South, Driving);
        t.Define("Fire", Key.F, GamepadButton.RightShoulder, Walking | Driving);
        t.Define("Pause", Key.Escape, GamepadButton.Start, Walking | Driving);
        // A second button name for the same action; ActionOf("Resume") then answers "Pause".
        t.AddButton("Pause", "Resume");
        return t;
    }

    [Fact]
    public void A_rebound_key_drives_the_action_and_the_old_key_no_longer_does()
    {
        using var f = new UiFixture();
        var journal = new List<string>();
        Button jump = f.Button("Jump", new Vector2(1, 1), new Vector2(-40, -40), new Vector2(120, 120), journal);
        KeyBinding kb = UIBuilder.Bind(jump, Key.Space);
        KeyBindingTable table = Table();
        Assert.True(table.TryRebind("Jump", Key.G, out string message));
        Assert.Equal("Jump is now on G.", message);

        // ApplyTo searches below the object it is given and returns 1 for the one button here. The
        // caption on the button must change at once, before any frame runs.
        Assert.Equal(1, table.ApplyTo(f.Root.gameObject));
        Assert.Equal(Key.G, kb.key);
        Assert.Equal("G", kb.labelText!.text);

        f.Frame();
        f.Tap(Key.Space);
        f.Frame(2);
        // The old key is tried first, so an empty journal proves that the later entries come from
        // G alone.
        Assert.Empty(journal);
        f.Tap(Key.G);
        f.Frame(2);
        Assert.Equal(new[] { "Jump:down", "Jump:up", "Jump:click" }, journal);
    }

    /// <summary>
    /// Gas may take J because Neck Attack is only used when walking, but Fire belongs to both sets
    /// and so collides with Gas over W. Escape is Pause's key as well, yet the message about kept
    /// keys is the one that must win.
    /// </summary>
    [Theory]
    [InlineData("Jump", Key.J, false, "J is already bound to Neck Attack.")]
    [InlineData("Jump", Key.F, false, "F is already bound to Fire.")]
    [InlineData("Gas", Key.Space, false, "Space is already bound to Up.")]
    [InlineData("Gas", Key.J, true, "Gas is now on J.")]
    [InlineData("Fire", Key.W, false, "W is already bound to Gas.")]
    [InlineData("Jump", Key.Escape, false, "Esc is kept for the game and cannot be bound.")]
    [InlineData("Jump", Key.None, false, "That is not a key.")]
    [InlineData("Fly", Key.Q, false, "There is no action called 'Fly'.")]
    public void Conflicts_within_a_control_set_are_refused_with_a_message(string action, Key key, bool accepted, string expected)
    {
        KeyBindingTable table = Table();
        // KeyOf must also cope with the unknown action "Fly" here, since it is called before and
        // after the refused change.
        Key before = table.KeyOf(action);

        Assert.Equal(accepted, table.TryRebind(action, key, out string message));

        Assert.Equal(expected, message);
        Assert.Equal(accepted ? key : before, table.KeyOf(action));
    }

    /// <summary>
    /// Choosing the button an action already has is accepted, but version must then stay the same,
    /// so a changed version stands for a real change of binding. Refusals leave it alone too.
    /// </summary>
    [Theory]
    [InlineData("Jump", GamepadButton.West, false, "X is already bound to Neck Attack.")]
    [InlineData("Gas", GamepadButton.South, false, "A is already bound to Up.")]
    [InlineData("Fire", GamepadButton.RightTrigger, false, "RT is already bound to Gas.")]
    [InlineData("Gas", GamepadButton.West, true, "Gas is now on X.")]
    [InlineData("Jump", GamepadButton.Guide, false, "Guide is kept for the system and cannot be bound.")]
    [InlineData("Jump", GamepadButton.None, false, "That is not a gamepad button.")]
    [InlineData("Jump", GamepadButton.South, true, "Jump is now on A.")]
    public void Pad_buttons_follow_the_same_conflict_rules(string action, GamepadButton button, bool accepted, string expected)
    {
        KeyBindingTable table = Table();
        GamepadButton before = table.PadOf(action);
        int version = table.version;

        Assert.Equal(accepted, table.TryRebind(action, button, out string message));

        Assert.Equal(expected, message);
        Assert.Equal(accepted ? button : before, table.PadOf(action));
        Assert.Equal(accepted && button != before, table.version != version);
    }

    /// <summary>
    /// Moving Pause to P does not free Escape for others: Jump is still refused. Pause itself may
    /// return because Escape is its default, and it then no longer counts as rebound.
    /// </summary>
    [Fact]
    public void An_action_can_go_back_to_a_kept_key_that_is_its_own_and_reset_puts_every_default_back()
    {
        KeyBindingTable table = Table();
        Assert.True(table.TryRebind("Pause", Key.P, out _));
        Assert.False(table.TryRebind("Jump", Key.Escape, out _));
        Assert.True(table.TryRebind("Pause", Key.Escape, out _));
        Assert.False(table.IsRebound("Pause"));

        Assert.True(table.TryRebind("Jump", Key.G, out _));
        Assert.True(table.TryRebind("Fire", GamepadButton.LeftStick, out _));
        table.ResetToDefaults();
        Assert.Equal(Key.Space, table.KeyOf("Jump"));
        Assert.Equal(GamepadButton.RightShoulder, table.PadOf("Fire"));
    }

    /// <summary>
    /// The name must match exactly, or match in the part before the colon: "Fire: Bike" gives Fire.
    /// A shared beginning is not enough, so "Jumping" finds nothing, and neither does a prefix that
    /// names no action.
    /// </summary>
    [Theory]
    [InlineData("Jump", "Jump")]
    [InlineData("Fire: Bike", "Fire")]
    [InlineData("Resume", "Pause")]
    [InlineData("Controls: Robot", null)]
    [InlineData("Jumping", null)]
    public void Buttons_answer_the_action_they_are_named_for(string buttonName, string? action) =>
        Assert.Equal(action, Table().ActionOf(buttonName));

    /// <summary>
    /// The alternate key was already UpArrow when UpArrow became the main key. Applying clears the
    /// alternate to None, so one key does not fill both places.
    /// </summary>
    [Fact]
    public void Applying_sets_the_pad_button_and_a_second_key_equal_to_the_new_first_one_goes()
    {
        using var f = new UiFixture();
        var journal = new List<string>();
        Button fire = f.Button("Fire: Car", new Vector2(1, 1), new Vector2(-40, -40), new Vector2(120, 120), journal);
        KeyBinding kb = UIBuilder.Bind(fire, Key.F, GamepadButton.RightShoulder);
        kb.alternateKey = Key.UpArrow;
        KeyBindingTable table = Table();
        Assert.True(table.TryRebind("Fire", Key.UpArrow, out _));
        Assert.True(table.TryRebind("Fire", GamepadButton.LeftStick, out _));

        Assert.Equal(1, table.ApplyTo(f.Root.gameObject));

        Assert.Equal((Key.UpArrow, Key.None, GamepadButton.LeftStick), (kb.key, kb.alternateKey, kb.gamepadButton));
        f.Frame();
        f.Script.ConnectGamepad();
        f.Script.PressGamepad(GamepadButton.RightShoulder);
        f.Frame(2);
        f.Script.ReleaseGamepad(GamepadButton.RightShoulder);
        f.Frame(2);
        Assert.Empty(journal);
        f.Script.PressGamepad(GamepadButton.LeftStick);
        f.Frame(2);
        f.Script.ReleaseGamepad(GamepadButton.LeftStick);
        f.Frame(2);
        Assert.Equal(new[] { "Fire: Car:down", "Fire: Car:up", "Fire: Car:click" }, journal);
    }

    /// <summary>
    /// Gas goes to Alpha1 and back to W, its default, so only Jump is left to store. Loading into a
    /// fresh table shows that G came from the file and not from memory.
    /// </summary>
    [Fact]
    public void Rebindings_round_trip_through_the_settings_file_and_defaults_are_not_stored()
    {
        using var folder = new TempFolder();
        KeyBindingTable table = Table();
        Assert.True(table.TryRebind("Jump", Key.G, out _));
        Assert.True(table.TryRebind("Gas", Key.Alpha1, out _));
        Assert.True(table.TryRebind("Gas", Key.W, out _));
        var settings = new Settings(folder.Path);
        table.Store(settings);
        Assert.True(settings.Save());

        KeyBindingTable again = Table();
        again.Load(Settings.Load(folder.Path));

        Assert.Equal(Key.G, again.KeyOf("Jump"));
        Assert.Equal(Key.W, again.KeyOf("Gas"));
        Assert.Single(Settings.Load(folder.Path).KeyBindings);
    }

    /// <summary>
    /// A caption changes only the wording of messages; the action is still looked up as "Neck
    /// Attack". For an unknown action SetCaption throws, whereas TryRebind returns false with a
    /// message.
    /// </summary>
    [Fact]
    public void Messages_name_actions_by_their_captions()
    {
        KeyBindingTable table = Table();
        table.SetCaption("Neck Attack", "Peck");
        Assert.False(table.TryRebind("Jump", Key.J, out string refused));
        Assert.Equal("J is already bound to Peck.", refused);
        Assert.True(table.TryRebind("Neck Attack", Key.U, out string accepted));
        Assert.Equal("Peck is now on U.", accepted);
        Assert.Throws<ArgumentException>(() => table.SetCaption("Fly", "Fly"));
    }

    [Fact]
    public void Pad_rebindings_round_trip_through_the_settings_file()
    {
        using var folder = new TempFolder();
        KeyBindingTable table = Table();
        Assert.True(table.TryRebind("Jump", GamepadButton.North, out _));
        var settings = new Settings(folder.Path);
        table.Store(settings);
        Assert.True(settings.Save());

        KeyBindingTable again = Table();
        again.Load(Settings.Load(folder.Path));

        Assert.Equal(GamepadButton.North, again.PadOf("Jump"));
        Assert.Equal(Key.Space, again.KeyOf("Jump"));
        // Pad changes are kept apart from key changes, so a pad-only change leaves the key list
        // empty.
        Assert.Empty(Settings.Load(folder.Path).KeyBindings);
    }

    /// <summary>
    /// J clashes with Neck Attack's default and Fly does not exist, so both are dropped and share a
    /// single warning. One bad entry must not stop the others: Fire still moves to H.
    /// </summary>
    [Fact]
    public void Saved_keys_that_would_clash_or_name_no_action_are_skipped_with_one_log_line()
    {
        using var folder = new TempFolder();
        var settings = new Settings(folder.Path);
        settings.SetKeyBinding("Jump", Key.J);
        settings.SetKeyBinding("Fly", Key.Q);
        settings.SetKeyBinding("Fire", Key.H);
        // The capture has to be in place before Load, which is where the warning is raised.
        using var log = new WarningCapture();

        KeyBindingTable table = Table();
        table.Load(settings);

        Assert.Single(log.Warnings);
        Assert.Equal(Key.Space, table.KeyOf("Jump"));
        Assert.Equal(Key.H, table.KeyOf("Fire"));
    }
}
