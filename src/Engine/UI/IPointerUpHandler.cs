namespace Fletch.Engine.UI;

/// <summary>Called when released after a press that this object received.</summary>
public interface IPointerUpHandler : IEventSystemHandler
{
    void OnPointerUp(PointerEventData eventData);
}
