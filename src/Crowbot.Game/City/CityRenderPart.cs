using Crowbot.Game.City.Art;
using Crowbot.Platform.Rendering;

namespace Crowbot.Game.City;

/// <summary>
/// A renderer of the city and the surface its single material slot shows. An environment changer for it
/// takes <c>CityMaterials.EnvDataFor(Surface)</c> as its data: one entry per environment, one material each.
/// </summary>
public sealed record CityRenderPart(MeshRenderer Renderer, CitySurface Surface, bool Instanced);
