/*
 * Kinds a CityProp can have; Tree is zero, hence the default.
 */
namespace Crowbot.Game.Scenes.City;

public enum PropKind
{
    Tree,
    LampPost,
    Bench,
    Ramp,
    Crossing,
    Fountain,
}
