namespace Crowbot.Game.Enemies;

/// <summary>Which way a change to the player's health goes.</summary>
public enum HealthMode
{
    add = 0,
    subtract = 1,
}
