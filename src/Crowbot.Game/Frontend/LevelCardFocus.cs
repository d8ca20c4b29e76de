using Crowbot.Platform.Core;
using Crowbot.Platform.UI;

namespace Crowbot.Game.Frontend;

/// <summary>
/// Chooses a card when the level screen shows, so Enter (or the pad's A) plays at once: the card of the level the
/// screen would start (the last one started), when it is unlocked, else the first unlocked card. It runs after the
/// level screen has rebuilt its cards from the saved progress.
/// </summary>
public sealed class LevelCardFocus : Behaviour
{
    public LevelSelection selection = null!;

    protected override void OnEnable()
    {
        if (!Alive(selection)) return;
        Selectable? card = Card(selection.chosenLevel);
        for (int k = 0; card is null && k < selection.levels.Length; k++) card = Card(k);
        if (card is null) return;
        EventSystem es = EventSystem.Current;
        es.firstSelected = card;
        es.SetSelected(card);
    }

    private Selectable? Card(int level)
    {
        if ((uint)level >= (uint)selection.levels.Length || !Alive(selection.levels[level])) return null;
        Selectable? s = selection.levels[level].GetComponent<Selectable>();
        return s is not null && s.interactable ? s : null;
    }
}
