namespace Crowbot.Game.Enemies;

/// <summary>What hurt the player: the last blow's source is kept, so the failed screen can say what beat them.</summary>
public enum DefeatCause
{
    Unknown = 0,
    Roosters = 1,
    Thugs = 2,
    Gunners = 3,
    Cars = 4,
    River = 5,
    Boss = 6,
}
