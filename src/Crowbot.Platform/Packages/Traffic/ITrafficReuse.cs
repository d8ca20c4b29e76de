namespace Crowbot.Platform.Packages.Traffic;

/// <summary>
/// A component on a traffic car that is told when the car, parked after leaving the player's surroundings, is
/// brought back to drive again: it puts back whatever the last drive changed (damage taken, lights switched), so
/// a reused car cannot be told from a new copy of its template.
/// </summary>
public interface ITrafficReuse
{
    void OnTrafficReuse();
}
