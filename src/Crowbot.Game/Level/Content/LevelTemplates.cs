using Crowbot.Platform.Core;

namespace Crowbot.Game.Level.Content;

/// <summary>The templates a level file's objects are made from; the Gameplay scene provides them.</summary>
public sealed class LevelTemplates
{
    public Func<EnemyKind, GameObject?> enemy = _ => null;
    public GameObject? captive;
    public GameObject? healthPickUp;

    /// <summary>Stands over each place a reach objective sends the player to, shown while that objective is played.</summary>
    public GameObject? beacon;

    /// <summary>Called for each placed enemy after it is created, with its way points (for patrols).</summary>
    public Action<GameObject, EnemyEntry, Transform>? configureEnemy;
}
