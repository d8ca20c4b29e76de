namespace Crowbot.Game.Player;

/// <summary>The player's current form. The values are saved in scene data, so they never change.</summary>
public enum MyPlayerState
{
    Walk = 0,
    Car = 1,
    Bike = 2,
    Cart = 3,
    Tank = 4,
    Helicopter = 5,
}
