namespace Crowbot.Game.City.Art;

/// <summary>What a merged mesh shows, which decides its layer.</summary>
public enum CityArtGroup
{
    Ground,
    Building,
    Prop,
    Water,
}
