using Crowbot.Platform.Core;
using Crowbot.Platform.Rendering;

namespace Crowbot.Game.Presentation;

/// <summary>
/// Dims the scene's ambient light and darkens its fog as the sun goes down, so night reads as night: without
/// it the city keeps its daytime fill light and a pale fog glows round dark streets.
/// </summary>
public class AmbientModule : DNModuleBase
{
    /// <summary>Ambient brightness by the sun's height factor.</summary>
    public AnimationCurve ambientIntensity = AnimationCurve.Linear(0f, 0.35f, 1f, 1f);

    /// <summary>Fog colour by the sun's height factor.</summary>
    public Gradient fogColor = new();

    public override void UpdateModule(float intensity)
    {
        RenderSettings.ambientIntensity = ambientIntensity.Evaluate(intensity);
        RenderSettings.fogColor = fogColor.Evaluate(intensity);
    }
}
