using System.Globalization;
using System.Numerics;
using System.Text;
using Fletch.EndToEnd.Tests.Journey;
using Fletch.Engine;
using Fletch.Engine.Input;

namespace Fletch.EndToEnd.Tests.Screenshots;

/// <summary>
/// Builds a scenario script for a windowed run while playing each of its steps headless first, at the reference
/// screen size (so the positions taken from the headless screen are the script's reference coordinates): the
/// rehearsal checks that every screenshot shows what it should before the window run takes it.
/// </summary>
internal sealed class ScreenshotPlan(GameSession rehearsal)
{
    private readonly List<ScriptStep> m_steps = [];
    private readonly List<string> m_shots = [];

    /// <summary>The screenshot names, in order.</summary>
    public IReadOnlyList<string> Shots => m_shots;

    public void WaitSeconds(double seconds) => Play([new WaitSecondsStep(seconds)]);

    /// <summary>A press and release at the centre of a UI object as the rehearsal shows it.</summary>
    public void Tap(Component target)
    {
        Vector2 centre = GameSession.ScreenCentreOf(target);
        Play([new PointerDownStep(centre), new WaitFramesStep(2), new PointerUpStep(), new WaitFramesStep(2)]);
    }

    /// <summary>The steps a script builder queued (a drawing along a path, say).</summary>
    public void Queue(Action<ScriptedInput> build)
    {
        var input = new ScriptedInput();
        build(input);
        Play(input.Steps);
    }

    /// <summary>
    /// Waits until a component's member shows a value (a waitUntil step, so the window run waits for the same moment
    /// however its frames fall); the rehearsal runs until <paramref name="reached"/> holds.
    /// </summary>
    public void WaitUntilValue(Component component, string member, string value, Func<bool> reached, double timeoutSeconds)
    {
        m_steps.Add(new WaitUntilValueStep(PathOf(component.SceneObject), component.GetType().Name, member, value, timeoutSeconds));
        rehearsal.RunUntil(reached, GameSession.Seconds(timeoutSeconds), $"{component.GetType().Name}.{member} became {value}");
    }

    /// <summary>Waits until an object is active in the hierarchy (a waitUntil step); the rehearsal runs until it is.</summary>
    public void WaitUntilActive(SceneObject obj, double timeoutSeconds)
    {
        m_steps.Add(new WaitUntilActiveStep(PathOf(obj), timeoutSeconds));
        rehearsal.RunUntil(() => obj.ActiveInHierarchy, GameSession.Seconds(timeoutSeconds), $"{obj.Name} became active");
    }

    /// <summary>
    /// Waits until an object exists in the window run (a level loaded, say); the rehearsal runs until
    /// <paramref name="rehearsed"/> holds, which must say the same of the headless game.
    /// </summary>
    public void WaitUntilExists(string objectPath, Func<bool> rehearsed, double timeoutSeconds)
    {
        rehearsal.RunUntil(rehearsed, GameSession.Seconds(timeoutSeconds), $"'{objectPath}' exists");
        m_steps.Add(new WaitUntilExistsStep(objectPath, timeoutSeconds));
    }

    public void Screenshot(string name)
    {
        m_shots.Add(name);
        m_steps.Add(new ScreenshotStep(name + ".png"));
    }

    /// <summary>The scenario file, its screenshots written into <paramref name="folder"/>.</summary>
    public string ToJson(string folder)
    {
        var json = new StringBuilder("{\n  \"coordinates\": \"reference\",\n  \"steps\": [\n");
        for (var i = 0; i < m_steps.Count; i++)
        {
            json.Append("    ").Append(ToJson(m_steps[i], folder)).Append(i < m_steps.Count - 1 ? ",\n" : "\n");
        }

        return json.Append("  ]\n}\n").ToString();
    }

    private void Play(IReadOnlyList<ScriptStep> steps)
    {
        m_steps.AddRange(steps);
        rehearsal.Play(steps, GameSession.Seconds(60));
    }

    private static string ToJson(ScriptStep step, string folder) => step switch
    {
        PointerDownStep down => $"{{ \"down\": {Point(down.Position)} }}",
        PointerMoveStep move => $"{{ \"move\": {Point(move.Position)}, \"frames\": {move.Frames} }}",
        PointerUpStep => "{ \"up\": true }",
        WaitFramesStep wait => $"{{ \"wait\": {wait.Frames} }}",
        WaitSecondsStep wait => string.Create(CultureInfo.InvariantCulture, $"{{ \"waitSeconds\": {wait.Seconds} }}"),
        ScreenshotStep shot => $"{{ \"screenshot\": {System.Text.Json.JsonSerializer.Serialize(Path.Combine(folder, shot.File))} }}",
        WaitUntilActiveStep wait => string.Create(CultureInfo.InvariantCulture, $"{{ \"waitUntil\": \"active\", \"object\": {Text(wait.ObjectPath)}, \"timeout\": {wait.TimeoutSeconds} }}"),
        WaitUntilValueStep wait => string.Create(
            CultureInfo.InvariantCulture,
            $"{{ \"waitUntil\": \"value\", \"object\": {Text(wait.ObjectPath)}, \"component\": {Text(wait.Component)}, \"member\": {Text(wait.Member)}, \"equals\": {Text(wait.Value)}, \"timeout\": {wait.TimeoutSeconds} }}"),
        WaitUntilExistsStep until => string.Create(CultureInfo.InvariantCulture, $"{{ \"waitUntil\": \"exists\", \"object\": {System.Text.Json.JsonSerializer.Serialize(until.ObjectPath)}, \"timeout\": {until.TimeoutSeconds} }}"),
        _ => throw new ArgumentException($"no script form for {step}", nameof(step)),
    };

    private static string Text(string text) => System.Text.Json.JsonSerializer.Serialize(text);

    /// <summary>An object's path from its scene root, as script steps name objects.</summary>
    private static string PathOf(SceneObject obj)
    {
        var names = new List<string>();
        for (var t = obj.Transform; t is not null; t = t.Parent)
        {
            names.Add(t.SceneObject.Name);
        }

        names.Reverse();
        return string.Join('/', names);
    }

    private sealed record WaitUntilActiveStep(string ObjectPath, double TimeoutSeconds) : ScriptStep;

    private sealed record WaitUntilValueStep(string ObjectPath, string Component, string Member, string Value, double TimeoutSeconds) : ScriptStep;

    private sealed record WaitUntilExistsStep(string ObjectPath, double TimeoutSeconds) : ScriptStep;

    private static string Point(Vector2 point) => string.Create(CultureInfo.InvariantCulture, $"[{point.X:0.##}, {point.Y:0.##}]");
}
