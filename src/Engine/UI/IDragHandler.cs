namespace Fletch.Engine.UI;

/// <summary>Called when the pointer moved while this object is dragged.</summary>
public interface IDragHandler : IEventSystemHandler
{
    void OnDrag(PointerEventData eventData);
}
