using Fletch.Engine.Content;

namespace Fletch.Engine.UI;

/// <summary>
/// Base of interactive widgets: tracks hover, press and selection from pointer events and tints its target graphic
/// for the state (normal, highlighted, pressed, selected, disabled). It is interactable only when its own flag and
/// every canvas group above it allow it. Subclasses overriding the hooks here must call the base.
/// </summary>
public class Selectable : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    [SerializeField]
    private bool _interactable = true;
    [SerializeField]
    private Graphic? _targetGraphic;
    private bool _targetGraphicSearched;
    private SelectionState _shownState = (SelectionState)(-1);

    public bool Interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value)
            {
                return;
            }

            _interactable = value;
            if (!value)
            {
                IsPointerDown = false;
            }

            RefreshVisual(false);
        }
    }

    /// <summary>The graphic tinted by state; defaults to a graphic on the same object.</summary>
    public Graphic? TargetGraphic
    {
        get
        {
            if (_targetGraphic is null && !_targetGraphicSearched)
            {
                _targetGraphicSearched = true;
                _targetGraphic = SceneObject.GetComponent<Graphic>();
            }

            return _targetGraphic;
        }
        set
        {
            _targetGraphic = value;
            _targetGraphicSearched = true;
            _shownState = (SelectionState)(-1);
        }
    }

    public SelectableTransition Transition { get; set; } = SelectableTransition.ColorTint;

    public ColorBlock Colors { get; set; } = ColorBlock.Default;

    public bool IsPointerInside { get; private set; }

    public bool IsPointerDown { get; private set; }

    public SelectionState CurrentSelectionState
    {
        get
        {
            if (!IsInteractable())
            {
                return SelectionState.Disabled;
            }

            if (IsPointerDown)
            {
                return SelectionState.Pressed;
            }

            if (IsSelected)
            {
                return SelectionState.Selected;
            }

            return IsPointerInside ? SelectionState.Highlighted : SelectionState.Normal;
        }
    }

    public bool IsSelected => ReferenceEquals(EventSystem.Current.CurrentSelected, SceneObject);

    /// <summary>Own flag and every canvas group above (up to one that ignores its parents) allow interaction.</summary>
    public bool IsInteractable()
    {
        if (!_interactable)
        {
            return false;
        }

        for (var t = Transform; t is not null; t = t.Parent)
        {
            foreach (var component in t.SceneObject.ComponentList)
            {
                if (component is CanvasGroup { IsActiveAndEnabled: true } group)
                {
                    if (!group.Interactable)
                    {
                        return false;
                    }

                    if (group.IgnoreParentGroups)
                    {
                        return true;
                    }
                }
            }
        }

        return true;
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (IsInteractable())
        {
            IsPointerDown = true;
        }

        RefreshVisual(false);
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        IsPointerDown = false;
        RefreshVisual(false);
    }

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        IsPointerInside = true;
        RefreshVisual(false);
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        IsPointerInside = false;
        RefreshVisual(false);
    }

    protected override void OnActivated() => RefreshVisual(true);

    protected override void OnDeactivated()
    {
        IsPointerDown = false;
        IsPointerInside = false;
        _shownState = (SelectionState)(-1);
    }

    /// <summary>Canvas groups and selection can change without an event: keep the tint in step every frame.</summary>
    protected override void OnLateFrame() => RefreshVisual(false);

    /// <summary>Applies the state's tint (instantly or with the fade).</summary>
    protected void RefreshVisual(bool instant)
    {
        var state = CurrentSelectionState;
        if (state == _shownState && !instant)
        {
            return;
        }

        _shownState = state;
        if (Transition != SelectableTransition.ColorTint || TargetGraphic is not { } graphic)
        {
            return;
        }

        var colors = Colors;
        graphic.CrossFadeColor(colors.For(state) * colors.ColorMultiplier, colors.FadeDuration, instant);
    }
}
