/*
 * Checks how held keys, the gamepad stick, buttons and triggers become the values that game code
 * reads. Each test scripts a device state, runs frames of 1/60 s and then reads the static input
 * facade, so a scripted change shows only after the next frame. Keyboard axes come in a raw form
 * that jumps and an eased form that moves by about 0.05 a frame, and the expected numbers rest on
 * that rate.
 */
using System.Numerics;
using Crowbot.Platform.Input;
using Xunit;
using InputApi = Crowbot.Platform.Input.Input;

namespace Crowbot.Platform.Tests.Input;

public class InputAxisTests
{
    [Theory]
    [InlineData(Key.D, "Horizontal", 1f)]
    [InlineData(Key.RightArrow, "Horizontal", 1f)]
    [InlineData(Key.A, "Horizontal", -1f)]
    [InlineData(Key.LeftArrow, "Horizontal", -1f)]
    [InlineData(Key.W, "Vertical", 1f)]
    [InlineData(Key.UpArrow, "Vertical", 1f)]
    [InlineData(Key.S, "Vertical", -1f)]
    [InlineData(Key.DownArrow, "Vertical", -1f)]
    public void Keys_drive_the_movement_axes(Key key, string axis, float expected)
    {
        using var f = new InputFixture();
        f.Script.Press(key);
        f.Frame();
        Assert.Equal(expected, InputApi.GetAxisRaw(axis));
        // The eased axis starts small and reaches full deflection after a third of a second.
        Assert.InRange(MathF.Abs(InputApi.GetAxis(axis)), 0.01f, 0.1f);
        // With the frame above this makes 21 frames, one more than the ramp needs; the exact
        // compare shows that the value stops at full deflection and doesn't overshoot.
        f.Frame(20);
        Assert.Equal(expected, InputApi.GetAxis(axis));
    }

    [Fact]
    public void Opposite_keys_cancel_and_reversing_snaps_through_zero()
    {
        using var f = new InputFixture();
        f.Script.Press(Key.D);
        f.Script.Press(Key.A);
        f.Frame(5);
        Assert.Equal(0f, InputApi.GetAxis("Horizontal"));

        f.Script.Release(Key.A);
        f.Frame(30);
        Assert.Equal(1f, InputApi.GetAxis("Horizontal"));
        // Plain easing from 1 would read about 0.95 after the next frame. A small negative value
        // shows that the old deflection is dropped at once and the new one starts from zero.
        f.Script.Release(Key.D);
        f.Script.Press(Key.A);
        f.Frame();
        float v = InputApi.GetAxis("Horizontal");
        Assert.InRange(v, -0.1f, -0.01f);
    }

    [Fact]
    public void Released_keys_ease_back_to_zero()
    {
        using var f = new InputFixture();
        f.Script.Press(Key.W);
        f.Frame(30);
        f.Script.Release(Key.W);
        // Ten frames take 10 x 0.05 off the full value and leave about 0.5; the twenty after that
        // must stop at exactly zero.
        f.Frame(10);
        Assert.InRange(InputApi.GetAxis("Vertical"), 0.45f, 0.55f);
        f.Frame(20);
        Assert.Equal(0f, InputApi.GetAxis("Vertical"));
    }

    [Theory]
    [InlineData(0.15f, 0f, 0f)]          // inside the dead zone
    [InlineData(0.2f, 0f, 0f)]           // on its edge
    [InlineData(0.6f, 0f, 0.5f)]         // rescaled: (0.6 - 0.2) / 0.8
    [InlineData(1f, 0f, 1f)]
    [InlineData(-1f, 0f, -1f)]
    public void The_left_stick_has_a_rescaled_radial_dead_zone(float x, float y, float expectedX)
    {
        using var f = new InputFixture();
        f.Script.SetStick(new Vector2(x, y));
        f.Frame();
        Assert.Equal(expectedX, InputApi.GetAxis("Horizontal"), 4);
        Assert.Equal(expectedX, InputApi.leftStick.X, 4);
        // The single-axis read bypasses the dead zone: a stick at 0.15 still gives 0.15 here,
        // while leftStick gives 0.
        Assert.Equal(x, InputApi.GetGamepadAxis(GamepadAxis.LeftX));
        Assert.True(InputApi.gamepadConnected);
    }

    [Fact]
    public void A_diagonal_stick_never_exceeds_length_one()
    {
        using var f = new InputFixture();
        // This input has length 1.414, so it is scaled back to length 1 and each component becomes
        // 0.7071.
        f.Script.SetStick(new Vector2(1f, 1f));
        f.Frame();
        Assert.Equal(1f, InputApi.leftStick.Length(), 4);
        Assert.Equal(MathF.Sqrt(0.5f), InputApi.GetAxis("Vertical"), 4);
    }

    [Fact]
    public void The_larger_of_keyboard_and_stick_wins()
    {
        using var f = new InputFixture();
        f.Script.SetStick(new Vector2(-0.6f, 0f));
        f.Script.Press(Key.D);
        f.Frame();
        // Magnitudes are compared, not signed values: 0.5 from the stick beats about 0.05 from the
        // key. The raw key counts as a full 1 and so wins below.
        Assert.Equal(-0.5f, InputApi.GetAxis("Horizontal"), 4);   // the keyboard is still easing in
        Assert.Equal(1f, InputApi.GetAxisRaw("Horizontal"));
    }

    [Fact]
    public void A_stick_set_for_n_frames_returns_to_rest()
    {
        using var f = new InputFixture();
        f.Script.SetStick(new Vector2(0f, 1f), frames: 3);
        f.Frame(3);
        Assert.Equal(1f, InputApi.GetAxisRaw("Vertical"));
        f.Frame();
        Assert.Equal(0f, InputApi.GetAxisRaw("Vertical"));
    }

    [Fact]
    public void Gamepad_buttons_and_triggers()
    {
        using var f = new InputFixture();
        f.Script.HoldGamepad(GamepadButton.South, 2);
        f.Script.SetAxis(GamepadAxis.RightTrigger, 0.75f);
        f.Frame();
        Assert.True(InputApi.GetGamepadButtonDown(GamepadButton.South));
        Assert.Equal(0.75f, InputApi.rightTrigger);
        Assert.Equal(0f, InputApi.leftTrigger);
        f.Frame();
        Assert.True(InputApi.GetGamepadButton(GamepadButton.South));
        Assert.False(InputApi.GetGamepadButtonDown(GamepadButton.South));
        f.Frame();
        // A hold of two frames gives down in the first, held in the second and up in the third.
        Assert.True(InputApi.GetGamepadButtonUp(GamepadButton.South));
        f.Script.ConnectGamepad(false);
        f.Frame();
        Assert.False(InputApi.gamepadConnected);
        // The script never set the trigger back from 0.75, so the zero comes from the
        // disconnection alone.
        Assert.Equal(0f, InputApi.rightTrigger);
    }
}
