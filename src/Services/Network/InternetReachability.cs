namespace Fletch.Services.Network;

/// <summary>How the device reaches the internet, if at all.</summary>
public enum InternetReachability
{
    NotReachable = 0,
    ReachableViaCarrierDataNetwork = 1,
    ReachableViaLocalAreaNetwork = 2,
}
