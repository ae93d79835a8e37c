using System.Numerics;
using Fletch.Engine;
using Fletch.Engine.Content;
using Fletch.Engine.Hosting;
using Fletch.Engine.Scenes;
using Fletch.Engine.UI;
using Fletch.Services.Ads;

namespace TesselHelpers;

/// <summary>
/// Owns every screen of the game: creates elements from templates under one parent (the safe-area child or the
/// canvas), keeps one reusable instance per template name, orders the children by layer (higher layers draw on
/// top), makes the elements below a modal element non-interactive and gives their interaction back when it
/// closes, shows the black background while pop-ups are open, destroys scene-bound elements when the active scene
/// changes, and starts the first-start privacy consent flow. One instance lives on the canvas's scene object; the
/// game specialises it. Derived managers override the hooks they need and call the base first.
/// </summary>
public class UIManager : Component
{
    private static UIManager? s_instance;

    public Template? m_messageBoxTemplate;
    public Template? m_privacyPolicyTemplate;
    public Template? m_privacyPolicyBannerTemplate;
    public int m_privacyPolicyLayer = 10000;

    /// <summary>Optional dimming background shown behind pop-ups (its root carries a <see cref="UIEmptyElement"/>).</summary>
    public Template? m_blackBackgroundTemplate;

    /// <summary>Optional: elements are created under this transform (the object with the safe-area component).</summary>
    public Transform? m_safeAreaChild;

    private Canvas? m_canvas;
    private Transform? m_parentOfElements;
    private readonly Dictionary<string, UIElement> m_elementMap = new(StringComparer.Ordinal);
    private int m_popupWindowCount;
    private UIEmptyElement? m_blackBackground;
    private UIElement? m_privacyPolicy;
    private int m_startChildIndex;
    private int m_messageBoxLayer;
    private int m_popupWindowLayer;
    private int m_blackBackgroundLayer;
    private IPrivacyPolicySaveData? m_privacyPolicySaveData;
    private bool m_sceneChangeRegistered;
    private readonly List<UIElement> m_sortScratch = [];

    // A new engine runtime is a new run: the previous run's manager is gone.
    static UIManager() => EngineRuntime.RuntimeCreated += static _ => s_instance = null;

    /// <summary>The manager after <see cref="Init"/> has run; null before.</summary>
    public static UIManager? InstanceBase => s_instance;

    /// <summary>The canvas on the manager's scene object (set by <see cref="Init"/>).</summary>
    public Canvas? Canvas => m_canvas;

    /// <summary>Message boxes opened through the manager and not yet closed.</summary>
    public int NumOpenMessageBoxes { get; set; }

    /// <summary>The privacy consent flow is over, or was never needed.</summary>
    public bool IsPrivacyPolicyDone { get; set; }

    /// <summary>The privacy window has been created, still exists, and is active and enabled.</summary>
    public bool IsPrivacyPolicyWindowActive => m_privacyPolicy is not null && IsAlive(m_privacyPolicy) && m_privacyPolicy.IsActiveAndEnabled;

    /// <summary>Open elements on the pop-up layer (re-activating an open pop-up counts it again).</summary>
    public int PopupWindowCount => m_popupWindowCount;

    /// <summary>The black background while it is shown, else null.</summary>
    public UIEmptyElement? BlackBackground => m_blackBackground;

    /// <summary>The parent of all managed elements (null before <see cref="Init"/>).</summary>
    public Transform? ParentOfElements => m_parentOfElements;

    public int MessageBoxLayer => m_messageBoxLayer;

    public int PopupWindowLayer => m_popupWindowLayer;

    public int BlackBackgroundLayer => m_blackBackgroundLayer;

