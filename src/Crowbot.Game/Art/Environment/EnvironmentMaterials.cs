using Crowbot.Platform.Core;
using Crowbot.Platform.Rendering;

namespace Crowbot.Game.Art;

/// <summary>
/// The look of the city in one environment: a material for every kind of surface the city is built from,
/// and the colours of its sky, fog and ambient light. The materials are shared by every object that uses
/// them; tint one object through <c>renderer.material</c>, which makes that object its own copy.
/// </summary>
public sealed class EnvironmentMaterials
{
    internal EnvironmentMaterials(string name)
    {
        Name = name;
    }

    public string Name { get; }

    /// <summary>Open Ground between and under everything.</summary>
    public Material Ground { get; internal init; } = null!;

    /// <summary>Parks and verges.</summary>
    public Material Grass { get; internal init; } = null!;

    public Material Road { get; internal init; } = null!;

    /// <summary>Lane lines and crossings painted on the Road.</summary>
    public Material RoadMarking { get; internal init; } = null!;

    public Material Pavement { get; internal init; } = null!;

    /// <summary>Building Walls, one per wall palette of the city plan (index = the building's palette).</summary>
    public Material[] Walls { get; internal init; } = Array.Empty<Material>();

    /// <summary>Roofs; a building takes the roof of its palette modulo this length.</summary>
    public Material[] Roofs { get; internal init; } = Array.Empty<Material>();

    /// <summary>Window glass, faintly lit so the city reads at night.</summary>
    public Material Windows { get; internal init; } = null!;

    public Material TreeLeaves { get; internal init; } = null!;

    public Material TreeTrunk { get; internal init; } = null!;

    /// <summary>The river, see-through.</summary>
    public Material Water { get; internal init; } = null!;

    /// <summary>Sky colour at midday, horizon colour at midday.</summary>
    public Color SkyTint { get; internal init; }

    public Color HorizonTint { get; internal init; }

    public Color FogColor { get; internal init; }

    /// <summary>Distance (world units) at which fog starts and where it is complete.</summary>
    public float FogStart { get; internal init; }

    public float FogEnd { get; internal init; }

    /// <summary>Ambient light from the sky and bounced up from the Ground.</summary>
    public Color AmbientSky { get; internal init; }

    public Color AmbientGround { get; internal init; }

    /// <summary>The wall material of a building's palette (any integer wraps round the palette count).</summary>
    public Material Wall(int palette) => Walls[((palette % Walls.Length) + Walls.Length) % Walls.Length];

    /// <summary>The roof material of a building's palette.</summary>
    public Material Roof(int palette) => Roofs[((palette % Roofs.Length) + Roofs.Length) % Roofs.Length];

    /// <summary>
    /// A new sky material in this environment's colours. Each scene gets its own, because the sky module
    /// recolours it every frame.
    /// </summary>
    public Material CreateSky()
    {
        var sky = new Material(ShaderKind.Skybox) { name = Name + " sky" };
        sky.SetColor(Material.SkyTintProperty, SkyTint);
        sky.SetColor(Material.GroundColorProperty, HorizonTint);
        return sky;
    }

    /// <summary>Sets the scene's sky, fog and ambient light to this environment.</summary>
    public void ApplyToScene()
    {
        RenderSettings.skybox = CreateSky();
        RenderSettings.fog = true;
        RenderSettings.fogColor = FogColor;
        RenderSettings.fogStartDistance = FogStart;
        RenderSettings.fogEndDistance = FogEnd;
        RenderSettings.ambientSkyColor = AmbientSky;
        RenderSettings.ambientGroundColor = AmbientGround;
    }

    /// <summary>Every material of the set, for checks and preloading.</summary>
    public IEnumerable<Material> All()
    {
        yield return Ground;
        yield return Grass;
        yield return Road;
        yield return RoadMarking;
        yield return Pavement;
        foreach (Material m in Walls)
        {
            yield return m;
        }
        foreach (Material m in Roofs)
        {
            yield return m;
        }
        yield return Windows;
        yield return TreeLeaves;
        yield return TreeTrunk;
        yield return Water;
    }
}
