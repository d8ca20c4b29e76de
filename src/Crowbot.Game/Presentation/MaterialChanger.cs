using Crowbot.Game.Frontend;
using Crowbot.Platform.Core;
using Crowbot.Platform.Rendering;

namespace Crowbot.Game.Presentation;

/// <summary>
/// Paints its object for the robot chosen in the garage, once, when the level starts: the renderer's
/// material slots become that robot's materials. A robot with no materials listed, or one the data has no
/// entry for, keeps the object as the scene made it.
/// </summary>
public class MaterialChanger : Behaviour
{
    public MaterialData[] mats = Array.Empty<MaterialData>();

    protected override void Start()
    {
        MaterialSlots.Apply(this, GetComponent<Renderer>(), mats, CharacterSelection.characerNo, static d => d?.mats, "robot");
    }
}