    /// <summary>
    /// Makes this manager the singleton and readies it: takes the canvas, chooses the element parent, registers
    /// the scene-change clean-up, stores the layers, then starts the privacy consent flow when the ad SDK says
    /// that its consent dialog applies to this user.
    /// </summary>
    public virtual void Init(
        IPrivacyPolicySaveData? privacyPolicySaveData,
        IPrivacyPolicyIsIngame? privacyPolicyIsIngame,
        int startChildIndex,
        int messageBoxLayer,
        int popupWindowLayer,
        int blackBackgroundLayer)
    {
        s_instance = this;
        m_canvas = SceneObject.GetComponent<Canvas>();
        m_parentOfElements = m_safeAreaChild is not null && IsAlive(m_safeAreaChild) ? m_safeAreaChild : (m_canvas?.Transform ?? Transform);
        if (!m_sceneChangeRegistered)
        {
            SceneManager.ActiveSceneChanged += OnActiveSceneChanged;
            m_sceneChangeRegistered = true;
        }

        m_startChildIndex = startChildIndex;
        m_messageBoxLayer = messageBoxLayer;
        m_popupWindowLayer = popupWindowLayer;
        m_blackBackgroundLayer = blackBackgroundLayer;
        m_privacyPolicySaveData = privacyPolicySaveData;

        if (m_privacyPolicyTemplate is null)
        {
            Log.Warning("No privacy policy template assigned!");
            IsPrivacyPolicyDone = true;
        }
        else if (ConsentDialogApplies())
        {
            ShowPrivacyPolicy(false, PrivacyPolicyState.Welcome);
            if (m_privacyPolicyBannerTemplate is not null
                && AddUIElement(m_privacyPolicyBannerTemplate, UILifeTime.Permanent, false, m_privacyPolicyLayer) is IPrivacyPolicyBanner banner)
            {
                banner.Create(privacyPolicyIsIngame, privacyPolicySaveData);
            }
        }
        else
        {
            IsPrivacyPolicyDone = true;
        }
    }

    /// <summary>Opens the unique privacy window on <paramref name="state"/> and hands it the save data.</summary>
    public UIElement? ShowPrivacyPolicy(bool forceShow, PrivacyPolicyState state)
    {
        if (m_privacyPolicyTemplate is null)
        {
            return null;
        }

        m_privacyPolicy = ActivateUniqueUIElement(m_privacyPolicyTemplate, UILifeTime.Permanent, false, m_privacyPolicyLayer);
        if (m_privacyPolicy is IPrivacyPolicyWindow window)
        {
            window.Enable(m_privacyPolicySaveData, forceShow, state);
        }

        return m_privacyPolicy;
    }

    /// <summary>Creates a new instance at the template's own anchored position.</summary>
    public UIElement? AddUIElement(Template template, UILifeTime lifeTime, bool bSetOtherElementsNonInteractable, int layer)
    {
        UIElement? element = AddUIElementInternal(template, lifeTime, null, bSetOtherElementsNonInteractable, layer);
        if (element is not null)
        {
            OnElementStateChanged(element, true);
        }

        return element;
    }

    /// <summary>Creates a new instance at <paramref name="anchoredPosition"/> (x, y anchored; z local depth).</summary>
    public UIElement? AddUIElement(Template template, UILifeTime lifeTime, Vector3 anchoredPosition, bool bSetOtherElementsNonInteractable, int layer)
    {
        UIElement? element = AddUIElementInternal(template, lifeTime, anchoredPosition, bSetOtherElementsNonInteractable, layer);
        if (element is not null)
        {
            OnElementStateChanged(element, true);
        }

        return element;
    }

    /// <summary>
    /// The normal way to open a screen: reuses the instance registered under the template's name (deactivated and
    /// activated again, so its opening animation and event run again) or creates it, then puts it on top of its
    /// layer and, when asked, makes everything below it non-interactive.
    /// </summary>
    public UIElement? ActivateUniqueUIElement(Template template, UILifeTime lifeTime, bool bSetOtherElementsNonInteractable, int layer)
    {
        ArgumentNullException.ThrowIfNull(template);
        string name = template.Name;
        UIElement? element = GetUIElement(name);
        bool justAdded;
        if (element is not null && Exists(element))
        {
            element.Construct(name, lifeTime, layer);
            element.SceneObject.SetActive(false);
            element.SceneObject.SetActive(true);
            element.SetInteractable(true);
            OnElementStateChanged(element, true);
            justAdded = false;
        }
        else
        {
            element = AddUIElement(template, lifeTime, false, layer);
            if (element is null)
            {
                return null;
            }

            justAdded = true;
        }

        UpdateSiblingIndex(element);
        if (bSetOtherElementsNonInteractable)
        {
            SetElementsNonInteractable(element, element.Transform.GetSiblingIndex());
        }

        OnUniqueElementActivated(element, lifeTime, justAdded);
        return element;
    }

