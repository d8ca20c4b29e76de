namespace Crowbot.Game.City.Plan;

public enum BlockKind
{
    Buildings,
    Park,
    Plaza,
    Water,

    /// <summary>Paved ground without buildings: a container yard, the scrapyard, a garage forecourt.</summary>
    Yard,
}
