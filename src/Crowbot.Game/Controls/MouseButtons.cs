using Crowbot.Game.Frontend;
using Crowbot.Platform.Core;
using Crowbot.Platform.Storage;
using Crowbot.Platform.UI;

namespace Crowbot.Game.Controls;

/// <summary>
/// Puts the mouse buttons on the HUD's attack buttons while the cursor is captured in play, as the player chose: the
/// attack (peck on foot, fire in a vehicle) on the left button and the heavy attack (slam, rockets) on the right, by
/// default. Each press goes through the very button, so the mouse, like every key, does only what the screen offers.
/// </summary>
public sealed class MouseButtons : Behaviour
{
    /// <summary>What a mouse button can be given: the attack, the heavy attack, or nothing.</summary>
    public const int Attack = 0, Heavy = 1, Nothing = 2;

    [NonSerialized] private int _left = -1, _right = -1;

    protected override void LateUpdate()
    {
        int left = Settings.Current?.MouseLeft ?? Attack, right = Settings.Current?.MouseRight ?? Heavy;
        if (left == _left && right == _right) return;
        _left = left;
        _right = right;
        foreach (KeyBinding kb in GetComponentsInChildren<KeyBinding>(includeInactive: true))
        {
            int kind = KindOf(kb.gameObject.name);
            kb.mouseButton = kind < 0 ? -1 : kind == left ? 0 : kind == right ? 1 : -1;
        }
    }

    /// <summary>Which attack a HUD button is, by its name (the buttons are named after their actions), or -1.</summary>
    public static int KindOf(string button)
    {
        if (button == ControlActions.Peck || button.StartsWith("Fire:", StringComparison.Ordinal)) return Attack;
        if (button == ControlActions.Slam || button == ControlActions.Rockets) return Heavy;
        return -1;
    }
}
