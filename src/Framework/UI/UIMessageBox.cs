using System.Numerics;
using Fletch.Engine;
using Fletch.Engine.UI;

namespace TesselHelpers;

/// <summary>
/// The framework's modal message box: a title, a message and up to four response buttons (OK, Cancel, Yes, No),
/// opened and closed through <see cref="UIManager.OpenMessageBox"/> and <see cref="UIManager.CloseMessageBox"/>.
/// A press calls <see cref="OnClickedCallback"/> and queues a <see cref="UIMessageBoxClickedEvent"/>; it does not
/// close the box. Its window state events carry no sounds (the message-box events have their own).
/// </summary>
public class UIMessageBox : UIWindow
{
    public Text? m_textTitle;
    public Text? m_textMessage;

    /// <summary>In the order OK, Cancel, Yes, No: entry i belongs to the response with bit i.</summary>
    public Button?[] m_buttons = [];

    /// <summary>Centre the shown buttons in one row, declining answers (No, Cancel) left of accepting ones.</summary>
    public bool m_arrangeButtons = true;
    public float m_buttonSpacing = 20f;

    // Left to right: No, Cancel, Yes, OK (as indices into m_buttons).
    private static readonly int[] s_arrangeOrder = [3, 1, 2, 0];

    private int m_buttonTypeMask;

    [NonSerialized]
    public OnMessageBoxCallback? OnClickedCallback;

    /// <summary>Passed back to the callback unchanged.</summary>
    [NonSerialized]
    public object? UserData;

    /// <summary>The box reports an error (selects the error opening sound).</summary>
    [NonSerialized]
    public bool IsError;

    /// <summary>The title: a localisation key, or a text shown as it is when no table has it as a key.</summary>
    public string Title
    {
        get => m_textTitle?.Value ?? string.Empty;
        set => LocalizedText.Show(m_textTitle, value);
    }

    /// <summary>The message: a localisation key, or a text shown as it is when no table has it as a key.</summary>
    public string Message
    {
        get => m_textMessage?.Value ?? string.Empty;
        set => LocalizedText.Show(m_textMessage, value);
    }

    public int ResponseMask
    {
        get => m_buttonTypeMask;
        set => SetButtonTypeMask(value);
    }

    /// <summary>Stores the mask and shows exactly the buttons whose bit is set.</summary>
    public void SetButtonTypeMask(int mask)
    {
        m_buttonTypeMask = mask;
        for (int i = 0; i < m_buttons.Length; i++)
        {
            if (m_buttons[i] is { } button && IsAlive(button))
            {
                button.SceneObject.SetActive((mask & (1 << i)) != 0);
            }
        }

        if (m_arrangeButtons)
        {
            ArrangeButtons();
        }
    }

    /// <summary>Sets the caption (a localisation key, or a text shown as it is) of the button of a single response.</summary>
    public void SetButtonText(MessageBoxResponse response, string text)
    {
        int index = BitOperations.Log2((uint)response);
        if (index >= m_buttons.Length || m_buttons[index] is not { } button || !IsAlive(button))
        {
            return;
        }

        LocalizedText.Show(button.SceneObject.GetComponentInChildren<Text>(includeInactive: true), text);
    }

    public void OnClickedOK() => OnClicked(MessageBoxResponse.OK);

    public void OnClickedCancel() => OnClicked(MessageBoxResponse.Cancel);

    public void OnClickedYes() => OnClicked(MessageBoxResponse.Yes);

    public void OnClickedNo() => OnClicked(MessageBoxResponse.No);

    /// <summary>Calls the callback, if one is set, with <paramref name="response"/>, the box and <see cref="UserData"/>.</summary>
    public void InvokeCallback(MessageBoxResponse response) => OnClickedCallback?.Invoke(response, this, UserData);

    /// <summary>Sets only the box's own response buttons.</summary>
    public override void SetInteractable(bool interactable)
    {
        Interactable = interactable;
        foreach (Button? button in m_buttons)
        {
            if (button is not null && IsAlive(button))
            {
                button.Interactable = interactable;
            }
        }
    }

    protected override void OnCreated()
    {
        base.OnCreated();
        SoundsEnabled = false;
    }

    private void ArrangeButtons()
    {
        float total = 0f;
        int shown = 0;
        foreach (int index in s_arrangeOrder)
        {
            if (ShownRect(index) is { } rect)
            {
                total += rect.SizeDelta.X;
                shown++;
            }
        }

        total += m_buttonSpacing * Math.Max(0, shown - 1);
        float left = -total * 0.5f;
        foreach (int index in s_arrangeOrder)
        {
            if (ShownRect(index) is { } rect)
            {
                float width = rect.SizeDelta.X;
                rect.AnchoredPosition = rect.AnchoredPosition with { X = left + (width * rect.Pivot.X) };
                left += width + m_buttonSpacing;
            }
        }
    }

    private RectTransform? ShownRect(int index) =>
        index < m_buttons.Length && m_buttons[index] is { } button && IsAlive(button) && button.SceneObject.ActiveSelf
            ? button.SceneObject.RectTransform
            : null;

    private void OnClicked(MessageBoxResponse response)
    {
        InvokeCallback(response);
        EventManager.QueueEvent(new UIMessageBoxClickedEvent((int)response));
    }
}
