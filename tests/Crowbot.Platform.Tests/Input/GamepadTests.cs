/*
 * Checks gamepad and movement-key input from a scripted device up to buttons and axes. A test
 * changes the state of f.Script and then calls Frame, which lets the systems sample it; without
 * that frame a press or a connection goes unnoticed. The button test uses a UiFixture with a
 * journal of button events, the others read the InputSystem of an InputFixture. Vibration runs the
 * other way, from the system to the script, which records the requests.
 */
using System.Numerics;
using Crowbot.Platform.Input;
using Crowbot.Platform.Tests.UI;
using Crowbot.Platform.UI;
using Xunit;

namespace Crowbot.Platform.Tests.Input;

public class GamepadTests
{
    [Fact]
    public void A_pad_pulled_out_mid_press_lets_the_button_go_without_clicking_and_a_new_pad_starts_released()
    {
        using var f = new UiFixture();
        var journal = new List<string>();
        Button fire = f.Button("Fire", new Vector2(1, 1), new Vector2(-40, -40), new Vector2(120, 120), journal);
        // The button can be driven by key or pad, so the events below come from the shoulder
        // button without any pointer.
        UIBuilder.Bind(fire, Key.F, GamepadButton.RightShoulder);
        f.Frame();

        f.Script.PressGamepad(GamepadButton.RightShoulder);
        f.Frame(2);
        Assert.Equal(new[] { "Fire:down" }, journal);
        // The pad vanishes with the button still held. The press must end, or the button would
        // stay down, but losing the pad is not a release by the player and so gives no click.
        f.Script.ConnectGamepad(false);
        f.Frame(2);
        Assert.Equal(new[] { "Fire:down", "Fire:up" }, journal);
        Assert.False(f.Host.World.GetSystem<InputSystem>().gamepadConnected);

        // Plugged in again: nothing is held, and the next press is a fresh one.
        f.Script.ConnectGamepad();
        f.Frame(2);
        // The shoulder button was never released in the script, so a count still at 2 shows that
        // the old press did not come back with the pad.
        Assert.Equal(2, journal.Count);
        f.Script.PressGamepad(GamepadButton.RightShoulder);
        f.Frame(2);
        f.Script.ReleaseGamepad(GamepadButton.RightShoulder);
        f.Frame(2);
        Assert.Equal(new[] { "Fire:down", "Fire:up", "Fire:down", "Fire:up", "Fire:click" }, journal);
    }

    [Theory]
    [InlineData(0.15f, 0f, 0f)]          // inside the dead zone
    [InlineData(0.6f, 0f, 0.5f)]         // rescaled past it: (0.6 - 0.2) / 0.8
    [InlineData(1f, 0f, 1f)]
    [InlineData(0.1f, 0.1f, 0f)]         // radial: a diagonal drift stays dead
    public void The_sticks_have_a_radial_dead_zone(float x, float y, float expectedLength)
    {
        using var f = new InputFixture();
        f.Script.SetStick(new Vector2(x, y));
        f.Frame();
        // The length decides, not the single axes: (0.1, 0.1) is about 0.141 long and stays under
        // 0.2, while a full 1 gives (1 - 0.2) / 0.8 = 1. Compared to three decimals.
        Assert.Equal(expectedLength, f.System.leftStick.Length(), 3);
    }

    [Fact]
    public void Vibration_reaches_a_connected_pad_clamped_and_nothing_is_asked_without_one()
    {
        using var f = new InputFixture();
        f.Frame();
        f.System.Vibrate(1f, 1f, 0.2f);
        // Without a pad the request is dropped, not queued: it does not turn up after the
        // connection below either.
        Assert.Empty(f.Script.vibrations);

        f.Script.ConnectGamepad();
        f.Frame();
        f.System.Vibrate(3f, 0.5f, 10f);
        f.System.Vibrate(float.NaN, 0.5f, 0.2f);
        f.System.Vibrate(0.5f, 0.5f, 0f);
        // One entry from three calls: strength 3 is cut to 1 and 10 s to 2 s, while the NaN
        // strength and the zero duration are discarded.
        Assert.Equal(new[] { (1f, 0.5f, 2f) }, f.Script.vibrations);
    }

    [Fact]
    public void The_movement_keys_can_be_moved_and_the_arrows_still_move()
    {
        using var f = new InputFixture();
        f.System.moveForwardKey = Key.I;
        f.Script.Press(Key.I);
        f.Frame();
        Assert.Equal(1f, f.System.GetAxisRaw("Vertical"));
        f.Script.Release(Key.I);
        f.Script.Press(Key.W);
        f.Frame();
        // The new key replaces W instead of joining it, so W no longer moves anything.
        Assert.Equal(0f, f.System.GetAxisRaw("Vertical"));
        f.Script.Release(Key.W);
        // The arrow is not part of the rebinding and keeps giving the full 1.
        f.Script.Press(Key.UpArrow);
        f.Frame();
        Assert.Equal(1f, f.System.GetAxisRaw("Vertical"));
    }
}
