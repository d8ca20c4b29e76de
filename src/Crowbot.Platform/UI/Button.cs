using Crowbot.Platform.Core;

namespace Crowbot.Platform.UI;

/// <summary>
/// A button. <see cref="onClick"/> runs when a press ends over the button (pointer), or when its key binding or
/// the submit key is released (then also <see cref="onSubmit"/>). <see cref="onPointerDown"/> and <see cref="onPointerUp"/> run when a press starts
/// and ends, for held controls (pedals, fire, nitro). A button that is not interactable takes no press and no click.
/// </summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public SceneEvent onClick = new();
    public SceneEvent onPointerDown = new();
    public SceneEvent onPointerUp = new();

    /// <summary>
    /// Runs after <see cref="onClick"/> when the click came from the submit key on the keyboard's selection (Enter,
    /// Space, the pad's A) rather than the pointer or a key binding: a card that a click only chooses can be chosen
    /// and taken at once from the keyboard.
    /// </summary>
    public SceneEvent onSubmit = new();

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button == 0 && IsInteractable()) onClick.Invoke();
    }

    protected override void OnPressStarted() => onPointerDown.Invoke();

    protected override void OnPressEnded() => onPointerUp.Invoke();

    protected override void OnClicked()
    {
        onClick.Invoke();
        if (clickedBySubmit) onSubmit.Invoke();
    }
}
