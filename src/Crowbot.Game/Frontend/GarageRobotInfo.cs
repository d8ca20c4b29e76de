using Crowbot.Platform.Core;
using Crowbot.Platform.UI;

namespace Crowbot.Game.Frontend;

/// <summary>Shows which robot the garage has on its stand: its name, and a frame round its card in the robot strip.</summary>
public class GarageRobotInfo : Behaviour
{
    public Text label = null!;

    /// <summary>Robot k's name is entry k.</summary>
    public string[] names = Array.Empty<string>();

    /// <summary>The frame of robot k's card is entry k; only the shown robot's is lit.</summary>
    public GameObject[] cardFrames = Array.Empty<GameObject>();

    private int shown = int.MinValue;

    protected override void OnEnable() => shown = int.MinValue;

    protected override void Update()
    {
        int robot = CharacterSelection.characerNo;
        if (robot == shown) return;
        shown = robot;
        if (Alive(label)) label.text = (uint)robot < (uint)names.Length ? names[robot] : "";
        for (int k = 0; k < cardFrames.Length; k++)
        {
            if (Alive(cardFrames[k])) cardFrames[k].SetActive(k == robot);
        }
    }
}
