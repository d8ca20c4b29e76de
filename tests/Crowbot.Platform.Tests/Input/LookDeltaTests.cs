/*
 * Checks that sensitivity and inversion shape the look delta and the mouse axes but leave the raw
 * mouse delta alone.
 */
using System.Numerics;
using Crowbot.Platform.Input;
using Xunit;
using InputApi = Crowbot.Platform.Input.Input;

namespace Crowbot.Platform.Tests.Input;

public class LookDeltaTests
{
    [Theory]
    [InlineData(1f, false, 4f, -2f)]
    [InlineData(2.5f, false, 10f, -5f)]
    [InlineData(1f, true, 4f, 2f)]
    [InlineData(0.5f, true, 2f, 1f)]
    public void Looking_follows_the_players_sensitivity_and_inversion(float sensitivity, bool invert, float x, float y)
    {
        using var f = new InputFixture();
        f.System.lookSensitivity = sensitivity;
        f.System.invertLook = invert;
        f.Script.MoveMouse(10, 10);
        f.Frame(2);
        f.Script.MoveMouse(14, 12);
        f.Frame();

        // The move is (4, 2) in every case. Sensitivity 2.5 makes it (10, -5): y is flipped to
        // point up, and inversion undoes that flip.
        Assert.Equal(new Vector2(4f, 2f), InputApi.mouseDelta);
        Assert.Equal(new Vector2(x, y), InputApi.lookDelta);
        Assert.Equal(x * InputSystem.MouseAxisScale, InputApi.GetAxis("Mouse X"), 5);
        Assert.Equal(y * InputSystem.MouseAxisScale, InputApi.GetAxis("Mouse Y"), 5);
    }
}
