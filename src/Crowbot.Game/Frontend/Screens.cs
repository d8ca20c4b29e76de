using Crowbot.Platform.Core;

namespace Crowbot.Game.Frontend;

/// <summary>
/// Sits on each menu screen: its neighbours for the forward and back moves, its header, and the parts that are put
/// back to their default state every time the screen is shown, so a screen never reopens half-used.
/// </summary>
public class Screens : Behaviour
{
    public List<ScreenData> screenData = new();
    public GameObject? previousScreen;
    public GameObject? nextScreen;
    public GameObject? header;

    protected override void OnEnable()
    {
        for (int i = 0; i < screenData.Count; i++)
        {
            ScreenData entry = screenData[i];
            if (entry is null || !Alive(entry.myObject)) continue;
            entry.myObject.SetActive(entry.defaultStatus == ScreenStatus.enabled);
        }
        // The screen we came from may have hidden the shared header before moving here.
        if (Alive(header)) header!.SetActive(true);
    }
}
