using System.Numerics;
using Crowbot.Platform.Input;
using Crowbot.Platform.Storage;
using Crowbot.Platform.Tests.Storage;
using Crowbot.Platform.UI;
using Xunit;

namespace Crowbot.Platform.Tests.UI;

public class KeyBindingTableTests
{
    private const int Walking = 1, Driving = 2;

    private static KeyBindingTable Table()
    {
        var t = new KeyBindingTable();
        t.Define("Jump", Key.Space, Walking);
        t.Define("Neck Attack", Key.J, Walking);
        t.Define("Gas", Key.W, Driving);
        t.Define("Up", Key.Space, Driving);
        t.Define("Fire", Key.F, Walking | Driving);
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

        Assert.Equal(1, table.ApplyTo(f.Root.gameObject));
        Assert.Equal(Key.G, kb.key);
        Assert.Equal("G", kb.labelText!.text);

        f.Frame();
        f.Tap(Key.Space);
        f.Frame(2);
        Assert.Empty(journal);
        f.Tap(Key.G);
        f.Frame(2);
        Assert.Equal(new[] { "Jump:down", "Jump:up", "Jump:click" }, journal);
    }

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
        Key before = table.KeyOf(action);

        Assert.Equal(accepted, table.TryRebind(action, key, out string message));

        Assert.Equal(expected, message);
        Assert.Equal(accepted ? key : before, table.KeyOf(action));
    }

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

    [Fact]
    public void Saved_keys_that_would_clash_or_name_no_action_are_skipped_with_one_log_line()
    {
        using var folder = new TempFolder();
        var settings = new Settings(folder.Path);
        settings.SetKeyBinding("Jump", Key.J);
        settings.SetKeyBinding("Fly", Key.Q);
        settings.SetKeyBinding("Fire", Key.H);
        using var log = new WarningCapture();

        KeyBindingTable table = Table();
        table.Load(settings);

        Assert.Single(log.Warnings);
        Assert.Equal(Key.Space, table.KeyOf("Jump"));
        Assert.Equal(Key.H, table.KeyOf("Fire"));
    }
}
