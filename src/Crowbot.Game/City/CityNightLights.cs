using Crowbot.Game.Art;
using Crowbot.Game.Art.Actors;
using Crowbot.Game.City.Art;
using Crowbot.Game.Presentation;
using Crowbot.Platform.Core;
using Crowbot.Platform.Rendering;

namespace Crowbot.Game.City;

/// <summary>
/// A day-night module that brings the city's night on as the sun goes down and takes it away after sunrise: the
/// street lamps' pools of light on the road, the facades' windows (a share of them, in four groups that come on one
/// after another as the evening draws in, each pane with its own brightness), the shop fronts, the lamp heads and
/// the vehicles' lamps and beams. None of it is a light the renderer adds up per pixel: pools and beams are light
/// added where they lie, windows and lamps glow by themselves, so the night costs about what the day does. Put it on
/// the day-night cycle's object and point it at the city; <see cref="NightLight.level"/> says how far night has come.
/// </summary>
public sealed class CityNightLights : DNModuleBase
{
    public CityWorld? city;

    /// <summary>Sun height factor at and below which it is full night.</summary>
    public float fullBelow = 0.08f;

    /// <summary>Sun height factor at and above which it is day.</summary>
    public float offAbove = 0.22f;

    /// <summary>How brightly a lit window glows at full night, and its colour (a warm room light).</summary>
    public float windowBrightness = 0.95f;
    public Color windowColor = new(1f, 0.8f, 0.5f);

    /// <summary>A shop window's glow at full night.</summary>
    public Color shopColor = new(0.55f, 0.45f, 0.3f);

    /// <summary>The night level of the last update, 0 (day) to 1 (full night).</summary>
    public float level { get; private set; }

    [NonSerialized] private List<Material> _facades = new(), _shops = new(), _lampHeads = new();
    [NonSerialized] private Color _shopsByDay, _lampHeadsLit;
    [NonSerialized] private CityWorld? _preparedFor;
    [NonSerialized] private Renderer? _probe;

    /// <summary>Night level for a sun height factor: 1 at and below <see cref="fullBelow"/>, 0 at and above <see cref="offAbove"/>, smooth between.</summary>
    public float NightFor(float intensity)
    {
        float span = offAbove - fullBelow;
        if (!(span > 1e-4f)) return intensity <= fullBelow ? 1f : 0f;
        float t = 1f - Mathf.Clamp01((intensity - fullBelow) / span);
        return t * t * (3f - 2f * t);
    }

    /// <summary>
    /// How much each of the four groups of windows glows at night level <paramref name="night"/>: the first comes on
    /// early in the evening, the last when it is fully dark.
    /// </summary>
    public static Color WindowGroups(float night)
    {
        static float Group(float n, int k) => Mathf.Clamp01((n - 0.05f - 0.22f * k) / 0.2f);
        return new Color(Group(night, 0), Group(night, 1), Group(night, 2), Group(night, 3));
    }

    public override void UpdateModule(float intensity)
    {
        float night = NightFor(intensity);
        level = night;
        NightLight.level = night;
        VehicleLamps.SetNight(night);
        if (!Alive(city)) return;
        CityWorld c = city!;
        Prepare(c);
        c.SetStreetLights(night);
        Color glow = windowColor * windowBrightness;
        Color groups = WindowGroups(night);
        for (int i = 0; i < _facades.Count; i++)
        {
            _facades[i].SetColor(Material.EmissionProperty, glow);
            _facades[i].SetColor(Material.EmissionWeightsProperty, groups);
        }
        Color shops = Color.Lerp(_shopsByDay, shopColor, night), heads = _lampHeadsLit * (0.3f + 0.7f * night);
        for (int i = 0; i < _shops.Count; i++) _shops[i].SetColor(Material.EmissionProperty, shops);
        for (int i = 0; i < _lampHeads.Count; i++) _lampHeads[i].SetColor(Material.EmissionProperty, heads);
    }

    /// <summary>
    /// The city's own copies of what the night changes. Made again if something dressed the city in the shared
    /// materials after they were made (the environment changers do, on their first frame).
    /// </summary>
    private void Prepare(CityWorld c)
    {
        if (ReferenceEquals(_preparedFor, c) && (_probe is null || _facades.Contains(_probe.sharedMaterial!))) return;
        _preparedFor = c;
        _probe = null;
        foreach (CityRenderPart part in c.parts)
        {
            if (part.Surface.Kind != CitySurfaceKind.Facade) continue;
            _probe = part.Renderer;
            break;
        }
        _facades = c.OwnMaterials(CitySurfaceKind.Facade);
        _shops = c.OwnMaterials(CitySurfaceKind.WindowLit);
        _lampHeads = c.OwnMaterials(CitySurfaceKind.LampGlow);
        c.OwnMaterials(CitySurfaceKind.LampPool);
        _shopsByDay = EnvironmentPalettes.DayGlowOfWindows(c.environment);
        _lampHeadsLit = CityPalette.For(c.environment).LampGlow;
    }
}
