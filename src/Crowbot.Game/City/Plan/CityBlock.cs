
namespace Crowbot.Game.City.Plan;

/// <summary>The ground between four streets: its kerb-to-kerb area and what fills it.</summary>
public sealed record CityBlock(int Column, int Row, RectXZ Area, BlockKind Kind);
