using Crowbot.Game.Level;
using Crowbot.Platform.Core;

namespace Crowbot.Game.Scenes.Gameplay;

/// <summary>
/// Keeps free mode's roaming enemies asleep while the player reads the objective panel: the group is woken the
/// first frame people start spawning (the panel's OK), so nobody is run over or pecked before play begins.
/// </summary>
public sealed class FreeModeEnemyWake : Behaviour
{
    public GameObject? enemies;

    protected override void Update()
    {
        if (enemies is null) { enabled = false; return; }
        UIManager? ui = UIManager.instance;
        if (!Alive(ui) || !ui!.startSpawning) return;
        enemies.SetActive(true);
        enabled = false;
    }
}
