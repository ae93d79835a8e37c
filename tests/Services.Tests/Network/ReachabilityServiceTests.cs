/*
 * Checks which source decides the reported connection. The settings give the base value, an
 * override replaces it, and the offline fault beats both; IsReachable follows the result. Changes
 * are seen on the next read, without a tick of the hub.
 */
using Fletch.Services.Network;

namespace Fletch.Services.Tests.Network;

public sealed class ReachabilityServiceTests
{
    [Fact]
    public void Settings_give_the_connection_and_the_override_and_the_offline_fault_win()
    {
        using var rig = new ServiceTestRig(s => s.Network.Reachability = InternetReachability.ReachableViaCarrierDataNetwork);
        var network = rig.Hub.Network;
        Assert.Equal(InternetReachability.ReachableViaCarrierDataNetwork, network.Reachability);
        Assert.True(network.IsReachable);

        network.Override = InternetReachability.NotReachable;
        Assert.False(network.IsReachable);

        network.Override = InternetReachability.ReachableViaLocalAreaNetwork;
        rig.Hub.Faults.Offline = true;
        Assert.Equal(InternetReachability.NotReachable, network.Reachability);

        // Clearing the faults lifts only the offline state. The override set earlier is kept and
        // applies again, rather than the carrier connection from the settings.
        rig.Hub.Faults.Clear();
        Assert.Equal(InternetReachability.ReachableViaLocalAreaNetwork, network.Reachability);
    }
}
