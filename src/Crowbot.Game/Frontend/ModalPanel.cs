using Crowbot.Platform.Core;
using Crowbot.Platform.UI;

namespace Crowbot.Game.Frontend;

/// <summary>
/// A panel that sits over its screen until answered (quit, buy, settings). While it shows, the keys of the
/// controls under it are switched off — Escape answers the panel, not the back button behind it — and the keyboard
/// starts on the panel's own default button; both come back when it hides.
/// </summary>
public class ModalPanel : Behaviour
{
    /// <summary>Where the keyboard starts while the panel shows.</summary>
    public Selectable? defaultSelection;

    /// <summary>Key bindings (or any behaviours) of the screen behind, off while the panel shows.</summary>
    public Behaviour[] suspended = Array.Empty<Behaviour>();

    private bool[] wasEnabled = Array.Empty<bool>();
    private Selectable? previousFirst;

    protected override void OnEnable()
    {
        if (wasEnabled.Length != suspended.Length) wasEnabled = new bool[suspended.Length];
        for (int i = 0; i < suspended.Length; i++)
        {
            Behaviour b = suspended[i];
            wasEnabled[i] = Alive(b) && b.enabled;
            if (Alive(b)) b.enabled = false;
        }
        EventSystem es = EventSystem.Current;
        previousFirst = es.firstSelected;
        if (Alive(defaultSelection))
        {
            es.firstSelected = defaultSelection;
            if (es.selected is not null) es.SetSelected(defaultSelection);
        }
    }

    protected override void OnDisable()
    {
        for (int i = 0; i < suspended.Length && i < wasEnabled.Length; i++)
        {
            if (Alive(suspended[i]) && wasEnabled[i]) suspended[i].enabled = true;
        }
        if (World.Current.FindSystem<EventSystem>() is not { } es) return;
        if (es.firstSelected == defaultSelection) es.firstSelected = Alive(previousFirst) ? previousFirst : null;
    }
}
