using Crowbot.Platform.Core;
using Crowbot.Platform.Input;
using Crowbot.Platform.UI;

namespace Crowbot.Game.Frontend;

/// <summary>
/// Keeps the keyboard's place across screen changes: when a keyboard player's selection vanishes because its screen
/// or panel hid, the selection moves to the starting button of whatever shows now, so the next key press acts there
/// instead of first having to find a button again. A mouse press (or the wheel) clears the selection on purpose and is
/// left alone.
/// </summary>
public class MenuFocus : Behaviour
{
    // Set while the player steers by keyboard or gamepad: from their first selection until the next mouse press.
    // It outlasts the loading screen, under which nothing can be selected.
    private bool keyboardInUse;

    // A key or pad button went down since the last mouse use: a selection a panel made by itself (its default
    // button) does not make a mouse player a keyboard player.
    private bool keysTouched;

    protected override void LateUpdate()
    {
        EventSystem? es = World.Current.FindSystem<EventSystem>();
        if (es is null) return;
        // The wheel is the mouse's too: a carousel paged onto a card that cannot be chosen keeps nothing chosen.
        if (PointerInput.IsPrimaryPressed || PointerInput.IsPrimaryHeld || Input.mouseScrollDelta != System.Numerics.Vector2.Zero)
        {
            keyboardInUse = false;
            keysTouched = false;
            return;
        }
        if (Input.anyKey) keysTouched = true;
        if (es.selected is not null)
        {
            if (keysTouched) keyboardInUse = true;
            return;
        }
        if (keyboardInUse && es.firstSelected is { } next && Reachable(next)) es.SetSelected(next);
    }

    // Only a button the pointer could reach: not one under the loading screen or a panel.
    private static bool Reachable(Selectable s)
    {
        if (!Alive(s) || !s.IsInteractable()) return false;
        Rect r = s.screenRect;
        if (!(r.width > 0f) || !(r.height > 0f)) return false;
        Graphic? hit = UISystem.Current.Raycast(r.center);
        return hit is not null && hit.GetComponentInParent<Selectable>() == s;
    }
}
