using Fletch.Engine.Content;

namespace Fletch.Engine.UI;

/// <summary>A selectable that calls <see cref="OnClick"/> when clicked while interactable.</summary>
public class Button : Selectable, IPointerClickHandler
{
    [SerializeField]
    private PersistentEvent m_onClick = new();

    /// <summary>Listeners from code (AddListener) and from the template (<c>m_onClick</c>).</summary>
    public PersistentEvent OnClick => m_onClick;

    public virtual void OnPointerClick(PointerEventData eventData) => Press();

    /// <summary>Clicks the button from code (ignored when it is not active or not interactable).</summary>
    public void Press()
    {
        if (!IsActiveAndEnabled || !IsInteractable())
        {
            return;
        }

        OnClick.Invoke();
    }
}
