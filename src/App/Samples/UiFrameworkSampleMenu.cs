/*
 * Turns the menu's button clicks into calls on the shared UIManager. The window buttons go through
 * Open, which activates a template on a given layer; the message box button hands over OnAnswer,
 * which writes the answer into a label and closes the box. Without a manager instance the clicks
 * do nothing.
 */
using Assets.Scripts.Game;
using Fletch.Engine.Content;
using Fletch.Engine.UI;
using TesselHelpers;

namespace Fletch.Samples;

/// <summary>The sample's menu window: its buttons open the other sample windows and a Yes/No message box.</summary>
internal sealed class UiFrameworkSampleMenu : UIWindow
{
    public Template? m_popupTemplate;
    public Template? m_scrollTemplate;
    public Template? m_screenTemplate;
    public string m_messageTitle = string.Empty;
    public string m_messageText = string.Empty;

    /// <summary>Shows the last answer; "{0}" in <see cref="m_resultFormat"/> becomes the answer text.</summary>
    public Text? m_resultLabel;
    public string m_resultFormat = "{0}";
    public string m_answerYes = string.Empty;
    public string m_answerNo = string.Empty;

    public void OnClickedPopup() => Open(m_popupTemplate, UILayer.Popup);

    public void OnClickedScroll() => Open(m_scrollTemplate, UILayer.Popup);

    public void OnClickedScreen() => Open(m_screenTemplate, UILayer.Default);

    /// <summary>
    /// The two response flags are combined into one int to ask for both buttons.
    /// </summary>
    public void OnClickedMessageBox() =>
        UIManager.InstanceBase?.OpenMessageBox(m_messageTitle, m_messageText, (int)(MessageBoxResponse.Yes | MessageBoxResponse.No), OnAnswer, null, false);

    private void OnAnswer(MessageBoxResponse response, UIMessageBox messageBox, object? userData)
    {
        if (m_resultLabel is not null)
        {
            // Any response other than Yes shows the No text.
            string answer = response == MessageBoxResponse.Yes ? m_answerYes : m_answerNo;
            m_resultLabel.Value = string.Format(System.Globalization.CultureInfo.CurrentCulture, m_resultFormat, answer);
        }

        // Stands outside the label check so that the box closes even when no result label is set.
        UIManager.InstanceBase?.CloseMessageBox(messageBox);
    }

    private static void Open(Template? template, UILayer layer)
    {
        if (template is not null)
        {
            UIManager.InstanceBase?.ActivateUniqueUIElement(template, UILifeTime.Permanent, false, (int)layer);
        }
    }
}
