namespace Crowbot.Platform.UI;

/// <summary>A press went down and came up over this same object, without turning into a drag of another object.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}
