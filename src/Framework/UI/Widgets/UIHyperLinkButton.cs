using Fletch.Engine;
using Fletch.Engine.UI;

namespace TesselHelpers;

/// <summary>Opens <see cref="m_URL"/> in the browser when the button next to it is clicked.</summary>
public class UIHyperLinkButton : Component
{
    public string m_URL = string.Empty;

    protected override void OnCreated() => GetComponent<Button>()?.OnClick.AddListener(OnClicked);

    private void OnClicked()
    {
        if (!string.IsNullOrEmpty(m_URL))
        {
            Application.OpenUrl(m_URL);
        }
    }
}
