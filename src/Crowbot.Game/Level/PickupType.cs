namespace Crowbot.Game.Level;

/// <summary>What a pick-up grants. Only health pick-ups react to the player for now.</summary>
public enum PickupType
{
    health = 0,
    coin = 1,
    diamond = 2,
}
