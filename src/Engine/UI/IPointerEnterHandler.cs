namespace Fletch.Engine.UI;

/// <summary>Called when the pointer moved over this object or a child.</summary>
public interface IPointerEnterHandler : IEventSystemHandler
{
    void OnPointerEnter(PointerEventData eventData);
}
