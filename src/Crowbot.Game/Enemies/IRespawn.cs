namespace Crowbot.Game.Enemies;

/// <summary>
/// A component of a pooled person that puts back its fresh state when the population brings the person back:
/// a reused person must look and behave exactly like one just made from its template.
/// </summary>
public interface IRespawn
{
    void OnRespawn();
}
