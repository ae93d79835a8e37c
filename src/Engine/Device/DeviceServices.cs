using Fletch.Engine.Diagnostics;
using Fletch.Engine.Hosting;

namespace Fletch.Engine.Device;

/// <summary>
/// The device as the game sees it: data folder, screen and safe area, reachability, quality levels, frame rate and
/// the URL opener. One per runtime; tests override what the desktop would otherwise decide.
/// </summary>
public sealed class DeviceServices
{
    private static readonly string[] s_defaultQualityNames = ["Low", "High"];

    private readonly EngineRuntime _runtime;
    private string? _persistentDataPath;
    private string[] _qualityNames = s_defaultQualityNames;
    private int _qualityLevel = s_defaultQualityNames.Length - 1;

    public DeviceServices(EngineRuntime runtime)
    {
        _runtime = runtime;
        InternetReachability = runtime.Options.Offline ? NetworkReachability.NotReachable : NetworkReachability.ReachableViaLocalAreaNetwork;
        UrlOpener = runtime.Options.Headless ? new RecordingUrlOpener() : new SystemUrlOpener();
    }

    /// <summary>The persistent data folder; created on first use.</summary>
    public string PersistentDataPath
    {
        get
        {
            if (_persistentDataPath is null)
            {
                _persistentDataPath = DataFolder.Resolve(_runtime.Options.DataDirectory);
                try
                {
                    Directory.CreateDirectory(_persistentDataPath);
                }
                catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
                {
                    Log.Always(LogLevel.Error, $"Cannot create the data folder {_persistentDataPath}: {exception.Message}");
                }
            }

            return _persistentDataPath;
        }
    }

    public int ScreenWidth => _runtime.ScreenWidth;

    public int ScreenHeight => _runtime.ScreenHeight;

    /// <summary>A safe area to report instead of the whole screen (a phone's notch, in tests).</summary>
    public Rect? SafeAreaOverride { get; set; }

    /// <summary>The part of the screen not covered by notches or rounded corners, in pixels; the whole screen on a desktop.</summary>
    public Rect SafeArea => SafeAreaOverride ?? new Rect(0f, 0f, ScreenWidth, ScreenHeight);

    public float Dpi { get; set; } = 96f;

    public NetworkReachability InternetReachability { get; set; }

    /// <summary>Frames per second the backend aims for; -1 leaves it to the platform (vsync).</summary>
    public int TargetFrameRate { get; set; } = -1;

    public IUrlOpener UrlOpener { get; set; }

    public IReadOnlyList<string> QualityLevelNames => _qualityNames;

    public int QualityLevel => _qualityLevel;

    /// <summary>Raised with the new level index after it changed.</summary>
    public event Action<int>? QualityLevelChanged;

    /// <summary>Replaces the quality levels (names from lowest to highest) and selects one.</summary>
    public void SetQualityLevels(IReadOnlyList<string> names, int current)
    {
        if (names.Count == 0)
        {
            throw new ArgumentException("At least one quality level is needed.", nameof(names));
        }

        _qualityNames = [.. names];
        _qualityLevel = Math.Clamp(current, 0, _qualityNames.Length - 1);
    }

    /// <summary>Selects a quality level; indices outside the list are clamped to it.</summary>
    public void SetQualityLevel(int index, bool applyExpensiveChanges = true)
    {
        _ = applyExpensiveChanges;
        var level = Math.Clamp(index, 0, _qualityNames.Length - 1);
        if (level == _qualityLevel)
        {
            return;
        }

        _qualityLevel = level;
        QualityLevelChanged?.Invoke(level);
    }

    /// <summary>
    /// Opens a web address. Only absolute http and https addresses are accepted; anything else (files, other
    /// schemes, text that is no address) is refused and logged.
    /// </summary>
    public bool OpenUrl(string? url)
    {
        if (!TryParseWebAddress(url, out var uri))
        {
            Log.Always(LogLevel.Warning, $"Refused to open '{url}': only http and https addresses are opened.");
            return false;
        }

        return UrlOpener.Open(uri);
    }

    public static bool TryParseWebAddress(string? text, out Uri uri)
    {
        uri = null!;
        if (string.IsNullOrWhiteSpace(text) || text.Length > 8192 || text.Any(char.IsControl))
        {
            return false;
        }

        if (!Uri.TryCreate(text.Trim(), UriKind.Absolute, out var parsed)
            || (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps)
            || string.IsNullOrEmpty(parsed.Host))
        {
            return false;
        }

        uri = parsed;
        return true;
    }
}