    /// <summary>The normal way to close a screen: closes it with its animation and deactivates it; it stays registered.</summary>
    public virtual void DeactivateUIElement(UIElement? element)
    {
        if (element is null || !Exists(element) || !element.SceneObject.ActiveSelf || element.IsClosing)
        {
            return;
        }

        RemoveInternal(element, UIWindowAnimator.FinalAction.DisableSelf);
    }

    /// <summary>Closes and destroys an element and forgets its name.</summary>
    public virtual void RemoveUIElement(UIElement? element)
    {
        if (element is null || element.Removed)
        {
            return;
        }

        if (IsAlive(element))
        {
            m_elementMap.Remove(element.SceneObject.Name);
        }

        element.Removed = true;
        if (IsAlive(element))
        {
            RemoveInternal(element, UIWindowAnimator.FinalAction.DestroySelf);
        }
    }

    /// <summary>The registered element of that name, or null when there is none or it was removed.</summary>
    public UIElement? GetUIElement(string name)
    {
        if (!m_elementMap.TryGetValue(name, out UIElement? element) || element.Removed)
        {
            return null;
        }

        return element;
    }

    /// <summary>
    /// Opens a new, modal message box on the message-box layer with the given texts and buttons; the callback
    /// receives every button press (closing the box is its job, through <see cref="CloseMessageBox"/>).
    /// </summary>
    public virtual UIMessageBox? OpenMessageBox(string title, string message, int responseMask, OnMessageBoxCallback? callback, object? userData, bool isError)
    {
        if (m_messageBoxTemplate is null)
        {
            Log.Error("UIManager: no message box template assigned");
            return null;
        }

        if (AddUIElement(m_messageBoxTemplate, UILifeTime.Permanent, true, m_messageBoxLayer) is not UIMessageBox messageBox)
        {
            Log.Error($"UIManager: the template '{m_messageBoxTemplate.Id}' holds no message box");
            return null;
        }

        messageBox.Title = title;
        messageBox.Message = message;
        messageBox.SetButtonTypeMask(responseMask);
        messageBox.OnClickedCallback = callback;
        messageBox.UserData = userData;
        messageBox.IsError = isError;
        EventManager.QueueEvent(new MessageBoxEvent(true, isError, responseMask));
        NumOpenMessageBoxes++;
        return messageBox;
    }

    /// <summary>Closes a message box (closing animation, then destroyed) and gives the elements below their interaction back.</summary>
    public virtual void CloseMessageBox(UIMessageBox? messageBox)
    {
        // A box is closed once: a repeated close would count it down again.
        if (messageBox is null || messageBox.Removed)
        {
            return;
        }

        NumOpenMessageBoxes--;
        RemoveUIElement(messageBox);
        EventManager.QueueEvent(new MessageBoxEvent(false, messageBox.IsError, messageBox.ResponseMask));
    }

    /// <summary>Pop-up counting and the black background; called after every add, activation and removal.</summary>
    public virtual void OnElementStateChanged(UIElement element, bool isOpening)
    {
        ArgumentNullException.ThrowIfNull(element);
        if (element.Layer != m_popupWindowLayer)
        {
            return;
        }

        if (isOpening)
        {
            m_popupWindowCount++;
            if (m_popupWindowCount == 1 && m_blackBackgroundTemplate is not null)
            {
                m_blackBackground = ActivateUniqueUIElement(m_blackBackgroundTemplate, UILifeTime.Permanent, false, m_blackBackgroundLayer) as UIEmptyElement;
            }

            return;
        }

        m_popupWindowCount--;
        if (m_popupWindowCount == 0 && m_blackBackgroundTemplate is not null)
        {
            DeactivateUIElement(m_blackBackground);
            m_blackBackground = null;
        }
        else if (m_popupWindowCount < 0)
        {
            Log.Error("popup window count < 0");
            m_popupWindowCount = 0;
        }
    }

