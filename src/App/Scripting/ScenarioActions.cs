/*
 * Carries out a scenario's screenshots and assertions and keeps the first failure. Handle turns
 * each step into a description and a failure text, where null means success, and raises Failed
 * when there is a text. Check evaluates a condition against the running scene or the data folder,
 * and serves both Handle and Holds, so "assert" and "waitUntil" follow the same rules. Once
 * Failure is set, Handle returns at once and Holds answers false, so Failed is raised at most
 * once.
 */
using System.Globalization;
using System.Numerics;
using System.Reflection;
using Fletch.Engine;
using Fletch.Engine.Hosting;
using Fletch.Engine.Input;

namespace Fletch.Scripting;

/// <summary>
/// The actions of a scenario: screenshots and assertions. <see cref="ScriptedInput"/> hands them over when it reaches
/// them, before the components of that frame run, so they see what the frames before left. The first failing
/// assertion is kept in <see cref="Failure"/> and later actions are ignored; the run then ends.
/// </summary>
internal sealed class ScenarioActions
{
    /// <summary>
    /// ScenarioLoader puts this name into the action steps it makes and Handle matches on it, so
    /// both must use this constant.
    /// </summary>
    public const string AssertAction = "assert";

    private readonly string _source;
    private readonly EngineRuntime _runtime;
    /// <summary>
    /// Returns false when the file could not be written, which fails the script.
    /// </summary>
    private readonly Func<string, bool>? _saveScreenshot;
    private readonly string _dataDirectory;
    private readonly TextWriter _out;

    /// <param name="saveScreenshot">Writes the last presented frame; null when the run has no pixels (headless).</param>
    public ScenarioActions(string source, EngineRuntime runtime, Func<string, bool>? saveScreenshot, string dataDirectory, TextWriter output)
    {
        _source = source;
        _runtime = runtime;
        _saveScreenshot = saveScreenshot;
        _dataDirectory = dataDirectory;
        _out = output;
    }

    /// <summary>Why the script failed; null while it passes.</summary>
    public string? Failure { get; private set; }

    public event Action? Failed;

    public void Handle(ScriptStep step)
    {
        if (Failure is not null)
        {
            return;
        }

        // The first matching arm wins. A waitUntil step that gets here counts as timed out: its
        // text is never null, and Check runs just to add the current state to the message. A step
        // that no arm knows fails the script instead of being passed over.
        var (description, failure) = step switch
        {
            WaitUntilStep { Condition: ScenarioAssertion condition } until => (
                condition.Describe(),
                string.Create(CultureInfo.InvariantCulture, $"not so after {until.TimeoutSeconds:0.###} s ({Check(condition)})")),
            ScreenshotStep screenshot => ($"screenshot {screenshot.File}", TakeScreenshot(screenshot)),
            ActionStep { Name: AssertAction, Argument: ScenarioAssertion assertion } => (assertion.Describe(), Check(assertion)),
            _ => (step.ToString(), "unknown action"),
        };

        if (failure is not null)
        {
            // The frame being polled has not run yet: the state seen is that of the frame before.
            Failure = $"{_source}: {description} failed after frame {_runtime.Time.FrameCount - 1}: {failure}";
            // Failure is set before the event, so a handler can already read it.
            Failed?.Invoke();
        }
    }

    /// <summary>Whether a waitUntil step's condition holds now (once the script has failed, nothing holds).</summary>
    public bool Holds(WaitUntilStep step) =>
        Failure is null && step.Condition is ScenarioAssertion condition && Check(condition) is null;

    /// <summary>
    /// Returns null on success, otherwise the reason. A skipped screenshot in a headless run counts
    /// as success, so the same script can run with and without a window.
    /// </summary>
    private string? TakeScreenshot(ScreenshotStep step)
    {
        if (_saveScreenshot is null)
        {
            _out.WriteLine($"{_source}: screenshot {step.File} skipped: a headless run has no pixels.");
            return null;
        }

        return _saveScreenshot(step.File) ? null : $"could not write {step.File}";
    }

    /// <summary>
    /// Returns null when the condition holds, otherwise what was found instead. The kinds are
    /// handled in three groups: those that need no object, those for which a missing object is
    /// itself an answer, and those that look into the object.
    /// </summary>
    private string? Check(ScenarioAssertion step)
    {
        switch (step.Kind)
        {
            case AssertKind.Scene:
                var name = _runtime.Scenes.ActiveScene.Name;
                return name == step.SceneName ? null : $"the active scene is '{name}'";
            case AssertKind.FileContains:
                return CheckFile(step);
        }

        // The loader demands "object" for every kind that reaches this line, so the path is not
        // null for loaded scripts.
        var found = SceneQueries.FindObject(_runtime, step.ObjectPath!);
        switch (step.Kind)
        {
            case AssertKind.Missing:
                return found is null ? null : "the object exists";
            case AssertKind.Exists:
                return found is null ? "no such object" : null;
        }

        // Without this, "inactive" would have no object to ask: an object that does not exist
        // fails it rather than passing as inactive.
        if (found is null)
        {
            return "no such object";
        }

        switch (step.Kind)
        {
            case AssertKind.Active:
                return found.ActiveInHierarchy ? null : "the object is inactive";
            case AssertKind.Inactive:
                return found.ActiveInHierarchy ? "the object is active" : null;
            case AssertKind.Position:
                var position = found.Transform.Position;
                var distance = Vector3.Distance(position, step.Near);
                // The limit is inclusive and all three axes count. A "near" of [1, 2] means z 0,
                // so an object at 1,2,5 is 5 away and fails with the default tolerance of 0.01.
                return distance <= step.Tolerance
                    ? null
                    : string.Create(CultureInfo.InvariantCulture, $"the object is at {position.X:0.###},{position.Y:0.###},{position.Z:0.###}, {distance:0.###} away");
            default:
                return CheckValue(found, step);
        }
    }

