using System.Numerics;
using Crowbot.Platform.Core;

namespace Crowbot.Platform.Input;

/// <summary>
/// The touch layer's view of the primary pointer. On the desktop the primary pointer is the left mouse button
/// (a touch screen's first finger arrives as that button through the window system).
/// </summary>
public static class PointerInput
{
    private static InputSystem S => World.Current.GetSystem<InputSystem>();

    /// <summary>True while the primary pointer (button 0) is held.</summary>
    public static bool IsPrimaryHeld => S.GetMouseButton(0);

    public static bool IsPrimaryPressed => S.GetMouseButtonDown(0);

    public static bool IsPrimaryReleased => S.GetMouseButtonUp(0);

    public static Vector2 primaryPosition => S.mousePosition;

    /// <summary>1 while the primary pointer is held, else 0.</summary>
    public static int touchCount => S.GetMouseButton(0) ? 1 : 0;
}
