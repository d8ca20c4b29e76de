/*
 * Tells apart the small things CityGenerator places as CityProp records.
 */
namespace Crowbot.Game.City.Plan;

public enum PropKind
{
    Tree,
    LampPost,
    Bench,
    Ramp,
    Crossing,
    Fountain,
}
