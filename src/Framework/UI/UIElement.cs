using Fletch.Engine;
using Fletch.Engine.UI;

namespace TesselHelpers;

/// <summary>
/// Base of everything the <see cref="UIManager"/> holds: a component on a rect-transform object under the manager's
/// element parent. The manager names it after its template, orders it by <see cref="Layer"/>, and switches its
/// interaction off while a modal element above it is open.
/// </summary>
public class UIElement : Component
{
    /// <summary><see cref="UILifeTime.CurrentScene"/> elements are destroyed when the active scene changes.</summary>
    [NonSerialized]
    public UILifeTime LifeTime;

    /// <summary>Set by <see cref="UIManager.RemoveUIElement"/>; a removed element is never returned by a look-up.</summary>
    [NonSerialized]
    public bool Removed;

    /// <summary>The element made the elements below it non-interactive when it was opened.</summary>
    [NonSerialized]
    public bool HasDisabledOthers;

    /// <summary>Draw layer: larger layers are drawn above smaller ones.</summary>
    [NonSerialized]
    public int Layer;

    /// <summary>The last value given to <see cref="SetInteractable"/>.</summary>
    [NonSerialized]
    public bool Interactable = true;

    /// <summary>A window's closing animation is running (only <see cref="UIWindow"/> sets it).</summary>
    [NonSerialized]
    public bool IsClosing;

    /// <summary>The element's child position before the last reordering; breaks ties between equal layers.</summary>
    [NonSerialized]
    public int PrevIndex;

    private List<Button>? m_buttonScratch;

    /// <summary>Readies the element for a (new) opening under <paramref name="name"/>; leaves <see cref="IsClosing"/> alone.</summary>
    public virtual void Construct(string name, UILifeTime lifeTime, int layer)
    {
        Interactable = true;
        Removed = false;
        HasDisabledOthers = false;
        SceneObject.Name = name;
        LifeTime = lifeTime;
        Layer = layer;
    }

    /// <summary>Sets the interactable flag of every button in the element's hierarchy, inactive ones included.</summary>
    public virtual void SetInteractable(bool interactable)
    {
        m_buttonScratch ??= [];
        SceneObject.GetComponentsInChildren(m_buttonScratch, includeInactive: true);
        foreach (Button button in m_buttonScratch)
        {
            button.Interactable = interactable;
        }

        m_buttonScratch.Clear();
        Interactable = interactable;
    }

    /// <summary>Closes without animation: destroys or deactivates the scene object as asked.</summary>
    public virtual void StartClose(UIWindowAnimator.FinalAction finalAction)
    {
        switch (finalAction)
        {
            case UIWindowAnimator.FinalAction.DestroySelf:
                Destroy(SceneObject);
                break;
            case UIWindowAnimator.FinalAction.DisableSelf:
                SceneObject.SetActive(false);
                break;
        }
    }
}
