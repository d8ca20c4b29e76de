namespace Crowbot.Game.Enemies;

/// <summary>What a melee enemy does this frame.</summary>
public enum MyBehaviour
{
    /// <summary>Walk to the target.</summary>
    Find = 0,

    /// <summary>Strike.</summary>
    Attack = 1,

    /// <summary>No target: stand still.</summary>
    Wander = 2,
}
