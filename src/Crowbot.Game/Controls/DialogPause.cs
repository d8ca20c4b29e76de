using Crowbot.Game.Frontend;
using Crowbot.Game.Level;
using Crowbot.Platform.Core;
using Crowbot.Platform.Input;

namespace Crowbot.Game.Controls;

/// <summary>
/// The pause key (Escape, or the player's own, and the pad's Start) pauses the level at any moment it runs, not only
/// while the pause button is on screen: also while a briefing types, the goal panel waits, the screen fades or a
/// cut-scene plays. The world and the clock stand still as in any pause, and resuming brings back what was on screen
/// (no controls appear over a briefing). While the pause button shows, its own key does the pausing.
/// </summary>
public sealed class DialogPause : Behaviour
{
    /// <summary>Whether the level runs and no pause button is there to take the key: a briefing, the goal panel, a fade or a cut-scene.</summary>
    public static bool CanPause(GameManager? gm)
    {
        if (gm is null || !Alive(gm) || gm.gameOver || Time.timeScale <= 0f) return false;
        UIManager? ui = UIManager.instance;
        if (ui is null || !Alive(ui)) return false;
        if (Alive(ui.pauseScreen) && ui.pauseScreen.activeSelf) return false;
        if (Alive(ui.loadingPanel) && ui.loadingPanel.activeSelf) return false;
        return true;
    }

    protected override void Update()
    {
        GameManager? gm = GameManager.instance;
        UIManager? ui = UIManager.instance;
        if (ui is null || !Alive(ui) || (Alive(ui.pauseBtn) && ui.pauseBtn.activeInHierarchy)) return;
        if (!CanPause(gm)) return;
        KeyBindingTable keys = ControlActions.Table;
        Key key = keys.KeyOf(ControlActions.Pause);
        GamepadButton pad = keys.PadOf(ControlActions.Pause);
        if (Input.GetKeyDown(Key.Escape) || (key != Key.None && Input.GetKeyDown(key)) ||
            (pad != GamepadButton.None && Input.GetGamepadButtonDown(pad)) || Input.GetGamepadButtonDown(GamepadButton.Start))
            gm!.Pause();
    }
}
