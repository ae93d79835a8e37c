using Fletch.Engine.Hosting;

namespace TesselHelpers;

/// <summary>
/// The device settings the game asks for: the graphics quality level and the target frame rate. The window backend
/// reads them; a headless run only keeps them. A new engine runtime starts from the defaults.
/// </summary>
public static class DeviceSettings
{
    /// <summary>Number of quality levels (0 = lowest).</summary>
    public const int QualityLevelCount = 3;

    public const int DefaultQualityLevel = QualityLevelCount - 1;

    static DeviceSettings() => EngineRuntime.RuntimeCreated += static _ => Reset();

    public static int QualityLevel { get; private set; } = DefaultQualityLevel;

    /// <summary>Frames per second the app asks for; -1 means the platform default.</summary>
    public static int TargetFrameRate { get; set; } = -1;

    /// <summary>Whether the last quality change asked for expensive changes (such as anti-aliasing) to be applied.</summary>
    public static bool LastChangeAppliedExpensiveChanges { get; private set; }

    /// <summary>Sets the quality level, clamped to the known levels.</summary>
    public static void SetQualityLevel(int level, bool applyExpensiveChanges = true)
    {
        QualityLevel = Math.Clamp(level, 0, QualityLevelCount - 1);
        LastChangeAppliedExpensiveChanges = applyExpensiveChanges;
    }

    public static void Reset()
    {
        QualityLevel = DefaultQualityLevel;
        TargetFrameRate = -1;
        LastChangeAppliedExpensiveChanges = false;
    }
}
