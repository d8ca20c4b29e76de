using Crowbot.Platform.Core;

namespace Crowbot.Game.Presentation;

/// <summary>Hides its object 2 s after each time it is shown (a toast, a hint).</summary>
public class HideGameObject : Behaviour
{
    protected override void OnEnable()
    {
        Invoke(nameof(Hide), 2f);
    }

    public void Hide()
    {
        gameObject.SetActive(false);
    }
}
