using System.Numerics;
using Fletch.Engine;
using Fletch.Engine.Content;

namespace TesselHelpers;

/// <summary>
/// A UI element with opening and closing animations, a closing protocol that runs a final action once the closing
/// animation has ended, an optional reaction to presses outside its rectangle, and a grid spawner for repeated
/// child items. Derived windows override the hooks they need and call the base first; work that must happen when
/// the window starts closing goes into <see cref="StartClose"/> after the base call. A window closes itself with
/// <c>UIManager.InstanceBase.DeactivateUIElement(this)</c>.
/// </summary>
public partial class UIWindow : UIElement
{
    /// <summary>Name of the engine state machine's idle state: the window is not animating while it is there.</summary>
    public const string IdleStateName = "Idle";

    /// <summary>What a press that begins outside the window does on release (set in <see cref="OnCreated"/>).</summary>
    [NonSerialized]
    public WndOutOfBoundsReaction OutOfBoundsReaction;

    /// <summary>Destroy the items made by <see cref="SpawnUIElements"/> when the window is deactivated.</summary>
    [NonSerialized]
    public bool AutoDestroySpawnedElementsOnDisable = true;

    /// <summary>Copied into the window state events; window sounds play only when it is set.</summary>
    [NonSerialized]
    public bool SoundsEnabled = true;

    public WndAnimationType m_animationType = WndAnimationType.None;

    /// <summary>Index of the closing animation in the window animator's data; the opening animation is 0.</summary>
    public int m_windowAnimatorCloseAnimIndex = 1;

    /// <summary>Boolean parameter of the engine's state machine that is true while open; empty = not set.</summary>
    public string m_isOpenAnimParamName = "IsOpen";

    protected UIWindowAnimator? m_animator;
    protected List<SceneObject> m_windowElements = [];
    protected RectTransform? m_transform;
    protected Vector2 m_mouseLastClickedPosition;
    protected UIWindowAnimator.FinalAction m_finalAction = UIWindowAnimator.FinalAction.None;

    // Only a press that began while the window was open counts for the outside-tap test; otherwise the release of
    // the click that opened the window would be measured against a stale press position.
    private bool m_pressBeganWhileOpen;

    /// <summary>The action the running close will execute (None when not closing).</summary>
    public UIWindowAnimator.FinalAction PendingFinalAction => m_finalAction;

    /// <summary>The window's own animator (animation type <see cref="WndAnimationType.WindowAnimator"/>), if any.</summary>
    public UIWindowAnimator? WindowAnimator => m_animator;

    /// <summary>The items made by <see cref="SpawnUIElements"/>, in spawn order.</summary>
    public IReadOnlyList<SceneObject> SpawnedElements => m_windowElements;

    /// <summary>Whether the window's opening or closing animation is still running.</summary>
    public bool IsPlayingAnimation => m_animationType switch
    {
        WndAnimationType.WindowAnimator => m_animator is not null && IsAlive(m_animator) && m_animator.IsPlayingAnimation(),
        WndAnimationType.TesselAnimator => IsStateMachinePlaying(),
        _ => false,
    };

    /// <summary>State machine windows: the current state of layer 0 has reached its end and no transition runs.</summary>
    public bool IsAnimatorAtClipEnd => m_animationType == WndAnimationType.TesselAnimator && IsStateMachineAtClipEnd();

    /// <summary>Starts closing: plays the closing animation, sends the closing event, and runs
    /// <paramref name="finalAction"/> once the animation has ended (at once without animation).</summary>
    public override void StartClose(UIWindowAnimator.FinalAction finalAction)
    {
        if (IsClosing)
        {
            return;
        }

        if (!SceneObject.ActiveInHierarchy)
        {
            if (finalAction == UIWindowAnimator.FinalAction.DestroySelf)
            {
                Destroy(SceneObject);
            }

            return;
        }

        m_finalAction = finalAction;
        switch (m_animationType)
        {
            case WndAnimationType.WindowAnimator:
                m_animator?.PlayAnimation(m_windowAnimatorCloseAnimIndex, UIWindowAnimator.FinalAction.None);
                break;
            case WndAnimationType.TesselAnimator:
                SetOpenParameter(false);
                break;
        }

        IsClosing = true;
        EventManager.ProcessEventNow(new UIWindowStateEvent(false, SoundsEnabled, SceneObject.Name));
        if (m_animationType == WndAnimationType.None)
        {
            ExecuteFinalAction();
        }
    }

    /// <summary>Ends a close: clears <see cref="UIElement.IsClosing"/>, then deactivates or destroys as the final action says.</summary>
    public void ExecuteFinalAction()
    {
        IsClosing = false;
        switch (m_finalAction)
        {
            case UIWindowAnimator.FinalAction.DestroySelf:
                Destroy(SceneObject);
                break;
            case UIWindowAnimator.FinalAction.DisableSelf:
                SceneObject.SetActive(false);
                break;
        }
    }

