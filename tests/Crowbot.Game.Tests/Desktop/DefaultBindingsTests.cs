/*
 * Compares every pair of actions in the binding table loaded without settings and collects the
 * keys and pad buttons they share, so one failure lists all the clashes.
 */
using Crowbot.Game.Frontend;
using Crowbot.Platform.Input;
using Xunit;

namespace Crowbot.Game.Tests.Desktop;

/// <summary>The game's own bindings keep the rule the controls screen holds the player to.</summary>
public class DefaultBindingsTests
{
    [Fact]
    public void No_two_actions_on_screen_together_share_a_default_key_or_pad_button()
    {
        KeyBindingTable t = ControlActions.Load(null);
        var clashes = new List<string>();
        IReadOnlyList<string> actions = t.Actions;
        for (int i = 0; i < actions.Count; i++)
        {
            for (int j = i + 1; j < actions.Count; j++)
            {
                string a = actions[i], b = actions[j];
                // SetsOf gives bit flags. Sets 01 and 10 share no bit, so that pair may reuse a
                // key, while 01 and 11 share one and are compared.
                if ((t.SetsOf(a) & t.SetsOf(b)) == 0) continue;
                // None means unbound, so two actions without a key do not count as a clash.
                if (t.KeyOf(a) != Key.None && t.KeyOf(a) == t.KeyOf(b)) clashes.Add($"{a} and {b} on {t.KeyOf(a)}");
                if (t.PadOf(a) != GamepadButton.None && t.PadOf(a) == t.PadOf(b)) clashes.Add($"{a} and {b} on {t.PadOf(a)}");
            }
        }
        Assert.True(clashes.Count == 0, string.Join("; ", clashes));
        Assert.Equal(ControlActions.Defaults.PadOf(ControlActions.Up), t.PadOf(ControlActions.Up));
    }
}
