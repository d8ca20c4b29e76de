using Crowbot.Game.Presentation;
using Crowbot.Platform.Core;

namespace Crowbot.Game.Scenes.Gameplay;

/// <summary>
/// A day-night module that lights the city's street lamps as the sun goes down and puts them out after
/// sunrise. Put it on the day-night cycle's object and point it at the city.
/// </summary>
public sealed class CityStreetLights : DNModuleBase
{
    public CityWorld? city;

    /// <summary>Sun height factor at and below which the lamps burn fully.</summary>
    public float fullBelow = 0.08f;

    /// <summary>Sun height factor at and above which they are off.</summary>
    public float offAbove = 0.22f;

    /// <summary>Brightness of a lamp's light when fully on.</summary>
    public float brightness = 1.4f;

    [NonSerialized] private float _applied = -1f;

    public override void UpdateModule(float intensity)
    {
        if (!Alive(city)) return;
        float span = offAbove - fullBelow;
        float on = span > 1e-4f ? 1f - Mathf.Clamp01((intensity - fullBelow) / span) : (intensity <= fullBelow ? 1f : 0f);
        float v = on * brightness;
        // Only touch the lights when the level changes: a few hundred lights, most frames the same.
        if (v == _applied) return;
        _applied = v;
        city!.SetStreetLights(v);
    }
}