    private static string? CheckValue(SceneObject found, ScenarioAssertion step)
    {
        Component? component = null;
        // Takes the first component whose short or full type name matches. The full name tells
        // apart types that share a short name.
        foreach (var candidate in SceneQueries.Components(found))
        {
            if (candidate.GetType().Name == step.Component || candidate.GetType().FullName == step.Component)
            {
                component = candidate;
                break;
            }
        }

        if (component is null)
        {
            return $"the object has no component {step.Component}";
        }

        // Non-public members are included, so a script can also check a private field such as
        // m_frames of WorldSampleDriver.
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        var type = component.GetType();
        object? value;
        // A property is tried before a field of that name. Indexers are passed over because
        // GetValue would need an index for them.
        if (type.GetProperty(step.Member!, flags) is { } property && property.GetIndexParameters().Length == 0)
        {
            value = property.GetValue(component);
        }
        else if (type.GetField(step.Member!, flags) is { } field)
        {
            value = field.GetValue(component);
        }
        else
        {
            return $"{type.Name} has no property or field {step.Member}";
        }

        // The text must come out as the loader writes expected values: 0.5 keeps its point in
        // every culture, and a boolean gives "True". An enum gives its name, and null can be
        // expected as the text "null".
        var actual = value switch
        {
            null => "null",
            IFormattable formattable => formattable.ToString(null, CultureInfo.InvariantCulture),
            _ => value.ToString() ?? "null",
        };

        return actual == step.ExpectedText ? null : $"{type.Name}.{step.Member} is {actual}";
    }

    private string? CheckFile(ScenarioAssertion step)
    {
        // The path is relative to the data folder and may not leave it.
        var root = Path.GetFullPath(_dataDirectory).TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar;
        // GetFullPath removes any "..", and the separator at the end of root matters for the
        // prefix test: without it, /database/a would pass as being inside /data.
        var full = Path.GetFullPath(Path.Combine(root, step.FilePath!));
        if (Path.IsPathRooted(step.FilePath!) || !full.StartsWith(root, StringComparison.Ordinal))
        {
            return "the path must stay inside the data folder";
        }

        if (!File.Exists(full))
        {
            return $"{full} does not exist";
        }

        // A symbolic link inside the data folder may point anywhere: what counts is where it resolves to.
        var real = ResolveRealPath(full);
        // The root is resolved as well, since the file's path now has its links resolved. If the
        // data folder itself were reached through a link, comparing with the unresolved root would
        // refuse its own files.
        var realRoot = (ResolveRealPath(root.TrimEnd(Path.DirectorySeparatorChar)) ?? root).TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar;
        if (real is null || !real.StartsWith(realRoot, StringComparison.Ordinal))
        {
            return "the path must stay inside the data folder (it is a link to a file outside it)";
        }

        return File.ReadAllText(real).Contains(step.ExpectedText!, StringComparison.Ordinal) ? null : $"{full} does not contain the text";
    }

    /// <summary>The path with every symbolic link along it resolved; null when a link cannot be followed.</summary>
    private static string? ResolveRealPath(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            var parent = Path.GetDirectoryName(full);
            // Folders are resolved first, from the top down; the recursion ends at the root, which
            // has no parent. If /data/save links to /mnt/s, then /data/save/a.txt becomes
            // /mnt/s/a.txt before its own link is looked at.
            var resolvedParent = parent is null ? null : ResolveRealPath(parent);
            var current = resolvedParent is null ? full : Path.Combine(resolvedParent, Path.GetFileName(full));
            // The limit ends a chain that goes in circles, such as a to b and back to a; the
            // result is then null.
            for (var hops = 0; hops < 40; hops++)
            {
                var info = new FileInfo(current);
                if (info.LinkTarget is not { } target)
                {
                    return current;
                }

                // A relative target counts from the folder of the link, not from the working
                // directory.
                var targetFull = Path.GetFullPath(target, Path.GetDirectoryName(current)!);
                var targetParent = Path.GetDirectoryName(targetFull);
                var realParent = targetParent is null ? null : ResolveRealPath(targetParent);
                current = realParent is null ? targetFull : Path.Combine(realParent, Path.GetFileName(targetFull));
            }

            return null;
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
