using Crowbot.Platform.Rendering;

namespace Crowbot.Game.Presentation;

/// <summary>The materials one object wears in one environment.</summary>
public class EnvData
{
    public Material[] mats = Array.Empty<Material>();
}
