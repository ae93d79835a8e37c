using Fletch.Engine.Hosting;

namespace Fletch.Engine;

/// <summary>Static access to the quality levels of the current runtime (index 0 is the lowest).</summary>
public static class QualitySettings
{
    public static IReadOnlyList<string> Names => EngineRuntime.Current.Device.QualityLevelNames;

    public static int GetQualityLevel() => EngineRuntime.Current.Device.QualityLevel;

    public static void SetQualityLevel(int index, bool applyExpensiveChanges = true) =>
        EngineRuntime.Current.Device.SetQualityLevel(index, applyExpensiveChanges);
}
