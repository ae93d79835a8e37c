using Fletch.Engine.Content;
using Fletch.Engine.UI;
using TesselHelpers;

namespace Fletch.Samples;

/// <summary>
/// A sample window that closes through its buttons (and, when set, an outside tap), can open another window above
/// itself, and fills its scroll list with numbered items each time it opens.
/// </summary>
internal sealed class UiFrameworkSampleWindow : UIWindow
{
    public WndOutOfBoundsReaction m_outsideTap = WndOutOfBoundsReaction.None;
    public Template? m_openTemplate;
    public int m_openLayer = 1;
    public UIScrollView? m_scrollView;
    public int m_scrollItems = 12;

    public void OnClickedClose() => UIManager.InstanceBase?.DeactivateUIElement(this);

    public void OnClickedOpen()
    {
        if (m_openTemplate is not null)
        {
            UIManager.InstanceBase?.ActivateUniqueUIElement(m_openTemplate, UILifeTime.Permanent, false, m_openLayer);
        }
    }

    protected override void OnCreated()
    {
        base.OnCreated();
        OutOfBoundsReaction = m_outsideTap;
    }

    protected override void OnActivated()
    {
        base.OnActivated();
        if (m_scrollView is null)
        {
            return;
        }

        m_scrollView.RemoveAllElements();
        m_scrollView.SetTargetPositionByIndex(0, 0, animate: false);
        for (int i = 0; i < m_scrollItems; i++)
        {
            if (m_scrollView.AddElement()?.GetComponentInChildren<Text>() is { } label)
            {
                label.Value = (i + 1).ToString(System.Globalization.CultureInfo.CurrentCulture);
            }
        }
    }
}
