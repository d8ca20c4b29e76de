/*
 * Checks that the key and button tables have no gaps, and pins some of the labels shown to
 * players.
 */
using Crowbot.Platform.Input;
using Xunit;

namespace Crowbot.Platform.Tests.Input;

public class KeyTableTests
{
    [Fact]
    public void Every_key_has_a_raylib_key_and_a_label()
    {
        // Walks the enum by value up to Count, so a newly added key fails here until it has both a
        // mapping and a label. None is left out, as its label is empty.
        for (Key k = Key.A; k < Key.Count; k++)
        {
            Assert.True(RaylibInputBackend.IsMapped(k), k + " has no raylib key");
            Assert.False(string.IsNullOrEmpty(KeyLabels.Of(k)), k + " has no label");
        }
        for (GamepadButton b = GamepadButton.South; b < GamepadButton.Count; b++)
            Assert.False(string.IsNullOrEmpty(KeyLabels.Of(b)), b + " has no label");
    }

    /// <summary>
    /// Values outside the enum, such as 9999, give an empty label and don't throw.
    /// </summary>
    [Theory]
    [InlineData(Key.Space, "Space")]
    [InlineData(Key.E, "E")]
    [InlineData(Key.Alpha1, "1")]
    [InlineData(Key.Escape, "Esc")]
    [InlineData(Key.LeftShift, "Shift")]
    [InlineData(Key.None, "")]
    [InlineData((Key)9999, "")]
    public void Key_labels(Key key, string label) => Assert.Equal(label, KeyLabels.Of(key));

    [Theory]
    [InlineData(GamepadButton.South, "A")]
    [InlineData(GamepadButton.East, "B")]
    [InlineData(GamepadButton.Start, "Start")]
    [InlineData(GamepadButton.None, "")]
    public void Gamepad_labels(GamepadButton b, string label) => Assert.Equal(label, KeyLabels.Of(b));
}
