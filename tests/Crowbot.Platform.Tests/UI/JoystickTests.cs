/*
 * Checks the on-screen joystick's value under pointer drags, keyboard and gamepad stick, and its
 * release when hidden. Scripted input takes effect as the fixture runs frames, so the frame counts
 * decide whether a drag is still held when the test looks.
 */
using System.Numerics;
using Crowbot.Platform.Input;
using Crowbot.Platform.UI;
using Xunit;

namespace Crowbot.Platform.Tests.UI;

public class JoystickTests
{
    private static OnScreenJoystick Stick(UiFixture f) =>
        UIBuilder.Joystick(f.Root, "stick", new Vector2(0, 1), new Vector2(40, -40), 200);

    /// <summary>
    /// The offset is divided by the 100 unit range and cut to length 1, with y flipped. Dragging by
    /// (100, 100) gives (1, -1), of length 1.414, which is scaled back to (0.7071, -0.7071).
    /// </summary>
    [Theory]
    [InlineData(50f, 0f, 0.5f, 0f)]
    [InlineData(0f, -100f, 0f, 1f)]        // up on screen is +Y
    [InlineData(-300f, 0f, -1f, 0f)]       // beyond the rim: length 1
    [InlineData(100f, 100f, 0.7071f, -0.7071f)]
    public void Dragging_from_the_centre_sets_the_value(float dx, float dy, float x, float y)
    {
        using var f = new UiFixture();
        OnScreenJoystick j = Stick(f);
        f.Frame();
        Vector2 c = UiFixture.CenterOf(j);
        f.Script.Drag(c, c + new Vector2(dx, dy), steps: 4);
        // Five frames leave the four-step drag still held; the single frame further down lets it
        // go.
        f.Frame(5);
        Assert.True(j.isDragging);
        Assert.Equal(x, j.value.X, 3);
        Assert.Equal(y, j.value.Y, 3);
        // The knob shows the value (canvas units; the range is half the 200 unit ring).
        Assert.Equal(new Vector2(x * 100, -y * 100), j.handle!.anchoredPosition, new Near());
        f.Frame();
        Assert.False(j.isDragging);
        Assert.Equal(Vector2.Zero, j.value);
    }

    [Fact]
    public void Without_a_drag_the_keyboard_and_the_left_stick_drive_it()
    {
        using var f = new UiFixture();
        OnScreenJoystick j = Stick(f);
        f.Script.Press(Key.D);
        f.Script.Press(Key.W);
        f.Frame();
        Assert.Equal(new Vector2(MathF.Sqrt(0.5f), MathF.Sqrt(0.5f)), j.value, new Near());
        f.Script.ReleaseAll();
        f.Script.SetStick(new Vector2(-1f, 0f));
        f.Frame();
        Assert.Equal(new Vector2(-1f, 0f), j.value, new Near());
        // The gamepad stick is still pushed left here, so this flag has to silence it as well as
        // the keys, and without waiting for a frame.
        j.useKeyboard = false;
        Assert.Equal(Vector2.Zero, j.value);
    }

    [Fact]
    public void Hiding_the_stick_lets_go()
    {
        using var f = new UiFixture();
        OnScreenJoystick j = Stick(f);
        f.Frame();
        Vector2 c = UiFixture.CenterOf(j);
        f.Script.MoveMouse(c + new Vector2(50, 0));
        f.Script.PressMouse();
        f.Frame(2);
        Assert.True(j.value.X > 0.4f);
        // The mouse button is still down, so the reset must come from the deactivation itself.
        j.gameObject.SetActive(false);
        Assert.False(j.isDragging);
        Assert.Equal(Vector2.Zero, j.value);
    }

    /// <summary>
    /// Equality within a tolerance has no matching hash, so a constant keeps the rule that equal
    /// values share one.
    /// </summary>
    private sealed class Near : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) < 1e-3f;
        public int GetHashCode(Vector2 v) => 0;
    }
}
