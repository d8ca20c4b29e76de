namespace Crowbot.Platform.UI;

/// <summary>The pointer came over this object (or one of its children without a handler of their own).</summary>
public interface IPointerEnterHandler
{
    void OnPointerEnter(PointerEventData eventData);
}
