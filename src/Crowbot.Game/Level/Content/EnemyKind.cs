namespace Crowbot.Game.Level.Content;

/// <summary>The kinds of enemy a level can place. Their templates come from the Gameplay scene.</summary>
public enum EnemyKind
{
    Rooster,
    Human,
    Shooter,
    Car,

    /// <summary>The gang's boss: a rooster twice the size, many times the health, and a ground slam it winds up for.</summary>
    Boss,
}
