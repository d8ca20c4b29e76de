namespace Crowbot.Platform.UI;

/// <summary>The pointer moved far enough with the button held to start dragging this object.</summary>
public interface IBeginDragHandler
{
    void OnBeginDrag(PointerEventData eventData);
}
