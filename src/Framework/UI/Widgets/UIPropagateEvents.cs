using Fletch.Engine;
using Fletch.Engine.UI;

namespace TesselHelpers;

/// <summary>
/// Passes begin-drag, drag and end-drag on to <see cref="m_propagateObjectOverride"/> or, without one, up from its
/// parent to the first object that handles them, so a button inside a scroll list lets the list scroll.
/// The game does not use it.
/// </summary>
public class UIPropagateEvents : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public SceneObject? m_propagateObjectOverride;

    private readonly List<Component> m_scratch = [];

    public void OnBeginDrag(PointerEventData eventData) => Propagate<IBeginDragHandler>(eventData, static (h, d) => h.OnBeginDrag(d));

    public void OnDrag(PointerEventData eventData) => Propagate<IDragHandler>(eventData, static (h, d) => h.OnDrag(d));

    public void OnEndDrag(PointerEventData eventData) => Propagate<IEndDragHandler>(eventData, static (h, d) => h.OnEndDrag(d));

    private void Propagate<T>(PointerEventData eventData, Action<T, PointerEventData> call)
        where T : class
    {
        SceneObject? start = m_propagateObjectOverride is not null && IsAlive(m_propagateObjectOverride)
            ? m_propagateObjectOverride
            : Transform.Parent?.SceneObject;
        if (EventSystem.GetEventHandler<T>(start) is not { } target || ReferenceEquals(target, SceneObject))
        {
            return;
        }

        m_scratch.Clear();
        target.GetComponents(m_scratch);
        foreach (Component component in m_scratch)
        {
            if (component is T handler && component.IsActiveAndEnabled && !ReferenceEquals(component, this))
            {
                call(handler, eventData);
            }
        }

        m_scratch.Clear();
    }
}
