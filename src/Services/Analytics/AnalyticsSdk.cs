using Fletch.Engine.Diagnostics;
using Fletch.Services.IO;
using Fletch.Services.Network;
using Fletch.Services.Settings;

namespace Fletch.Services.Analytics;

/// <summary>
/// The simulated analytics SDK. It initialises after a delay, records progression events as JSON lines in
/// "analytics.jsonl" in the data folder (events added before initialisation wait and are written, in order, when it
/// completes), and fetches its remote configuration from a JSON file that stands in for the server; the
/// configuration becomes ready a while after initialisation, and only while the device is online.
/// </summary>
public sealed class AnalyticsSdk
{
    public const string EventsFileName = "analytics.jsonl";

    private readonly string? m_appVersion;
    private readonly AnalyticsSettings m_settings;
    private readonly ServiceScheduler m_scheduler;
    private readonly ServiceFaults m_faults;
    private readonly ReachabilityService m_network;
    private readonly ServiceLog m_log;
    private readonly JsonLinesFile m_events;
    private readonly Queue<ProgressionRecord> m_waiting = new();
    private readonly Dictionary<string, string> m_remoteValues = new(StringComparer.Ordinal);
    private bool m_initializationRequested;

    public AnalyticsSdk(
        AnalyticsSettings settings,
        ServiceScheduler scheduler,
        ServiceFaults faults,
        ReachabilityService network,
        ServiceLog log,
        string dataFolder,
        string baseDirectory,
        string? appVersion = null)
    {
        m_appVersion = appVersion;
        m_settings = settings;
        m_scheduler = scheduler;
        m_faults = faults;
        m_network = network;
        m_log = log;
        m_events = new JsonLinesFile(Path.Combine(dataFolder, EventsFileName), log);
        RemoteConfigPath = Path.IsPathFullyQualified(settings.RemoteConfigPath)
            ? settings.RemoteConfigPath
            : Path.GetFullPath(Path.Combine(baseDirectory, settings.RemoteConfigPath));
    }

    public event Action? Initialized;

    /// <summary>Raised once, when the remote configuration has arrived.</summary>
    public event Action? RemoteConfigReady;

    public bool IsInitialized { get; private set; }

    public bool IsRemoteConfigReady { get; private set; }

    public string EventsFilePath => m_events.Path;

    /// <summary>The file the remote configuration is read from.</summary>
    public string RemoteConfigPath { get; }

    /// <summary>Number of progression events that wait for the end of initialisation.</summary>
    public int WaitingEventCount => m_waiting.Count;

    public void Initialize()
    {
        if (m_initializationRequested)
        {
            m_log.Warning("Analytics SDK: initialisation was already requested");
            return;
        }

        m_initializationRequested = true;
        m_scheduler.Schedule(m_settings.InitDelaySeconds, CompleteInitialization);
    }

    /// <summary>
    /// Records a progression event. The first progression level is required; a third needs a second. Events with
    /// missing levels are refused with a warning and false.
    /// </summary>
    public bool AddProgressionEvent(ProgressionStatus status, string progression01, string? progression02 = null, string? progression03 = null)
    {
        if (string.IsNullOrEmpty(progression01) || (!string.IsNullOrEmpty(progression03) && string.IsNullOrEmpty(progression02)))
        {
            m_log.Warning($"Analytics SDK: progression event refused, levels '{progression01}', '{progression02}', '{progression03}'");
            return false;
        }

        var record = new ProgressionRecord(m_scheduler.Now, status, progression01, NullIfEmpty(progression02), NullIfEmpty(progression03));
        if (IsInitialized)
        {
            Write(record);
        }
        else
        {
            m_waiting.Enqueue(record);
        }

        return true;
    }

    /// <summary>A remote value as text by key; <paramref name="defaultValue"/> when the configuration is not ready or has no such key.</summary>
    public string GetRemoteConfigValue(string key, string defaultValue = "")
    {
        if (!IsRemoteConfigReady || key is null)
        {
            return defaultValue;
        }

        return m_remoteValues.TryGetValue(key, out var value) ? value : defaultValue;
    }

    private static string? NullIfEmpty(string? text) => string.IsNullOrEmpty(text) ? null : text;

    private void CompleteInitialization()
    {
        if (m_faults.AnalyticsNeverInitializes)
        {
            m_log.Warning("Analytics SDK: initialisation stalled (scripted fault)");
            return;
        }

        IsInitialized = true;
        m_log.Info("Analytics SDK: initialised");
        while (m_waiting.Count > 0)
        {
            Write(m_waiting.Dequeue());
        }

        Initialized?.Invoke();
        m_scheduler.Schedule(m_settings.RemoteConfigDelaySeconds, FetchRemoteConfig);
    }

    private void FetchRemoteConfig()
    {
        if (m_faults.RemoteConfigNeverReady)
        {
            m_log.Warning("Analytics SDK: remote configuration server does not answer (scripted fault)");
            return;
        }

        if (!m_network.IsReachable)
        {
            m_log.Info($"Analytics SDK: offline, remote configuration fetch retried in {m_settings.RemoteConfigRetrySeconds} s");
            m_scheduler.Schedule(m_settings.RemoteConfigRetrySeconds, FetchRemoteConfig);
            return;
        }

        if (!TryReadRemoteConfig())
        {
            // A broken answer is not a configuration: the app keeps its own values.
            return;
        }

        IsRemoteConfigReady = true;
        m_log.Info($"Analytics SDK: remote configuration ready ({m_remoteValues.Count} values)");
        RemoteConfigReady?.Invoke();
    }

    private bool TryReadRemoteConfig()
    {
        string json;
        try
        {
            var info = new FileInfo(RemoteConfigPath);
            if (!info.Exists)
            {
                m_log.Warning($"Analytics SDK: {RemoteConfigPath} not found; the remote configuration is empty");
                m_remoteValues.Clear();
                return true;
            }

            if (info.Length > RemoteConfigurationFile.MaxFileBytes)
            {
                m_log.Always(LogLevel.Error, $"Analytics SDK: {RemoteConfigPath} is larger than {RemoteConfigurationFile.MaxFileBytes} bytes; remote configuration not applied");
                return false;
            }

            json = File.ReadAllText(RemoteConfigPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            m_log.Always(LogLevel.Error, $"Analytics SDK: {RemoteConfigPath} could not be read ({e.Message}); remote configuration not applied");
            return false;
        }

        if (!RemoteConfigurationFile.TryParse(json, m_remoteValues, out var error))
        {
            m_log.Always(LogLevel.Error, $"Analytics SDK: {RemoteConfigPath}: {error}; remote configuration not applied");
            return false;
        }

        return true;
    }

    private void Write(ProgressionRecord record) =>
        m_events.Append(writer =>
        {
            writer.WriteStartObject();
            writer.WriteNumber("time", Math.Round(record.Time, 3));
            writer.WriteString("category", "progression");
            if (m_appVersion is not null)
            {
                writer.WriteString("app_version", m_appVersion);
            }

            writer.WriteString("status", record.Status.ToString());
            writer.WriteString("progression01", record.Progression01);
            if (record.Progression02 is not null)
            {
                writer.WriteString("progression02", record.Progression02);
            }

            if (record.Progression03 is not null)
            {
                writer.WriteString("progression03", record.Progression03);
            }

            writer.WriteEndObject();
        });

    private readonly record struct ProgressionRecord(
        double Time,
        ProgressionStatus Status,
        string Progression01,
        string? Progression02,
        string? Progression03);
}
