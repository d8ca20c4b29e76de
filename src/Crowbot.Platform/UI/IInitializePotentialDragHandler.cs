namespace Crowbot.Platform.UI;

/// <summary>A press landed on this draggable object; it may set PointerEventData.useDragThreshold to false to follow the pointer at once (sliders).</summary>
public interface IInitializePotentialDragHandler
{
    void OnInitializePotentialDrag(PointerEventData eventData);
}
