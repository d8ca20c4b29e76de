namespace Crowbot.Game.City.Plan;

/// <summary>One building: footprint, height, wall palette index, roof style and window spacing.</summary>
public sealed record CityBuilding(RectXZ Footprint, float Height, int Palette, RoofStyle Roof, float WindowSpacing);
