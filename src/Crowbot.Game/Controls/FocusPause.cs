using Crowbot.Game.Level;
using Crowbot.Platform.Core;
using Crowbot.Platform.Input;
using Crowbot.Platform.Storage;

namespace Crowbot.Game.Controls;

/// <summary>
/// The desktop manners of a level: when the window loses focus or is minimised while the level is being played,
/// the level pauses through the level controller's own pause (so a finished level is left alone and the pause
/// screen waits for the player on return); the mouse is captured for looking while the level is played and freed
/// whenever a panel, the pause screen or another window wants the pointer. Pausing on focus loss follows the
/// player's setting; capture does not.
/// </summary>
public sealed class FocusPause : Behaviour
{
    [NonSerialized] private bool _wasFocused = true;

    /// <summary>
    /// Whether the player is in the middle of the level: the pause button is offered and nothing has stopped play. A
    /// briefing between two objectives keeps the pause button up but wants the pointer for its OK, so it is not play.
    /// </summary>
    public static bool IsPlaying(GameManager? gm)
    {
        if (gm is null || !Alive(gm) || gm.gameOver || Time.timeScale <= 0f) return false;
        UIManager? ui = UIManager.instance;
        if (ui is null || !Alive(ui)) return false;
        return Alive(ui.pauseBtn) && ui.pauseBtn.activeInHierarchy && !Shown(ui.pauseScreen) && !Shown(ui.missionCanvas)
            && !Shown(ui.objectivePanel);
    }

    private static bool Shown(GameObject? panel) => panel is not null && Alive(panel) && panel.activeInHierarchy;

    protected override void Update()
    {
        GameManager? gm = GameManager.instance;
        bool focused = Application.isFocused;
        bool playing = IsPlaying(gm);
        if (!focused && _wasFocused && playing && (Settings.Current?.PauseOnFocusLoss ?? true))
        {
            gm!.Pause();
            playing = false;
        }
        _wasFocused = focused;

        CursorLockMode wanted = focused && playing ? CursorLockMode.Locked : CursorLockMode.None;
        if (Cursor.lockState != wanted) Cursor.lockState = wanted;
    }

    protected override void OnDisable()
    {
        // Leaving the level (to the menu, or the world closing) always gives the pointer back.
        if (Cursor.lockState != CursorLockMode.None) Cursor.lockState = CursorLockMode.None;
    }
}
