using Crowbot.Platform.Core;
using Crowbot.Platform.Rendering;

namespace Crowbot.Game.Presentation;

/// <summary>Colours the scene's sky by the sun's height: the sky above from one gradient, the horizon from another.</summary>
public class SkyboxModule : DNModuleBase
{
    public Gradient skyColor = new();
    public Gradient horizonColor = new();

    [NonSerialized] private bool _reportedNoSky;

    public override void UpdateModule(float intensity)
    {
        Material? sky = RenderSettings.skybox;
        if (sky is null)
        {
            if (!_reportedNoSky)
            {
                _reportedNoSky = true;
                Debug.LogWarning($"SkyboxModule on '{gameObject.name}': the scene has no sky material to colour.");
            }
            return;
        }
        sky.SetColor(Material.SkyTintProperty, skyColor.Evaluate(intensity));
        sky.SetColor(Material.GroundColorProperty, horizonColor.Evaluate(intensity));
    }
}
