/*
 * Checks that a system may be added while the runtime is calling its systems. AddingSystem
 * registers the counting one from its own fixed step, and the counters show that it was called
 * later.
 */
using Fletch.Engine.Hosting;

namespace Fletch.Engine.Tests.Hosting;

public sealed class EngineSystemTests
{
    [Fact]
    public void A_system_added_while_the_systems_run_joins_from_the_next_pass()
    {
        EngineRuntime runtime = EngineRuntime.Create();
        var late = new CountingSystem();
        // The inner add runs during the fixed-step pass, so the set of systems grows while it is
        // being walked.
        runtime.GetOrAddSystem(() => new AddingSystem(() => runtime.GetOrAddSystem(() => late)));

        runtime.RunFrames(3);

        Assert.True(late.FixedSteps > 0);
        Assert.True(late.Frames >= 1);
    }

    private sealed class AddingSystem(Action add) : IEngineSystem
    {
        public void OnFixedStep(float fixedDeltaTime) => add();
    }

    private sealed class CountingSystem : IEngineSystem
    {
        public int FixedSteps { get; private set; }

        public int Frames { get; private set; }

        public void OnFixedStep(float fixedDeltaTime) => FixedSteps++;

        public void OnAfterFrame() => Frames++;
    }
}
