using Crowbot.Platform.Core;
using Crowbot.Platform.UI;

namespace Crowbot.Game.Frontend;

/// <summary>Shows the name of the robot the garage has on its stand.</summary>
public class RobotNameLabel : Behaviour
{
    public Text label = null!;

    /// <summary>Robot k's name is entry k.</summary>
    public string[] names = Array.Empty<string>();

    private int shown = int.MinValue;

    protected override void OnEnable() => shown = int.MinValue;

    protected override void Update()
    {
        int robot = CharacterSelection.characerNo;
        if (robot == shown || !Alive(label)) return;
        shown = robot;
        label.text = (uint)robot < (uint)names.Length ? names[robot] : "";
    }
}
