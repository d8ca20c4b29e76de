namespace Crowbot.Platform.Input;

/// <summary>Where the input system's device state comes from: the raylib window or a test script.</summary>
public interface IInputBackend
{
    /// <summary>Fills <paramref name="state"/> with the devices as they are now. Called once per frame.</summary>
    void Poll(InputState state);

    /// <summary>Captures or frees the cursor and shows or hides it.</summary>
    void ApplyCursor(CursorLockMode lockState, bool visible);

    /// <summary>Runs the connected pad's motors; a device without them does nothing.</summary>
    void Vibrate(float lowMotor, float highMotor, float seconds)
    {
    }
}
