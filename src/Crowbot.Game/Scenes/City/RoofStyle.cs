/*
 * Roof shapes to choose from; Flat is zero, hence the default.
 */
namespace Crowbot.Game.Scenes.City;

public enum RoofStyle
{
    Flat,
    Parapet,
    Tower,
    Gable,
}
