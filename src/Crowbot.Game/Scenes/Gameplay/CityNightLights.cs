using Crowbot.Game.Art;
using Crowbot.Game.Art.Actors;
using Crowbot.Game.Presentation;
using Crowbot.Platform.Core;
using Crowbot.Platform.Rendering;

namespace Crowbot.Game.Scenes.Gameplay;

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

    [NonSerialized] private readonly List<Material> _facades = new();
    [NonSerialized] private Material? _shops, _lampHeads;
    [NonSerialized] private Color _shopsByDay, _lampHeadsLit;
    [NonSerialized] private int _preparedFor = -1;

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
        Prepare(city!.environment);
        city.SetStreetLights(night);
        // Set every frame: the materials are the environment's, shared by every scene that shows it.
        Color glow = windowColor * windowBrightness;
        Color groups = WindowGroups(night);
        for (int i = 0; i < _facades.Count; i++)
        {
            _facades[i].SetColor(Material.EmissionProperty, glow);
            _facades[i].SetColor(Material.EmissionWeightsProperty, groups);
        }
        if (_shops is not null) _shops.SetColor(Material.EmissionProperty, Color.Lerp(_shopsByDay, shopColor, night));
        if (_lampHeads is not null) _lampHeads.SetColor(Material.EmissionProperty, _lampHeadsLit * (0.3f + 0.7f * night));
    }

    private void Prepare(int environment)
    {
        if (_preparedFor == environment) return;
        _preparedFor = environment;
        _facades.Clear();
        int palettes = EnvironmentPalettes.Get(environment).Walls.Length;
        for (int p = 0; p < palettes; p++) _facades.Add(CityMaterials.Get(CitySurface.Facade(p), environment));
        _shops = CityMaterials.Get(CitySurface.Of(CitySurfaceKind.WindowLit), environment);
        _lampHeads = CityMaterials.Get(CitySurface.Of(CitySurfaceKind.LampGlow), environment);
        _shopsByDay = EnvironmentPalettes.DayGlowOfWindows(environment);
        _lampHeadsLit = CityPalette.For(environment).LampGlow;
    }
}
