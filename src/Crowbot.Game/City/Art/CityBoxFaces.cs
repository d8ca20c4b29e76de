namespace Crowbot.Game.City.Art;

/// <summary>Which faces of a box to emit; faces nobody can see (a bottom on the ground) are left out.</summary>
[Flags]
internal enum CityBoxFaces
{
    None = 0,
    PosX = 1,
    NegX = 2,
    Top = 4,
    Bottom = 8,
    PosZ = 16,
    NegZ = 32,
    Sides = PosX | NegX | PosZ | NegZ,
    NoBottom = Sides | Top,
    All = NoBottom | Bottom,
}
