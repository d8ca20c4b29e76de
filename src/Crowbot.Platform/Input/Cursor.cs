using Crowbot.Platform.Core;

namespace Crowbot.Platform.Input;

/// <summary>The mouse cursor of the running world's window: captured for mouse-look, or free and visible for menus.</summary>
public static class Cursor
{
    private static InputSystem S => World.Current.GetSystem<InputSystem>();

    public static CursorLockMode lockState
    {
        get => S.lockState;
        set => S.lockState = value;
    }

    public static bool visible
    {
        get => S.cursorVisible;
        set => S.cursorVisible = value;
    }
}
