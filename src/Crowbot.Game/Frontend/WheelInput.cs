using Crowbot.Platform.Core;
using Crowbot.Platform.Input;
using Crowbot.Platform.UI;

namespace Crowbot.Game.Frontend;

/// <summary>The mouse wheel as paging steps for a screen: +1 a notch towards the next item, -1 towards the previous.</summary>
public static class WheelInput
{
    /// <summary>
    /// This frame's wheel step over <paramref name="area"/>: the wheel turned towards the player (or to the right) is
    /// the next item. Nothing while the pointer is over something else (a panel over the screen, the header) or captured.
    /// </summary>
    public static int Step(Transform area)
    {
        System.Numerics.Vector2 d = Input.mouseScrollDelta;
        float turn = d.Y != 0f ? -d.Y : d.X;
        if (turn == 0f || Cursor.lockState == CursorLockMode.Locked) return 0;
        Graphic? hit = World.Current.FindSystem<EventSystem>()?.pointer.pointerCurrentRaycast;
        if (hit is not null && !IsUnder(hit.transform, area)) return 0;
        return turn > 0f ? 1 : -1;
    }

    private static bool IsUnder(Transform t, Transform area)
    {
        for (Transform? p = t; p is not null; p = p.parent)
            if (p == area) return true;
        return false;
    }
}