    /// <summary>
    /// Lays out <paramref name="numElements"/> copies of <paramref name="elementTemplate"/> in rows under
    /// <paramref name="parentTransform"/> (the window when null), <paramref name="offsetBetweenItems"/> apart,
    /// skipping indices <see cref="ShouldSpawnUIElement"/> refuses. Items per row: the window width divided by the
    /// horizontal offset when <paramref name="optimalNumElementsPerRow"/> is set, else the overwrite when above 1,
    /// else 1 (one column).
    /// </summary>
    public void SpawnUIElements(
        Template elementTemplate,
        Vector2 originPosition,
        Vector2 offsetBetweenItems,
        int numElements,
        int numElementsPerRowOverwrite,
        bool optimalNumElementsPerRow,
        Transform? parentTransform,
        bool useTemplateOriginPosition)
    {
        ArgumentNullException.ThrowIfNull(elementTemplate);
        int perRow;
        if (optimalNumElementsPerRow)
        {
            float width = (m_transform ?? SceneObject.RectTransform)?.SizeDelta.X ?? 0f;
            perRow = offsetBetweenItems.X == 0f ? 1 : (int)(width / offsetBetweenItems.X);
        }
        else
        {
            perRow = numElementsPerRowOverwrite > 1 ? numElementsPerRowOverwrite : 1;
        }

        Transform parent = parentTransform ?? Transform;
        int spawned = 0;
        for (int index = 0; index < numElements; index++)
        {
            if (!ShouldSpawnUIElement(index))
            {
                continue;
            }

            SceneObject item = elementTemplate.Instantiate(parent);
            RectTransform? rect = item.RectTransform;
            Vector2 origin = useTemplateOriginPosition && rect is not null ? rect.AnchoredPosition : originPosition;

            // A window narrower than one offset puts everything into a single row.
            int column = perRow > 0 ? spawned % perRow : spawned;
            int row = perRow > 0 ? spawned / perRow : 0;
            Vector2 position = origin + new Vector2(offsetBetweenItems.X * column, -offsetBetweenItems.Y * row);
            if (rect is not null)
            {
                rect.AnchoredPosition = position;
                item.GetComponent<UIWindowAnimator>()?.SetInitialPosition(new Vector3(position, 0f));
            }
            else
            {
                item.Transform.LocalPosition = new Vector3(position, item.Transform.LocalPosition.Z);
            }

            InitializeUIElement(item, index);
            m_windowElements.Add(item);
            spawned++;
        }
    }

    /// <summary>Destroys every item made by <see cref="SpawnUIElements"/>.</summary>
    public void DespawnUIElements()
    {
        foreach (SceneObject item in m_windowElements)
        {
            Destroy(item);
        }

        m_windowElements.Clear();
    }

    protected override void OnCreated()
    {
        m_animator = SceneObject.GetComponent<UIWindowAnimator>();
        TakeStateMachine();
        m_transform = SceneObject.RectTransform;
        OutOfBoundsReaction = WndOutOfBoundsReaction.None;
        AutoDestroySpawnedElementsOnDisable = true;
        SoundsEnabled = true;
    }

    protected override void OnActivated()
    {
        switch (m_animationType)
        {
            case WndAnimationType.WindowAnimator:
                m_animator?.PlayAnimation(0, UIWindowAnimator.FinalAction.None);
                break;
            case WndAnimationType.TesselAnimator:
                SetOpenParameter(true);
                break;
        }

        m_finalAction = UIWindowAnimator.FinalAction.None;
        IsClosing = false;
        m_pressBeganWhileOpen = false;
        EventManager.ProcessEventNow(new UIWindowStateEvent(true, SoundsEnabled, SceneObject.Name));
    }

    protected override void OnDeactivated()
    {
        if (AutoDestroySpawnedElementsOnDisable)
        {
            DespawnUIElements();
        }
    }

    protected override void OnFrame()
    {
        if (GameInput.PointerPressed)
        {
            m_mouseLastClickedPosition = GameInput.PointerPosition;
            m_pressBeganWhileOpen = true;
        }

        if (OutOfBoundsReaction != WndOutOfBoundsReaction.None
            && !IsClosing
            && Interactable
            && GameInput.PointerReleased
            && m_pressBeganWhileOpen
            && !IsInsideWindow(m_mouseLastClickedPosition))
        {
            m_pressBeganWhileOpen = false;
            if (OutOfBoundsReaction == WndOutOfBoundsReaction.Disable)
            {
                UIManager.InstanceBase?.DeactivateUIElement(this);
            }
            else
            {
                UIManager.InstanceBase?.RemoveUIElement(this);
            }

            return;
        }

        if (m_finalAction != UIWindowAnimator.FinalAction.None && !IsPlayingAnimation)
        {
            ExecuteFinalAction();
        }
    }

    /// <summary>Whether the grid spawner makes the item of <paramref name="index"/>; all of them in the base.</summary>
    public virtual bool ShouldSpawnUIElement(int index) => true;

    /// <summary>Fills a spawned item; empty in the base.</summary>
    public virtual void InitializeUIElement(SceneObject element, int index)
    {
    }

    private bool IsInsideWindow(Vector2 screenPosition) =>
        m_transform is not null && HelperFunctions.IsScreenPositionInRectangleBounds(screenPosition, m_transform);
}
