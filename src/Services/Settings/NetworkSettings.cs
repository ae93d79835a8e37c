using Fletch.Services.Network;

namespace Fletch.Services.Settings;

/// <summary>Settings of the simulated network connection.</summary>
public sealed class NetworkSettings
{
    public InternetReachability Reachability { get; set; } = InternetReachability.ReachableViaLocalAreaNetwork;
}