    /// <summary>
    /// Sorts the managed children by layer (ties keep their previous order), then moves <paramref name="element"/>
    /// to the top of its own layer: above every element of its layer, below every element of a higher one.
    /// </summary>
    public void UpdateSiblingIndex(UIElement element)
    {
        ArgumentNullException.ThrowIfNull(element);
        Transform? parent = m_parentOfElements;
        if (parent is null)
        {
            return;
        }

        List<UIElement> sorted = m_sortScratch;
        sorted.Clear();
        for (int position = m_startChildIndex; position < parent.ChildCount; position++)
        {
            if (parent.GetChild(position).SceneObject.GetComponent<UIElement>() is { } child)
            {
                child.PrevIndex = position;
                sorted.Add(child);
            }
        }

        // Insertion sort by (layer, previous position): stable, allocation-free and fast on nearly sorted lists.
        for (int i = 1; i < sorted.Count; i++)
        {
            UIElement current = sorted[i];
            int j = i - 1;
            while (j >= 0 && (sorted[j].Layer > current.Layer || (sorted[j].Layer == current.Layer && sorted[j].PrevIndex > current.PrevIndex)))
            {
                sorted[j + 1] = sorted[j];
                j--;
            }

            sorted[j + 1] = current;
        }

        for (int i = 0; i < sorted.Count; i++)
        {
            sorted[i].Transform.SetSiblingIndex(m_startChildIndex + i);
        }

        int own = sorted.IndexOf(element);
        int firstAbove = -1;
        for (int k = Math.Max(own, 0); k < sorted.Count; k++)
        {
            if (sorted[k].Layer > element.Layer)
            {
                firstAbove = k;
                break;
            }
        }

        if (firstAbove >= 0)
        {
            element.Transform.SetSiblingIndex(Math.Max(0, m_startChildIndex + firstAbove - 1));
        }
        else
        {
            element.Transform.SetAsLastSibling();
        }

        sorted.Clear();
    }

    /// <summary>Makes every active element below child position <paramref name="end"/> non-interactive.</summary>
    public void SetElementsNonInteractable(UIElement newElement, int end)
    {
        ArgumentNullException.ThrowIfNull(newElement);
        newElement.HasDisabledOthers = true;
        Transform? parent = m_parentOfElements;
        if (parent is null)
        {
            return;
        }

        int last = Math.Min(end, parent.ChildCount);
        for (int position = m_startChildIndex; position < last; position++)
        {
            if (parent.GetChild(position).SceneObject.GetComponent<UIElement>() is { } other
                && !ReferenceEquals(other, newElement)
                && other.SceneObject.ActiveSelf)
            {
                other.SetInteractable(false);
            }
        }
    }

    /// <summary>
    /// Closes an element with <paramref name="finalAction"/>; a modal one gives the interaction back to the elements
    /// below it, down to and including the nearest one that was itself modal.
    /// </summary>
    public virtual void RemoveInternal(UIElement element, UIWindowAnimator.FinalAction finalAction)
    {
        ArgumentNullException.ThrowIfNull(element);
        element.SetInteractable(false);
        element.StartClose(finalAction);
        OnElementStateChanged(element, false);
        if (!element.HasDisabledOthers || m_parentOfElements is not { } parent || !IsAlive(element))
        {
            return;
        }

        for (int position = element.Transform.GetSiblingIndex() - 1; position >= m_startChildIndex; position--)
        {
            if (parent.GetChild(position).SceneObject.GetComponent<UIElement>() is not { } below
                || !below.SceneObject.ActiveSelf
                || below.Removed
                || below.IsClosing)
            {
                continue;
            }

            below.SetInteractable(true);
            if (below.HasDisabledOthers)
            {
                break;
            }
        }
    }

