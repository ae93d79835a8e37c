/*
 * Checks the social SDK through the service hub that ServiceTestRig builds. Each test sets the
 * init delay or a fault, calls Init, moves the rig's clock with Advance, and then looks at handler
 * calls, return values or the lines in the events file. Init only starts the wait, so a test that
 * expects events to be accepted must advance past the delay before logging.
 */
using Fletch.Services.Social;

namespace Fletch.Services.Tests.Social;

public sealed class SocialSdkTests
{
    [Fact]
    public void Init_calls_its_completion_handler_after_the_delay()
    {
        using var rig = new ServiceTestRig(s => s.Social.InitDelaySeconds = 0.5);
        var completions = 0;
        rig.Hub.Social.Init(() => completions++);

        // The two steps straddle the 0.5 s delay: 0.45 s is still short of it, and 0.55 s in total
        // is past it.
        rig.Advance(0.45);
        Assert.Equal(0, completions);
        Assert.False(rig.Hub.Social.IsInitialized);

        rig.Advance(0.1);
        Assert.Equal(1, completions);
        Assert.True(rig.Hub.Social.IsInitialized);

        // Init on an initialized SDK still owes its caller a completion, which arrives by the end
        // of Frame0 without a second delay.
        rig.Hub.Social.Init(() => completions++);
        rig.Frame0();
        Assert.Equal(2, completions);
    }

    [Fact]
    public void App_events_and_activation_are_written_as_exact_json_lines()
    {
        using var rig = new ServiceTestRig(s => s.Social.InitDelaySeconds = 0.25);
        var sdk = rig.Hub.Social;
        sdk.Init();
        rig.Advance(0.25);

        Assert.True(sdk.ActivateApp());
        // The values cover each JSON form: the string "13.25" keeps its quotes, the long exceeds
        // the int range, and 0.75f is exact in binary, so its text shows no rounding digits.
        Assert.True(sdk.LogAppEvent("level_achieved", parameters: new Dictionary<string, object>
        {
            ["level"] = 4,
            ["coins_percentage"] = "13.25",
            ["keys_percentage"] = 0.75f,
            ["big"] = 1234567890123L,
            ["flag"] = true,
        }));
        // Only this event passes a value, so only its line has valueToSum.
        Assert.True(sdk.LogAppEvent("tutorial_completed", 2.5f));

        Assert.Equal(Path.Combine(rig.DataFolder, "app-events.jsonl"), sdk.EventsFilePath);
        Assert.Equal(
            [
                """{"time":0.25,"event":"fb_mobile_activate_app","parameters":{}}""",
                """{"time":0.25,"event":"level_achieved","parameters":{"level":4,"coins_percentage":"13.25","keys_percentage":0.75,"big":1234567890123,"flag":true}}""",
                """{"time":0.25,"event":"tutorial_completed","valueToSum":2.5,"parameters":{}}""",
            ],
            rig.ReadLines(sdk.EventsFilePath));
    }

    [Fact]
    public void Events_before_initialisation_are_refused()
    {
        using var rig = new ServiceTestRig();
        rig.Hub.Social.Init();

        Assert.False(rig.Hub.Social.LogAppEvent("level_start"));
        Assert.False(rig.Hub.Social.ActivateApp());
        // Running on past the refusal shows that refused events are dropped, not queued until
        // initialization completes.
        rig.Advance(5);
        Assert.Empty(rig.ReadLines(rig.Hub.Social.EventsFilePath));
    }

    [Theory]
    [InlineData("")]
    [InlineData("-starts_with_dash")]
    [InlineData("has.dot")]
    [InlineData("a_name_that_is_far_longer_than_forty_chars")]
    public void Events_with_invalid_names_are_refused(string name)
    {
        using var rig = new ServiceTestRig();
        rig.Hub.Social.Init();
        rig.Advance(1);

        Assert.False(rig.Hub.Social.LogAppEvent(name));
        // Parameter names follow the same rule as event names: "ok" is valid, so the refusal comes
        // from the key.
        Assert.False(rig.Hub.Social.LogAppEvent("ok", parameters: new Dictionary<string, object> { [name] = 1 }));
        Assert.Empty(rig.ReadLines(rig.Hub.Social.EventsFilePath));
    }

    [Fact]
    public void Stalled_initialisation_never_calls_the_handler()
    {
        using var rig = new ServiceTestRig();
        rig.Hub.Faults.SocialNeverInitializes = true;
        var completed = false;
        rig.Hub.Social.Init(() => completed = true);
        rig.Advance(30);
        Assert.False(completed);
    }
}
