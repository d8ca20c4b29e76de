/*
 * Selects how CityGenerator fills a block; Water gets no buildings, trees or lamps.
 */
namespace Crowbot.Game.Scenes.City;

public enum BlockKind
{
    Buildings,
    Park,
    Plaza,
    Water,
}
