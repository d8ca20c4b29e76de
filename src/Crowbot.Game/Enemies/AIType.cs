namespace Crowbot.Game.Enemies;

/// <summary>The kind of an enemy, which picks the death sequence it runs.</summary>
public enum AIType
{
    Car = 0,
    Rooster = 1,
    TrafficCars = 2,
    LevelRooster = 3,
}
