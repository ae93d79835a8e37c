using Fletch.Engine.Device;
using Fletch.Engine.Hosting;

namespace Fletch.Engine;

/// <summary>Static access to the application and device services of the current runtime.</summary>
public static class Application
{
    private static DeviceServices Device => EngineRuntime.Current.Device;

    /// <summary>Frames per second to aim for; -1 leaves it to the platform.</summary>
    public static int TargetFrameRate
    {
        get => Device.TargetFrameRate;
        set => Device.TargetFrameRate = value;
    }

    /// <summary>The folder for files that outlive the run (save file, preferences, analytics logs).</summary>
    public static string PersistentDataPath => Device.PersistentDataPath;

    public static NetworkReachability InternetReachability => Device.InternetReachability;

    public static bool IsFocused => EngineRuntime.Current.HasFocus;

    public static bool IsPaused => EngineRuntime.Current.IsPaused;

    /// <summary>The engine log switch (see <see cref="Log.Enabled"/>).</summary>
    public static bool LogEnabled
    {
        get => Log.Enabled;
        set => Log.Enabled = value;
    }

    /// <summary>Asks the host to end the run after this frame; components get their quit notification then.</summary>
    public static void Quit() => EngineRuntime.Current.RequestQuit();

    /// <summary>Opens an http or https address in the browser; other addresses are refused and logged.</summary>
    public static bool OpenUrl(string url) => Device.OpenUrl(url);
}
