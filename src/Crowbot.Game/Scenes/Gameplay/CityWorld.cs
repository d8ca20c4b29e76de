using Crowbot.Game.Art;
using Crowbot.Game.Scenes.City;
using Crowbot.Platform.Core;
using Crowbot.Platform.Physics;
using Crowbot.Platform.Rendering;

namespace Crowbot.Game.Scenes.Gameplay;

/// <summary>
/// The built city in the running scene, on its root object: the plan it came from, the river's surface
/// object (renderer with the ripple maps and a kill volume for the water's mover), the road network for the
/// traffic, every renderer with its surface, and the street lamps. Destroying the root frees the meshes.
/// </summary>
public sealed class CityWorld : Behaviour
{
    [NonSerialized] internal CityArt? art;
    [NonSerialized] private readonly List<CityRenderPart> _parts = new();
    [NonSerialized] private readonly List<Light> _streetLights = new();

    public CityLayout layout { get; internal set; } = null!;

    /// <summary>The environment the city was coloured for.</summary>
    public int environment { get; internal set; }

    public CityRoads roads { get; internal set; } = null!;

    /// <summary>The river surface: give it the water mover. Its renderer's material has "_MainTex" and "_BumpMap".</summary>
    public GameObject water { get; internal set; } = null!;

    public MeshRenderer waterRenderer { get; internal set; } = null!;

    /// <summary>The trigger under the river surface: its top lies below the banks and the bridge decks.</summary>
    public BoxCollider waterTrigger { get; internal set; } = null!;

    public CityBuildStats stats { get; internal set; } = new();

    /// <summary>The crown turning on top of the coop tower, where the plan has the tower.</summary>
    public GameObject? crown { get; internal set; }

    public IReadOnlyList<CityRenderPart> parts => _parts;

    public IReadOnlyList<Light> streetLights => _streetLights;

    internal void AddPart(MeshRenderer r, CitySurface s, bool instanced) => _parts.Add(new CityRenderPart(r, s, instanced));

    internal void AddStreetLight(Light l) => _streetLights.Add(l);

    /// <summary>
    /// Turns the street lamps' lights on (intensity above 0) or off. Only the few nearest the camera light
    /// the scene at once; the lamp heads glow whatever this is set to.
    /// </summary>
    public void SetStreetLights(float intensity)
    {
        float v = float.IsFinite(intensity) ? MathF.Max(0f, intensity) : 0f;
        for (int i = 0; i < _streetLights.Count; i++) _streetLights[i].intensity = v;
    }

    protected override void OnDestroy()
    {
        art?.Dispose();
        art = null;
    }
}
