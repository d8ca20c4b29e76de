using Crowbot.Platform.Rendering;

namespace Crowbot.Game.City.Art;

/// <summary>
/// One merged mesh of the city and the surface it is drawn with. <see cref="Chunk"/> is the 2 x 2 block group
/// it covers ("city" for the meshes that span the whole map); <see cref="Group"/> says what kind of thing it is.
/// </summary>
public sealed record CityArtPiece(string Name, CitySurface Surface, Mesh Mesh, CityArtGroup Group, string Chunk);
