using Crowbot.Platform.Core;

namespace Crowbot.Game.Level.Content;

/// <summary>The templates a level file's objects are made from; the Gameplay scene provides them.</summary>
public sealed class LevelTemplates
{
    public Func<EnemyKind, GameObject?> enemy = _ => null;
    public GameObject? captive;
    public GameObject? healthPickUp;

    /// <summary>
    /// The figure of an enemy kind with nothing behind it (no brain, no body): what a cut-scene shows standing where the
    /// next objective's enemies will be. Null: the cut-scene shows the place without them.
    /// </summary>
    public Func<EnemyKind, GameObject?> standIn = _ => null;
    /// <summary>Stands over each place a reach objective sends the player to, shown while that objective is played.</summary>
    public GameObject? beacon;

    /// <summary>Called for each placed enemy after it is created, with its way points (for patrols).</summary>
    public Action<GameObject, EnemyEntry, Transform>? configureEnemy;
}
