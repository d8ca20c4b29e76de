namespace Crowbot.Platform.UI;

/// <summary>The primary button went down over this object.</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}
