namespace TesselHelpers;

/// <summary>
/// Remote configuration through the analytics SDK: once its configuration is ready, <see cref="RemoteConfigBase.ApplyValues"/>
/// maps every known key onto the game's tunables (numbers cached for the next run) and
/// <see cref="Event_ABTestVariablesApplied"/> is queued. Applied at most once per run.
/// </summary>
public abstract class StatwiseABTestBase : RemoteConfigBase
{
    private bool m_variablesApplied;

    public bool VariablesApplied => m_variablesApplied;

    protected override void OnFrame()
    {
        if (m_variablesApplied || PlatformServices.Hub?.Analytics is not { IsRemoteConfigReady: true })
        {
            return;
        }

        m_variablesApplied = true;
        ApplyAndAnnounce("remote configuration applied:");
    }

    private protected override string GetRemoteValue(string key) =>
        PlatformServices.Hub?.Analytics.GetRemoteConfigValue(key, string.Empty) ?? string.Empty;
}
