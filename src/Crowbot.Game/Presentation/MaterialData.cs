using Crowbot.Platform.Rendering;

namespace Crowbot.Game.Presentation;

/// <summary>The materials one object wears for one robot.</summary>
public class MaterialData
{
    public Material[] mats = Array.Empty<Material>();
}
