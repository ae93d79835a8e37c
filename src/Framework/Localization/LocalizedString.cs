namespace TesselHelpers;

/// <summary>One key and its text in one language.</summary>
[Serializable]
public sealed class LocalizedString
{
    public string key = string.Empty;
    public string value = string.Empty;

    public LocalizedString()
    {
    }

    public LocalizedString(string key, string value)
    {
        this.key = key;
        this.value = value;
    }
}
