namespace Fletch.Services.Settings;

/// <summary>Settings read from a file, with every problem found on the way (each already says what applies instead).</summary>
public sealed record ServiceSettingsLoadResult(ServiceSettings Settings, IReadOnlyList<string> Problems)
{
    public bool HasProblems => Problems.Count > 0;
}
