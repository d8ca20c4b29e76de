using Crowbot.Platform.Core;

namespace Crowbot.Game.Presentation;

/// <summary>Hides its object 1 s after each time it is shown: the quicker of the two self-hiding panels.</summary>
public class NewHideGameObjec : Behaviour
{
    protected override void OnEnable()
    {
        Invoke(nameof(Hide), 1f);
    }

    public void Hide()
    {
        gameObject.SetActive(false);
    }
}
