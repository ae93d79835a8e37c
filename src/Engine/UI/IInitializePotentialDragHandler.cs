namespace Fletch.Engine.UI;

/// <summary>Called when a press may become a drag of this object (stop inertia here).</summary>
public interface IInitializePotentialDragHandler : IEventSystemHandler
{
    void OnInitializePotentialDrag(PointerEventData eventData);
}
