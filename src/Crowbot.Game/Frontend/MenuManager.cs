using Crowbot.Platform.Core;

namespace Crowbot.Game.Frontend;

/// <summary>A plain switcher between top-level menu objects: one shows, the others hide.</summary>
public class MenuManager : Behaviour
{
    public GameObject[] menuObjects = Array.Empty<GameObject>();

    protected override void Start()
    {
        LoadMenu(0);
    }

    /// <summary>Shows entry <paramref name="no"/> and hides the others. An index outside the list is logged and changes nothing.</summary>
    public void LoadMenu(int no)
    {
        if (no < 0 || no >= menuObjects.Length)
        {
            Debug.LogWarning($"'{name}': there is no menu {no} (the menu has {menuObjects.Length}); nothing changed.");
            return;
        }
        for (int i = 0; i < menuObjects.Length; i++)
        {
            if (Alive(menuObjects[i])) menuObjects[i].SetActive(false);
        }
        if (Alive(menuObjects[no])) menuObjects[no].SetActive(true);
    }
}
