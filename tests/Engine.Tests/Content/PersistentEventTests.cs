/*
 * Exercises `PersistentEvent`, whose listeners are a target plus a method name, next to ordinary
 * delegates added in code. One test wires the listeners through template JSON and checks the
 * arguments that arrive; the other builds the calls by hand and checks that one bad listener does
 * not silence the rest. Results are read from the counters on `ClickCounter`.
 */
using Fletch.Engine.Content;

namespace Fletch.Engine.Tests.Content;

public sealed class PersistentEventTests : IDisposable
{
    private readonly ContentFolder _content = new();

    public void Dispose() => _content.Dispose();

    [Fact]
    public void Listeners_named_in_a_template_call_methods_with_stored_and_event_arguments()
    {
        // The click list mixes a private method, stored number, text and null arguments, and a
        // call without "component" that goes to the object itself. `m_onToggle` is a single object
        // instead of a list, and it stores no argument, so `Toggled` receives the value passed to
        // `Invoke`.
        var template = Template.FromJson("""
            { "components": [
                { "type": "Clicker",
                  "m_onClick": [
                    { "ref": "Counter", "component": "ClickCounter", "method": "OnClicked" },
                    { "ref": "Counter", "component": "ClickCounter", "method": "Add", "argument": 5 },
                    { "ref": "Counter", "component": "ClickCounter", "method": "Say", "argument": "hi" },
                    { "ref": "Counter", "method": "SetActive", "argument": false },
                    { "ref": "Counter", "component": "ClickCounter", "method": "Say", "argument": null }
                  ],
                  "m_onToggle": { "ref": "Counter", "component": "ClickCounter", "method": "Toggled" } }],
              "children": [{ "name": "Counter", "components": [{ "type": "ClickCounter" }] }] }
            """);
        var instance = template.Instantiate();
        var clicker = instance.GetComponent<Clicker>()!;
        var counterObject = instance.Transform.Find("Counter")!.SceneObject;
        var counter = counterObject.GetComponent<ClickCounter>()!;
        var codeListenerCalls = 0;
        clicker.OnClick.AddListener(() => codeListenerCalls++);

        clicker.OnClick.Invoke();
        clicker.OnToggle.Invoke(true);

        Assert.Equal(0, template.ProblemCount);
        Assert.Equal(1, counter.Clicks);
        Assert.Equal(5, counter.LastAmount);
        // The null call is listed after "hi" and after `SetActive(false)`, so this result proves
        // that calls run in order and still reach a component whose object has just been
        // deactivated.
        Assert.Equal("(none)", counter.LastText);
        Assert.False(counterObject.ActiveSelf);
        Assert.True(counter.LastToggle);
        Assert.Equal(1, codeListenerCalls);
    }

    [Fact]
    public void A_failing_or_destroyed_listener_does_not_stop_the_others()
    {
        var target = new SceneObject("Target").AddComponent<ClickCounter>();
        var gone = new SceneObject("Gone").AddComponent<ClickCounter>();
        var clickEvent = new PersistentEvent();
        // The destroyed target is registered before the live one, and the throwing delegate before
        // the counting one, so each failure has a listener behind it that must still run.
        clickEvent.AddPersistentCall(new PersistentCall(gone, "OnClicked"));
        clickEvent.AddPersistentCall(new PersistentCall(target, "OnClicked"));
        clickEvent.AddListener(() => throw new InvalidOperationException("boom"));
        var after = 0;
        clickEvent.AddListener(() => after++);
        EngineObject.DestroyImmediate(gone);

        clickEvent.Invoke();

        Assert.Equal(1, target.Clicks);
        Assert.Equal(0, gone.Clicks);
        Assert.Equal(1, after);
        // The exception does not leave `Invoke`; it has to show up in the log instead.
        Assert.Contains(_content.LogLines, l => l.Contains("boom", StringComparison.Ordinal));
    }
}
