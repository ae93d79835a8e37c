using Fletch.Services.Ads;
using Fletch.Services.Analytics;
using Fletch.Services.Network;
using Fletch.Services.Review;
using Fletch.Services.Settings;
using Fletch.Services.Social;
using Fletch.Services.Web;

namespace Fletch.Services;

/// <summary>
/// All simulated services of one run, sharing one clock, one scheduler, one log and one set of scripted faults.
/// <see cref="Tick"/> must be called once per frame on the main thread with the real time since start-up; every
/// service callback runs inside it.
/// </summary>
public sealed class ServicesHub
{
    /// <param name="settings">The service settings (read them with <see cref="ServiceSettingsLoader"/>).</param>
    /// <param name="dataFolder">The app's persistent data folder; event files are written there.</param>
    /// <param name="baseDirectory">Start of relative paths in the settings (the remote configuration file); the current directory when null.</param>
    /// <param name="log">The log to write to; a new one when null.</param>
    /// <param name="appVersion">The game's version, carried by every analytics and app-event record; left out when null.</param>
    public ServicesHub(ServiceSettings settings, string dataFolder, string? baseDirectory = null, ServiceLog? log = null, string? appVersion = null)
    {
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentException.ThrowIfNullOrEmpty(dataFolder);

        Settings = settings;
        DataFolder = dataFolder;
        Log = log ?? new ServiceLog();
        Network = new ReachabilityService(settings.Network, Faults);
        Ads = new AdMediationSdk(settings.Ads, Scheduler, Faults, Network, Log, settings.Seed);
        Analytics = new AnalyticsSdk(settings.Analytics, Scheduler, Faults, Network, Log, dataFolder, baseDirectory ?? Directory.GetCurrentDirectory(), appVersion);
        Social = new SocialSdk(settings.Social, Scheduler, Faults, Log, dataFolder, appVersion);
        Review = new InAppReviewService(settings.Review, Scheduler, Faults, Network, Log);
        Urls = new UrlOpener(settings.Web, Log);
    }

    public ServiceSettings Settings { get; }

    public string DataFolder { get; }

    public ServiceLog Log { get; }

    public ServiceFaults Faults { get; } = new();

    public ServiceScheduler Scheduler { get; } = new();

    public ReachabilityService Network { get; }

    public AdMediationSdk Ads { get; }

    public AnalyticsSdk Analytics { get; }

    public SocialSdk Social { get; }

    public InAppReviewService Review { get; }

    public UrlOpener Urls { get; }

    /// <summary>Real time since start-up of the latest tick.</summary>
    public double Now => Scheduler.Now;

    /// <summary>Delivers every callback that has come due, then advances the on-screen ads.</summary>
    public void Tick(double realtimeSinceStartup)
    {
        Scheduler.Tick(realtimeSinceStartup);
        Ads.Update(Scheduler.Now);
    }
}
