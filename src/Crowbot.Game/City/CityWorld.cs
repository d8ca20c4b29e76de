using Crowbot.Game.City.Art;
using Crowbot.Game.City.Plan;
using Crowbot.Platform.Core;
using Crowbot.Platform.Physics;
using Crowbot.Platform.Rendering;

namespace Crowbot.Game.City;

/// <summary>
/// The built city in the running scene, on its root object: the plan it came from, the river's surface
/// object (renderer with the ripple maps and a kill volume for the water's mover), the road network for the
/// traffic, every renderer with its surface, and the street lamps' pools of light. Destroying the root frees the meshes.
/// </summary>
public sealed class CityWorld : Behaviour
{
    [NonSerialized] internal CityArt? art;
    [NonSerialized] private readonly List<CityRenderPart> _parts = new();
    [NonSerialized] private readonly List<MeshRenderer> _lampPools = new();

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

    /// <summary>The merged pools of light of the street lamps, one renderer per chunk; drawn only while the lamps burn.</summary>
    public IReadOnlyList<MeshRenderer> lampPools => _lampPools;

    /// <summary>How many street lamps the city has (each throws a pool of light).</summary>
    public int lampCount { get; internal set; }

    /// <summary>How brightly the lamps burn: 0 out, 1 full, set by <see cref="SetStreetLights"/>.</summary>
    public float streetLightLevel { get; private set; }

    internal void AddPart(MeshRenderer r, CitySurface s, bool instanced) => _parts.Add(new CityRenderPart(r, s, instanced));

    internal void AddLampPool(MeshRenderer r) => _lampPools.Add(r);

    /// <summary>
    /// Lights the street lamps' pools on the ground at <paramref name="level"/> (0 out, 1 full; more is held to 1, and
    /// anything that is not a number puts them out). Out, the pools are not drawn at all. Their light is added to what
    /// lies under them, a fixed cost per chunk in view, not per lamp.
    /// </summary>
    public void SetStreetLights(float level)
    {
        float v = float.IsFinite(level) ? Math.Clamp(level, 0f, 1f) : 0f;
        streetLightLevel = v;
        bool on = v > 0f;
        Color full = CityMaterials.LampPoolColor(environment);
        for (int i = 0; i < _lampPools.Count; i++)
        {
            MeshRenderer r = _lampPools[i];
            r.enabled = on;
            if (on && r.sharedMaterial is { } m) m.color = new Color(full.r * v, full.g * v, full.b * v);
        }
    }

    /// <summary>
    /// Gives the renderers of <paramref name="kind"/> their own copy of their material, one copy per material, and
    /// returns the copies (the night lights change these; the environment's own materials are shared by every scene
    /// that shows it, and another scene's clock must not light this city's windows).
    /// </summary>
    public List<Material> OwnMaterials(CitySurfaceKind kind)
    {
        var copies = new Dictionary<Material, Material>();
        foreach (CityRenderPart part in _parts)
        {
            if (part.Surface.Kind != kind || part.Renderer.sharedMaterial is not { } shared) continue;
            if (!copies.TryGetValue(shared, out Material? own))
            {
                // A part that already has this city's copy keeps it.
                if (_owned.Contains(shared))
                {
                    copies[shared] = shared;
                    continue;
                }
                own = new Material(shared) { name = shared.name + " (" + name + ")" };
                copies[shared] = own;
                _owned.Add(own);
            }
            part.Renderer.sharedMaterial = own;
        }
        return new List<Material>(copies.Values);
    }

    [NonSerialized] private readonly HashSet<Material> _owned = new();

    protected override void OnDestroy()
    {
        art?.Dispose();
        art = null;
    }
}
