/*
 * Checks how a services hub is tied to an engine runtime. Install registers a system that ticks
 * the hub with the engine's clock and passes its log lines on to the engine log, and Current gives
 * access to the installed hub. The tests step frames on a runtime and never advance the rig
 * themselves.
 */
using Fletch.Engine;
using Fletch.Engine.Hosting;

namespace Fletch.Services.Tests;

public sealed class ServicesSystemTests
{
    [Fact]
    public void Installed_hub_ticks_with_the_engine_clock_and_logs_to_the_engine()
    {
        using var rig = new ServiceTestRig(s => s.Ads.InitDelaySeconds = 0.5);
        var runtime = EngineRuntime.Create(new EngineOptions { HeadlessFrameDelta = 0.1 });
        var engineLines = new List<string>();
        Log.Sink = (_, line) => engineLines.Add(line);
        ServicesSystem.Install(runtime, rig.Hub);
        Assert.Same(rig.Hub, ServicesSystem.Current);

        double? initializedAt = null;
        rig.Hub.Ads.SdkInitialized += _ => initializedAt = runtime.Time.RealtimeSinceStartup;
        rig.Hub.Ads.SetSdkKey(ServiceTestRig.SdkKey);
        rig.Hub.Ads.InitializeSdk();
        runtime.RunFrames(4);
        // Four frames of 0.1 s stay short of the 0.5 s delay. Six frames reach about 0.6 s, and
        // the range allows a little over that for rounding in the summed frame times.
        Assert.Null(initializedAt);

        runtime.RunFrames(2);
        Assert.NotNull(initializedAt);
        Assert.InRange(initializedAt.Value, 0.5, 0.61);
        Assert.Contains(engineLines, l => l.Contains("Ad SDK: initialised", StringComparison.Ordinal));

        // Creating another runtime makes Current null, so a hub does not carry over to a runtime
        // it was not installed in.
        EngineRuntime.Create();
        Assert.Null(ServicesSystem.Current);
    }

    [Fact]
    public void A_runtime_takes_one_hub_only()
    {
        using var first = new ServiceTestRig();
        using var second = new ServiceTestRig();
        var runtime = EngineRuntime.Create();
        ServicesSystem.Install(runtime, first.Hub);

        // Installing the same hub again is harmless and returns the system already there. A
        // different hub on the same runtime is refused with an exception instead of replacing the
        // first.
        Assert.Same(runtime.GetSystem<ServicesSystem>(), ServicesSystem.Install(runtime, first.Hub));
        Assert.Throws<InvalidOperationException>(() => ServicesSystem.Install(runtime, second.Hub));
    }
}
