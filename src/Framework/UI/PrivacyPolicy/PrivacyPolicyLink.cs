namespace TesselHelpers;

/// <summary>One policy document offered by the consent window: its label (may be empty) and its address.</summary>
[Serializable]
public sealed class PrivacyPolicyLink
{
    public string text = string.Empty;
    public string url = string.Empty;

    /// <summary>The label shown on the link button: the text, or the address when there is no text.</summary>
    public string Label => string.IsNullOrEmpty(text) ? url : text;
}