    /// <summary>Called at the end of every <see cref="ActivateUniqueUIElement"/>; empty in the base.</summary>
    public virtual void OnUniqueElementActivated(UIElement element, UILifeTime lifeTime, bool justAdded)
    {
    }

    /// <summary>Destroys the elements bound to the scene that is being left and forgets their names.</summary>
    public virtual void OnActiveSceneChanged(Scene current, Scene next)
    {
        if (!IsAlive(this) || m_parentOfElements is not { } parent || !IsAlive(parent))
        {
            return;
        }

        for (int position = m_startChildIndex; position < parent.ChildCount; position++)
        {
            SceneObject child = parent.GetChild(position).SceneObject;
            if (child.GetComponent<UIElement>() is { LifeTime: UILifeTime.CurrentScene } element)
            {
                Destroy(child);
                if (m_elementMap.TryGetValue(child.Name, out UIElement? registered)
                    && (ReferenceEquals(registered, element) || !IsAlive(registered)))
                {
                    m_elementMap.Remove(child.Name);
                }
            }
        }
    }

    /// <summary>
    /// Instantiates <paramref name="template"/> under the element parent (its creation and activation hooks run
    /// here, before it is named), names it after the template, places it, registers the first instance of each
    /// name, orders it by layer and, when asked, makes the elements below it non-interactive.
    /// </summary>
    public virtual UIElement? AddUIElementInternal(Template template, UILifeTime lifeTime, Vector3? anchoredPosition, bool bSetOtherElementsNonInteractable, int layer)
    {
        ArgumentNullException.ThrowIfNull(template);
        Transform parent = m_parentOfElements ?? Transform;
        SceneObject instance = template.Instantiate(parent);
        if (instance.GetComponent<UIElement>() is not { } element)
        {
            Log.Error($"UIManager: the template '{template.Id}' has no UIElement on its root");
            DestroyImmediate(instance);
            return null;
        }

        string name = template.Name;
        element.Construct(name, lifeTime, layer);
        if (anchoredPosition is { } position)
        {
            if (instance.RectTransform is { } rect)
            {
                rect.AnchoredPosition = new Vector2(position.X, position.Y);
            }

            Vector3 local = instance.Transform.LocalPosition;
            if (local.Z != position.Z)
            {
                instance.Transform.LocalPosition = local with { Z = position.Z };
            }

            // Its animator captured the template's position on activation; animate around the new one instead.
            instance.GetComponent<UIWindowAnimator>()?.SetInitialPosition(position);
        }

        // The first instance of a name stays registered; a destroyed one is replaced so the name is reused again.
        if (!m_elementMap.TryGetValue(name, out UIElement? registered) || !Exists(registered))
        {
            m_elementMap[name] = element;
        }

        UpdateSiblingIndex(element);
        if (bSetOtherElementsNonInteractable)
        {
            SetElementsNonInteractable(element, element.Transform.GetSiblingIndex());
        }

        return element;
    }

    protected override void OnCreated() => NumOpenMessageBoxes = 0;

    protected override void OnFrame()
    {
        // The flow ends on the first frame after the privacy window has gone (after its closing animation).
        if (!IsPrivacyPolicyDone && m_privacyPolicy is not null && !IsPrivacyPolicyWindowActive)
        {
            IsPrivacyPolicyDone = true;
        }
    }

    protected override void OnDestruction()
    {
        if (m_sceneChangeRegistered)
        {
            SceneManager.ActiveSceneChanged -= OnActiveSceneChanged;
            m_sceneChangeRegistered = false;
        }

        if (ReferenceEquals(s_instance, this))
        {
            s_instance = null;
        }
    }

    /// <summary>Whether the ad SDK reports that its consent dialog applies to this user.</summary>
    protected virtual bool ConsentDialogApplies() => PlatformServices.Hub?.Ads.ConsentDialogState == ConsentDialogState.Applies;

    // Alive and not about to be destroyed at the end of this frame.
    private static bool Exists(UIElement element) => IsAlive(element) && !element.SceneObject.IsPendingDestroy && !element.IsPendingDestroy;
}
