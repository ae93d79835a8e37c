namespace Fletch.Services.Settings;

/// <summary>
/// One scalar setting: its dotted path ("ads.loadDelaySeconds") and how a text value is checked and stored.
/// <see cref="Apply"/> returns null on success or the reason the value was refused (the setting keeps its value).
/// </summary>
internal sealed record SettingField(string Path, bool IsSecret, Func<ServiceSettings, string, string?> Apply);
