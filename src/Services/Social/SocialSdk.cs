using System.Globalization;
using System.Text.Json;
using Fletch.Services.IO;
using Fletch.Services.Settings;

namespace Fletch.Services.Social;

/// <summary>
/// The simulated social network SDK: initialisation with a completion handler, app activation and app events,
/// recorded as JSON lines in "app-events.jsonl" in the data folder. Like the real SDK it refuses events before it
/// is initialised (the app queues them), and events or parameters whose names break the naming rules.
/// </summary>
public sealed class SocialSdk
{
    public const string EventsFileName = "app-events.jsonl";

    private readonly string? m_appVersion;
    private readonly SocialSettings m_settings;
    private readonly ServiceScheduler m_scheduler;
    private readonly ServiceFaults m_faults;
    private readonly ServiceLog m_log;
    private readonly JsonLinesFile m_events;
    private readonly List<Action> m_completionHandlers = [];
    private bool m_initializationRequested;

    public SocialSdk(SocialSettings settings, ServiceScheduler scheduler, ServiceFaults faults, ServiceLog log, string dataFolder, string? appVersion = null)
    {
        m_appVersion = appVersion;
        m_settings = settings;
        m_scheduler = scheduler;
        m_faults = faults;
        m_log = log;
        m_events = new JsonLinesFile(Path.Combine(dataFolder, EventsFileName), log);
    }

    public bool IsInitialized { get; private set; }

    public string EventsFilePath => m_events.Path;

    /// <summary>
    /// Starts initialisation; <paramref name="onInitComplete"/> runs in the tick it completes. A call after
    /// completion runs its handler on the next tick.
    /// </summary>
    public void Init(Action? onInitComplete = null)
    {
        if (IsInitialized)
        {
            if (onInitComplete is not null)
            {
                m_scheduler.Schedule(0, onInitComplete);
            }

            return;
        }

        if (onInitComplete is not null)
        {
            m_completionHandlers.Add(onInitComplete);
        }

        if (m_initializationRequested)
        {
            return;
        }

        m_initializationRequested = true;
        m_scheduler.Schedule(m_settings.InitDelaySeconds, CompleteInitialization);
    }

    /// <summary>Records the app activation (app start or return from the background). Refused before initialisation.</summary>
    public bool ActivateApp()
    {
        if (!IsInitialized)
        {
            m_log.Warning("Social SDK: ActivateApp before initialisation; ignored");
            return false;
        }

        return Write(AppEventNames.ActivateApp, null, null);
    }

    /// <summary>
    /// Records an app event with an optional value to sum and parameters (whole numbers, floating-point numbers,
    /// texts or booleans; anything else is recorded as its text). Returns false, recording nothing, before
    /// initialisation or when a name breaks the naming rules.
    /// </summary>
    public bool LogAppEvent(string appEventName, float? valueToSum = null, IReadOnlyDictionary<string, object>? parameters = null)
    {
        if (!IsInitialized)
        {
            m_log.Warning($"Social SDK: app event '{appEventName}' before initialisation; ignored");
            return false;
        }

        if (!AppEventNames.IsValid(appEventName))
        {
            m_log.Warning($"Social SDK: app event name '{appEventName}' is not valid; ignored");
            return false;
        }

        if (valueToSum is { } value && !float.IsFinite(value))
        {
            m_log.Warning($"Social SDK: app event '{appEventName}' has a value to sum that is not a number; ignored");
            return false;
        }

        if (parameters is not null)
        {
            if (parameters.Count > AppEventNames.MaxParameters)
            {
                m_log.Warning($"Social SDK: app event '{appEventName}' has more than {AppEventNames.MaxParameters} parameters; ignored");
                return false;
            }

            foreach (var name in parameters.Keys)
            {
                if (!AppEventNames.IsValid(name))
                {
                    m_log.Warning($"Social SDK: parameter name '{name}' of app event '{appEventName}' is not valid; ignored");
                    return false;
                }
            }
        }

        return Write(appEventName, valueToSum, parameters);
    }

    private static void WriteValue(Utf8JsonWriter writer, object? value)
    {
        switch (value)
        {
            case null:
                writer.WriteNullValue();
                break;
            case string text:
                writer.WriteStringValue(text);
                break;
            case bool flag:
                writer.WriteBooleanValue(flag);
                break;
            case int or long or short or byte or sbyte or ushort or uint:
                writer.WriteNumberValue(Convert.ToInt64(value, CultureInfo.InvariantCulture));
                break;
            case float single when float.IsFinite(single):
                writer.WriteNumberValue(single);
                break;
            case double number when double.IsFinite(number):
                writer.WriteNumberValue(number);
                break;
            case decimal money:
                writer.WriteNumberValue(money);
                break;
            case IFormattable formattable:
                writer.WriteStringValue(formattable.ToString(null, CultureInfo.InvariantCulture));
                break;
            default:
                writer.WriteStringValue(value.ToString());
                break;
        }
    }

    private void CompleteInitialization()
    {
        if (m_faults.SocialNeverInitializes)
        {
            m_log.Warning("Social SDK: initialisation stalled (scripted fault)");
            return;
        }

        IsInitialized = true;
        m_log.Info("Social SDK: initialised");
        foreach (var handler in m_completionHandlers)
        {
            handler();
        }

        m_completionHandlers.Clear();
    }

    private bool Write(string name, float? valueToSum, IReadOnlyDictionary<string, object>? parameters)
    {
        var time = Math.Round(m_scheduler.Now, 3);
        return m_events.Append(writer =>
        {
            writer.WriteStartObject();
            writer.WriteNumber("time", time);
            writer.WriteString("event", name);
            if (m_appVersion is not null)
            {
                writer.WriteString("app_version", m_appVersion);
            }

            if (valueToSum is { } sum)
            {
                writer.WriteNumber("valueToSum", sum);
            }

            writer.WriteStartObject("parameters");
            if (parameters is not null)
            {
                foreach (var (key, value) in parameters)
                {
                    writer.WritePropertyName(key);
                    WriteValue(writer, value);
                }
            }

            writer.WriteEndObject();
            writer.WriteEndObject();
        });
    }
}
