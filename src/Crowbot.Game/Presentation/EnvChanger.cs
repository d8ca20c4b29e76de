using Crowbot.Game.Frontend;
using Crowbot.Platform.Core;
using Crowbot.Platform.Rendering;

namespace Crowbot.Game.Presentation;

/// <summary>
/// Dresses its object for the environment chosen in the menu, once, when the level starts: the renderer's
/// material slots become that environment's materials. An environment with no materials listed, or one the
/// data has no entry for, keeps the object as the scene made it.
/// </summary>
public class EnvChanger : Behaviour
{
    public EnvData[] data = Array.Empty<EnvData>();

    protected override void Start()
    {
        MaterialSlots.Apply(this, GetComponent<Renderer>(), data, EnvSelection.envNo, static d => d?.mats, "environment");
    }
}
