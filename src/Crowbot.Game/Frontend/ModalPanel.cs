using Crowbot.Platform.Core;
using Crowbot.Platform.UI;

namespace Crowbot.Game.Frontend;

/// <summary>
/// A panel that sits over its screen until answered (quit, buy, settings, a mission briefing, the pause screen).
/// While it shows, the keys of the controls under it are switched off — Escape answers the panel, not the back
/// button behind it — and it opens with its default button chosen, so Enter or the pad's A answers it at once. When
/// it hides, the keys come back and a keyboard choice it took over goes back to where it was.
/// </summary>
public class ModalPanel : Behaviour
{
    /// <summary>The button chosen when the panel opens (OK, STAY, YES), which Enter and the pad's A press.</summary>
    public Selectable? defaultSelection;

    /// <summary>Key bindings (or any behaviours) of the screen behind, off while the panel shows.</summary>
    public Behaviour[] suspended = Array.Empty<Behaviour>();

    private bool[] wasEnabled = Array.Empty<bool>();
    private Selectable? previousFirst;
    private Selectable? previousSelected;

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
        previousSelected = es.selected;
        if (Alive(defaultSelection))
        {
            es.firstSelected = defaultSelection;
            es.SetSelected(defaultSelection);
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
        // The choice under the panel comes back when the panel had it; one the player made since stays.
        Selectable? now = es.selected;
        if (now is null || now == defaultSelection || !now.isActiveAndEnabled)
        {
            Selectable? back = previousSelected;
            es.SetSelected(back is not null && Alive(back) && back.isActiveAndEnabled ? back : null);
        }
        previousSelected = null;
    }
}
