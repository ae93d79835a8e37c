using System.Globalization;
using System.Text;
using Fletch.Engine;

namespace TesselHelpers;

/// <summary>
/// The mapping shared by the remote-configuration bases: a remote text value by key overwrites a tunable, numbers
/// are cached in the preference store under "max" + key, and every key adds one line to a report.
/// </summary>
internal sealed class RemoteValueMapper
{
    public const string CachePrefix = "max";

    private readonly StringBuilder m_report = new();

    public string Report
    {
        get => m_report.ToString();
        set
        {
            m_report.Clear();
            m_report.Append(value);
        }
    }

    public static string CacheKey(string key) => CachePrefix + key;

    public void MapValue(string key, string remoteValue, ref int targetVariable)
    {
        if (remoteValue.Length == 0)
        {
            // A value received in an earlier run wins over the data asset's value.
            targetVariable = Preferences.GetInt(CacheKey(key), targetVariable);

            AppendLine("fromCache", key, targetVariable.ToString(CultureInfo.InvariantCulture));
            return;
        }

        targetVariable = int.TryParse(remoteValue, NumberStyles.Integer, CultureInfo.InvariantCulture, out int parsed) ? parsed : 0;
        Preferences.SetInt(CacheKey(key), targetVariable);
        AppendLine("fromServer", key, targetVariable.ToString(CultureInfo.InvariantCulture));
    }

    public void MapValue(string key, string remoteValue, ref float targetVariable)
    {
        if (remoteValue.Length == 0)
        {
            targetVariable = Preferences.GetFloat(CacheKey(key), targetVariable);

            AppendLine("fromCache", key, targetVariable.ToString(CultureInfo.InvariantCulture));
            return;
        }

        targetVariable = float.TryParse(remoteValue, NumberStyles.Float, CultureInfo.InvariantCulture, out float parsed) && float.IsFinite(parsed) ? parsed : 0f;
        Preferences.SetFloat(CacheKey(key), targetVariable);
        AppendLine("fromServer", key, targetVariable.ToString(CultureInfo.InvariantCulture));
    }

    public void MapStringValue(string key, string remoteValue, ref string targetValue)
    {
        targetValue = remoteValue;
        AppendLine("fromServer", key, remoteValue.Length == 0 ? "<empty string>" : remoteValue);
    }

    private void AppendLine(string source, string key, string value) =>
        m_report.Append('\n').Append(source).Append(" :  ").Append(key).Append(" : ").Append(value);
}
