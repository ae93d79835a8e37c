using Fletch.Engine.Content;

namespace Fletch.Engine.UI;

/// <summary>
/// An on/off selectable: a click flips <see cref="IsOn"/> and notifies <see cref="OnValueChanged"/>; the
/// <see cref="Graphic"/> (a check mark) shows while on. In a <see cref="ToggleGroup"/>, turning one on turns the
/// others off.
/// </summary>
public class Toggle : Selectable, IPointerClickHandler
{
    [SerializeField]
    private bool _isOn;
    [SerializeField]
    private ToggleGroup? _group;

    [SerializeField]
    private PersistentEvent<bool> m_onValueChanged = new();

    /// <summary>Called with the new value (template field <c>m_onValueChanged</c>).</summary>
    public PersistentEvent<bool> OnValueChanged => m_onValueChanged;

    /// <summary>The graphic shown while on.</summary>
    public Graphic? Graphic { get; set; }

    public ToggleGroup? Group
    {
        get => _group;
        set
        {
            _group?.Unregister(this);
            _group = value;
            _group?.Register(this);
            if (_isOn)
            {
                _group?.NotifyOn(this);
            }
        }
    }

    public bool IsOn
    {
        get => _isOn;
        set => Set(value, notify: true);
    }

    /// <summary>Changes the value without calling the listeners.</summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (!IsActiveAndEnabled || !IsInteractable())
        {
            return;
        }

        // A group that does not allow all off keeps the last one on.
        if (_isOn && _group is { AllowSwitchOff: false })
        {
            return;
        }

        IsOn = !_isOn;
    }

    protected override void OnActivated()
    {
        base.OnActivated();
        ShowGraphic();
    }

    private void Set(bool value, bool notify)
    {
        if (_isOn == value)
        {
            ShowGraphic();
            return;
        }

        _isOn = value;
        ShowGraphic();
        if (value)
        {
            _group?.NotifyOn(this);
        }

        if (notify)
        {
            OnValueChanged.Invoke(value);
        }
    }

    private void ShowGraphic()
    {
        if (Graphic is { } graphic && graphic.Enabled != _isOn)
        {
            graphic.Enabled = _isOn;
        }
    }
}
