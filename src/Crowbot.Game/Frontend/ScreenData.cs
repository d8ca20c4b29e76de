using Crowbot.Platform.Core;

namespace Crowbot.Game.Frontend;

/// <summary>One part of a menu screen (a panel, a button, a decoration) and whether it shows when the screen shows.</summary>
[Serializable]
public class ScreenData
{
    public GameObject myObject = null!;
    public ScreenStatus defaultStatus;

    public ScreenData()
    {
    }

    public ScreenData(GameObject myObject, ScreenStatus defaultStatus)
    {
        this.myObject = myObject;
        this.defaultStatus = defaultStatus;
    }
}
