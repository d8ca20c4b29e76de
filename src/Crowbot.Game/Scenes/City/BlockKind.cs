namespace Crowbot.Game.Scenes.City;

public enum BlockKind
{
    Buildings,
    Park,
    Plaza,
    Water,

    /// <summary>Paved ground without buildings: a container yard, the scrapyard, a garage forecourt.</summary>
    Yard,
}
