namespace Crowbot.Game.City.Plan;

public enum RoofStyle
{
    Flat,
    Parapet,
    Tower,
    Gable,

    /// <summary>A flat roof kept clear for a helicopter to set down on, its pad painted on it.</summary>
    Helipad,
}
