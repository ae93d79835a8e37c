using Fletch.Services.Settings;

namespace Fletch.Services.Network;

/// <summary>
/// Reports whether the device reaches the internet. The settings give the connection; an override set by the app
/// (the offline switch) or the scripted offline fault wins over it.
/// </summary>
public sealed class ReachabilityService(NetworkSettings settings, ServiceFaults faults)
{
    /// <summary>When set, reported instead of the settings' connection.</summary>
    public InternetReachability? Override { get; set; }

    public InternetReachability Reachability =>
        faults.Offline ? InternetReachability.NotReachable : Override ?? settings.Reachability;

    public bool IsReachable => Reachability != InternetReachability.NotReachable;
}
