/*
 * Checks the device side of the engine: opening addresses, choosing the data folder, the safe
 * area, quality levels, and quit and focus. The constructor creates a runtime with a known screen
 * size, then routes the log and the address opener into fields that the tests inspect. Tests
 * needing other options create a second runtime, which replaces the current one.
 * DataFolder.Resolve is tested as a plain function of its arguments.
 */
using Fletch.Engine.Device;
using Fletch.Engine.Hosting;

namespace Fletch.Engine.Tests.Device;

public sealed class DeviceServicesTests : IDisposable
{
    private readonly List<string> _log = [];
    private readonly RecordingUrlOpener _opener = new();

    public DeviceServicesTests()
    {
        EngineRuntime.Create(new EngineOptions { ScreenWidth = 1080, ScreenHeight = 1920 });
        Log.Sink = (_, line) => _log.Add(line);
        // Set after Create, because the opener belongs to the device of the current runtime and a
        // new runtime brings its own.
        EngineRuntime.Current.Device.UrlOpener = _opener;
    }

    /// <summary>
    /// The log sink is static and would otherwise keep writing into this instance's list after the
    /// test has ended.
    /// </summary>
    public void Dispose() => Log.Reset();

    [Theory]
    [InlineData("https://example.com/studio?page=1")]
    [InlineData("http://example.com")]
    [InlineData("HTTPS://EXAMPLE.COM/Path")]
    public void Web_addresses_are_handed_to_the_opener(string url)
    {
        Assert.True(Application.OpenUrl(url));

        var opened = Assert.Single(_opener.Opened);
        Assert.Equal(new Uri(url), opened);
    }

    /// <summary>
    /// The cases cover other schemes, text without a scheme, file paths, a command switch, a line
    /// break inside a valid prefix, empty text and a scheme without a host.
    /// </summary>
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://example.com/file")]
    [InlineData("market://details?id=game")]
    [InlineData("example.com")]
    [InlineData("/usr/bin/xterm")]
    [InlineData("--help")]
    [InlineData("https://example.com/\nrm -rf")]
    [InlineData("")]
    [InlineData("https://")]
    public void Anything_but_an_http_or_https_address_is_refused_and_logged(string url)
    {
        Assert.False(Application.OpenUrl(url));

        Assert.Empty(_opener.Opened);
        Assert.Contains(_log, l => l.StartsWith("Refused to open", StringComparison.Ordinal));
    }

    [Fact]
    public void Headless_runs_never_start_a_browser()
    {
        EngineRuntime.Create(new EngineOptions { Headless = true });

        // The opener from the constructor went with the earlier runtime, so this one was chosen by
        // the Headless option.
        Assert.IsType<RecordingUrlOpener>(EngineRuntime.Current.Device.UrlOpener);
    }

    /// <summary>
    /// XDG_DATA_HOME counts only as an absolute path. A relative, empty or missing value falls back
    /// to the home folder, and a configured folder is used as given, with no "fletch" added.
    /// </summary>
    [Theory]
    [InlineData("/tmp/given", "/xdg", "/tmp/given")]
    [InlineData(null, "/xdg", "/xdg/fletch")]
    [InlineData(null, "relative/xdg", "/home/p/.local/share/fletch")]
    [InlineData(null, null, "/home/p/.local/share/fletch")]
    [InlineData(null, "", "/home/p/.local/share/fletch")]
    public void The_data_folder_follows_the_option_then_XDG_then_home(string? configured, string? xdg, string expected)
    {
        // The variable lookup is passed in as a function, so the machine's real environment has no
        // influence on the result.
        var folder = DataFolder.Resolve(configured, name => name == "XDG_DATA_HOME" ? xdg : null, "/home/p");

        Assert.Equal(expected, folder);
    }

    /// <summary>
    /// On Windows a missing APPDATA falls back to the usual path below the home folder.
    /// </summary>
    [Theory]
    [InlineData(DataFolderConvention.Windows, "/roaming", "/roaming/Fletch")]
    [InlineData(DataFolderConvention.Windows, null, "/home/p/AppData/Roaming/Fletch")]
    [InlineData(DataFolderConvention.MacOS, null, "/home/p/Library/Application Support/Fletch")]
    [InlineData(DataFolderConvention.Xdg, null, "/home/p/.local/share/fletch")]
    public void The_data_folder_follows_each_systems_convention(DataFolderConvention convention, string? appData, string expected)
    {
        // APPDATA is only read on Windows; XDG_DATA_HOME only on Linux.
        string? Environment(string name) => name switch
        {
            "APPDATA" => appData,
            "XDG_DATA_HOME" => convention == DataFolderConvention.Xdg ? null : "/xdg",
            _ => null,
        };

        Assert.Equal(expected, DataFolder.Resolve(null, Environment, "/home/p", convention));
    }

    [Fact]
    public void Safe_area_is_the_whole_screen_unless_overridden_and_runtime_creation_resets_device_state()
    {
        Assert.Equal(new Rect(0f, 0f, 1080f, 1920f), Screen.SafeArea);
        // These settings are moved away from their defaults first, so that the checks after the
        // second Create prove a reset and not just an untouched value.
        EngineRuntime.Current.Device.SafeAreaOverride = new Rect(0f, 80f, 1080f, 1760f);
        Application.TargetFrameRate = 60;
        QualitySettings.SetQualityLevel(0);
        Assert.Equal(new Rect(0f, 80f, 1080f, 1760f), Screen.SafeArea);

        EngineRuntime.Create(new EngineOptions { ScreenWidth = 800, ScreenHeight = 600, Offline = true });

        Assert.Equal(new Rect(0f, 0f, 800f, 600f), Screen.SafeArea);
        Assert.Equal(-1, Application.TargetFrameRate);
        // The default is the highest level, which is the last name in the list.
        Assert.Equal(QualitySettings.Names.Count - 1, QualitySettings.GetQualityLevel());
        Assert.Equal(NetworkReachability.NotReachable, Application.InternetReachability);
    }

    /// <summary>
    /// With two names the valid levels are 0 and 1, so 5 is lowered to 1 and -3 is raised to 0.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(5, 1)]
    [InlineData(-3, 0)]
    public void Quality_levels_are_clamped_to_the_names(int requested, int expected)
    {
        QualitySettings.SetQualityLevel(requested);

        Assert.Equal(expected, QualitySettings.GetQualityLevel());
        Assert.Equal(["Low", "High"], QualitySettings.Names);
    }

    [Fact]
    public void Quit_and_focus_reach_the_runtime()
    {
        Application.Quit();
        EngineRuntime.Current.NotifyFocus(false);

        // Quit shows up as a request on the runtime, which the test can read without a frame
        // having run.
        Assert.True(EngineRuntime.Current.QuitRequested);
        Assert.False(Application.IsFocused);
    }
}
