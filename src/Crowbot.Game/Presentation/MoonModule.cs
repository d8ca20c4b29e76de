using Crowbot.Platform.Core;
using Crowbot.Platform.Rendering;

namespace Crowbot.Game.Presentation;

/// <summary>A moon light that rises as the sun sinks, with a faint glow left even at noon.</summary>
public class MoonModule : DNModuleBase
{
    public Light moon = null!;
    public Gradient moonColor = new();
    public float baseIntensity;

    public override void UpdateModule(float intensity)
    {
        if (!Alive(moon))
        {
            return;
        }
        moon.color = moonColor.Evaluate(1f - intensity);
        moon.intensity = (1f - intensity) * baseIntensity + 0.05f;
    }
}
