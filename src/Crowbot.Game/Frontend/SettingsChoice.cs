using Crowbot.Platform.Core;

namespace Crowbot.Game.Frontend;

/// <summary>
/// Keeps the highlight of a settings row of choices on the choice the setting holds: whenever the page shows and
/// after every press. A value that is none of the choices lights none.
/// </summary>
public sealed class SettingsChoice : Behaviour
{
    public Func<int>? current;
    public GameObject[] highlights = Array.Empty<GameObject>();

    protected override void OnEnable() => Refresh();

    public void Refresh()
    {
        if (current is null) return;
        int now = current();
        for (int i = 0; i < highlights.Length; i++)
            if (Alive(highlights[i])) highlights[i].SetActive(i == now);
    }
}
