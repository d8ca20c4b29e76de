namespace Crowbot.Game.Enemies;

/// <summary>An enemy health component that runs a death sequence when its health runs out.</summary>
public interface IOnDeath
{
    void OnDeath();
}
