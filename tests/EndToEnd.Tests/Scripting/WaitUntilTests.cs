/*
 * Plays scripts with waitUntil steps through AppHarness, once with a condition that comes true
 * after a while and once with one that does not. The frame count of EngineRuntime.Current after
 * the run tells when the wait ended, at 60 frames to the second.
 */
using Fletch.Cli;
using Fletch.Engine.Hosting;

namespace Fletch.EndToEnd.Tests.Scripting;

/// <summary>The waitUntil step lets frames pass until an object is active or a member has a value, or fails at its time-out.</summary>
public sealed class WaitUntilTests
{
    private const string Hud = "GameManager(Clone)/GameUIManager(Clone)/HUD";

    [Fact]
    public void A_script_waits_until_the_game_shows_its_hud_and_goes_on_at_once()
    {
        using var app = new AppHarness();
        // This is the counter-test: after one frame the HUD must not be active yet. Without it,
        // the second script would also pass if the HUD were there from the start and nothing had
        // been waited for.
        string tooEarly = $$"""{ "steps": [ { "wait": 1 }, { "assert": "active", "object": "{{Hud}}" } ] }""";
        string waiting = $$"""
            { "steps": [
                { "waitUntil": "active", "object": "{{Hud}}", "timeout": 30, "label": "the HUD is up" },
                { "assert": "active", "object": "{{Hud}}" },
                { "waitUntil": "value", "object": "{{Hud}}", "component": "HUD", "member": "IsMenuOpen", "equals": true, "timeout": 5 }
            ] }
            """;

        int early = app.RunScript(tooEarly, "--scene", "game", "--set", "ads.consentDialogApplies=false");
        int waited = app.RunScript(waiting, "--scene", "game", "--set", "ads.consentDialogApplies=false");
        // Read after the waiting run, because its length is the one that is checked below.
        int frames = EngineRuntime.Current.Time.FrameCount;

        Assert.Equal(ExitCodes.Failure, early);
        Assert.True(waited == ExitCodes.Success, app.Error + app.Out);
        // The boot takes a few seconds; the wait ends with the HUD, far before its 30 s.
        Assert.InRange(frames, 30, 60 * 15);
    }

    [Fact]
    public void A_condition_that_never_holds_fails_the_run_at_its_time_out_naming_the_step()
    {
        using var app = new AppHarness();
        const string script = """{ "steps": [ { "wait": 2 }, { "waitUntil": "active", "object": "Sample/Nothing", "timeout": 0.5 }, { "wait": 100 } ] }""";

        int code = app.RunScript(script);

        Assert.Equal(ExitCodes.Failure, code);
        Assert.Contains("step 2 (waitUntil active Sample/Nothing) failed after frame", app.Error + app.Out, StringComparison.Ordinal);
        Assert.Contains("not so after 0.5 s (no such object)", app.Error + app.Out, StringComparison.Ordinal);
        // Two frames of waiting and 0.5 s, which is 30 frames, come to about 32. The range leaves
        // room for a few frames at the edges but not for the wait of 100 that follows.
        Assert.InRange(EngineRuntime.Current.Time.FrameCount, 30, 36);
    }
}
