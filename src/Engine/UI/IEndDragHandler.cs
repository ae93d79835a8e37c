namespace Fletch.Engine.UI;

/// <summary>Called when the pointer was released while this object was dragged.</summary>
public interface IEndDragHandler : IEventSystemHandler
{
    void OnEndDrag(PointerEventData eventData);
}
