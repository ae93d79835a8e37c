using Fletch.Engine;
using Fletch.Engine.Content;
using Fletch.Engine.UI;

namespace TesselHelpers;

/// <summary>
/// Relays a pointer press on its object to <see cref="OnPointerDownEvent"/>.
/// The game does not use it.
/// </summary>
public class UIPointerEventHandler : Component, IPointerDownHandler
{
    public PersistentEvent<PointerEventData> OnPointerDownEvent = new();

    public void OnPointerDown(PointerEventData eventData) => OnPointerDownEvent.Invoke(eventData);
}
