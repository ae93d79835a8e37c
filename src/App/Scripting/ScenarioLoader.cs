/*
 * Turns the JSON text of a scenario into a Scenario with a flat list of engine steps. LoadFile
 * checks and reads the file and passes the text to Parse, which reads the settings and calls
 * ParseStep for each element of "steps". ParseStep finds the step's kind and appends one or two
 * engine steps, using the Read helpers to check each value. The helpers throw StepException with
 * just the reason; Parse adds the file and step number and rethrows it as ScenarioFormatException,
 * the type callers have to expect for a bad script.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Fletch.Engine.Input;

namespace Fletch.Scripting;

/// <summary>
/// Reads scenario scripts (JSON) into the engine's <see cref="ScriptStep"/>s. Every step is an object with exactly one
/// kind key, e.g. <c>{ "down": [540, 300] }</c>, <c>{ "wait": 30 }</c> or <c>{ "assert": "active", "object": "Bow" }</c>;
/// the README documents the whole format. Errors name the file and the step.
/// </summary>
internal static class ScenarioLoader
{
    /// <summary>Scripts are small; a bigger file is a mistake, not a script.</summary>
    public const long MaximumFileBytes = 4 * 1024 * 1024;

    /// <summary>
    /// Scripts are written by hand, so comments and a comma after the last item are accepted, which
    /// strict JSON refuses.
    /// </summary>
    private static readonly JsonDocumentOptions s_options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>How long a waitUntil step waits when it names no "timeout" (seconds of the engine's real clock).</summary>
    public const double DefaultWaitUntilTimeout = 30;

    /// <summary>
    /// Keep this list in step with the switch in ParseStep. "assert" is handled by the default case
    /// there, so a name added here without its own case would be read as an assertion. The list is
    /// also printed when a step has no kind.
    /// </summary>
    private static readonly string[] s_stepKinds =
    [
        "down", "move", "up", "keyDown", "keyUp", "keyPress", "wait", "waitSeconds", "waitUntil", "screenshot", "assert",
    ];

    public static Scenario LoadFile(string path)
    {
        var info = new FileInfo(path);
        if (!info.Exists)
        {
            throw new ScenarioFormatException($"{path}: the script file does not exist.");
        }

        // The size is checked before reading, so an oversized file is not loaded into memory
        // first.
        if (info.Length > MaximumFileBytes)
        {
            throw new ScenarioFormatException($"{path}: the script file is larger than {MaximumFileBytes / (1024 * 1024)} MB.");
        }

        string text;
        try
        {
            // The file can disappear or be locked after the checks above, so reading errors are
            // turned into the same exception type.
            text = File.ReadAllText(path);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            throw new ScenarioFormatException($"{path}: {exception.Message}", exception);
        }

        return Parse(text, path);
    }

    /// <summary>
    /// The source is used to name the script in messages and in the Scenario; nothing is read from
    /// it here.
    /// </summary>
    public static Scenario Parse(string json, string source)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, s_options);
        }
        catch (JsonException exception)
        {
            throw new ScenarioFormatException($"{source}: not valid JSON: {exception.Message}", exception);
        }

        // The elements read below belong to the document and are invalid once it is disposed. The
        // steps hold texts, numbers and other values taken out of it, so they can outlive it.
        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                throw new ScenarioFormatException($"{source}: the script must be a JSON object with a \"steps\" array.");
            }

            // Applies when the script does not name its coordinates. A value that is present but
            // wrong is an error and does not fall back to this.
            var coordinates = ScenarioCoordinates.Reference;
            if (root.TryGetProperty("coordinates", out var coordinatesElement))
            {
                // The kind is tested first because GetString throws its own exception on a number
                // or an object, which would reach the caller without the file's name.
                coordinates = coordinatesElement.ValueKind == JsonValueKind.String ? coordinatesElement.GetString() switch
                {
                    "reference" => ScenarioCoordinates.Reference,
                    "screen" => ScenarioCoordinates.Screen,
                    _ => throw new ScenarioFormatException($"{source}: \"coordinates\" must be \"reference\" or \"screen\"."),
                }
                : throw new ScenarioFormatException($"{source}: \"coordinates\" must be \"reference\" or \"screen\".");
            }

            if (!root.TryGetProperty("steps", out var stepsElement) || stepsElement.ValueKind != JsonValueKind.Array)
            {
                throw new ScenarioFormatException($"{source}: the script needs a \"steps\" array.");
            }

            // These two lists run in parallel: numbers[i] is the file step that engine step i came
            // from. Scenario relies on that for its messages and for counting the steps left.
            var steps = new List<ScriptStep>();
            var numbers = new List<int>();
            var index = 0;
            foreach (var element in stepsElement.EnumerateArray())
            {
                index++;
                try
                {
                    ParseStep(element, index, steps);
                    // Fills in the number for as many engine steps as ParseStep added. A script of
                    // down, keyPress and wait gives 1, 2, 2, 3.
                    while (numbers.Count < steps.Count)
                    {
                        numbers.Add(index);
                    }
                }
                catch (StepException exception)
                {
                    throw new ScenarioFormatException($"{source}: step {index}: {exception.Message}");
                }
            }

            return new Scenario(source, coordinates, steps, numbers);
        }
    }

    /// <summary>
    /// Appends the engine steps for one element. The index is the 1-based step number, which is
    /// stored in the assertions so that they can name their place in the file.
    /// </summary>
    private static void ParseStep(JsonElement element, int index, List<ScriptStep> steps)
    {
        if (element.ValueKind != JsonValueKind.Object)
        {
            throw new StepException("a step must be a JSON object.");
        }

        // The kind is found by looking through all the properties, so it need not come first in
        // the object.
        string? kind = null;
        foreach (var property in element.EnumerateObject())
        {
            // Other names are passed over here, because options such as "frames", "label" or
            // "object" stand beside the kind.
            if (Array.IndexOf(s_stepKinds, property.Name) < 0)
            {
                continue;
            }

            // This also catches the same kind written twice in one step, since both properties are
            // enumerated.
            if (kind is not null)
            {
                throw new StepException($"a step has one kind, but this one has both \"{kind}\" and \"{property.Name}\".");
            }

            kind = property.Name;
        }

        if (kind is null)
        {
            throw new StepException($"no step kind; use one of {string.Join(", ", s_stepKinds)}.");
        }

        var value = element.GetProperty(kind);
        switch (kind)
        {
            case "down":
                steps.Add(new PointerDownStep(ReadPoint(value, kind)));
                break;
            case "move":
                // "frames" is 1 when left out and must be at least 1.
                steps.Add(new PointerMoveStep(ReadPoint(value, kind), ReadOptionalInt(element, "frames", 1, 1)));
                break;
            case "up":
                // The value carries no information, but false or a position is refused, so a
                // script cannot seem to release the pointer somewhere else.
                steps.Add(value.ValueKind == JsonValueKind.True ? new PointerUpStep() : throw new StepException("\"up\" takes true: the pointer is released where it is."));
                break;
            case "keyDown":
                steps.Add(new KeyDownStep(ReadKey(value, kind)));
                break;
            case "keyUp":
                steps.Add(new KeyUpStep(ReadKey(value, kind)));
                break;
            case "keyPress":
                // One step of the file becomes two engine steps, which is why the step numbers
                // need a list of their own.
                var key = ReadKey(value, kind);
                steps.Add(new KeyDownStep(key));
                steps.Add(new KeyUpStep(key));
                break;
            case "wait":
                // Zero frames are allowed here, unlike for "frames" of a move.
                steps.Add(new WaitFramesStep(ReadInt(value, kind, 0)));
                break;
            case "waitSeconds":
                steps.Add(new WaitSecondsStep(ReadPositiveNumber(value, kind)));
                break;
            case "waitUntil":
                var timeout = element.TryGetProperty("timeout", out var timeoutElement) ? ReadPositiveNumber(timeoutElement, "timeout") : DefaultWaitUntilTimeout;
                var waitLabel = element.TryGetProperty("label", out var waitLabelElement) ? ReadText(waitLabelElement, "label") : null;
                // ReadAssert knows nothing of the step's place, label or verb, so they are added
                // to a copy of its result. The verb makes the description read "waitUntil" instead
                // of "assert".
                steps.Add(new WaitUntilStep(timeout, ReadAssert(element, value, "waitUntil") with { StepNumber = index, Label = waitLabel, Verb = "waitUntil" }));
                break;
            case "screenshot":
                var file = ReadText(value, kind);
                // The ending is compared without regard to case, so "Shot.PNG" is accepted.
                steps.Add(file.EndsWith(".png", StringComparison.OrdinalIgnoreCase) ? new ScreenshotStep(file) : throw new StepException($"screenshots are PNG files; \"{file}\" does not end in .png."));
                break;
            default:
                var label = element.TryGetProperty("label", out var labelElement) ? ReadText(labelElement, "label") : null;
                // The assertion travels as the argument of an action step; ScenarioActions
                // recognises it by the name and the argument's type.
                steps.Add(new ActionStep(ScenarioActions.AssertAction, ReadAssert(element, value) with { StepNumber = index, Label = label }));
                break;
        }
    }

    /// <summary>
    /// Reads the condition of an "assert" or a "waitUntil" step. The kind comes from kindValue, for
    /// example "active", and its details from the other properties of the step. The stepKind is
    /// used for error messages.
    /// </summary>
    private static ScenarioAssertion ReadAssert(JsonElement step, JsonElement kindValue, string stepKind = "assert")
    {
        var kindText = ReadText(kindValue, stepKind);
        var kind = kindText switch
        {
            "exists" => AssertKind.Exists,
            "missing" => AssertKind.Missing,
            "active" => AssertKind.Active,
            "inactive" => AssertKind.Inactive,
            "position" => AssertKind.Position,
            "scene" => AssertKind.Scene,
            "value" => AssertKind.Value,
            "fileContains" => AssertKind.FileContains,
            _ => throw new StepException($"unknown {(stepKind == "assert" ? "assertion" : "condition of waitUntil")} \"{kindText}\"; use exists, missing, active, inactive, position, scene, value or fileContains."),
        };

        // Missing, non-text and empty values are all errors. For "text" this matters, because
        // every file contains the empty text and the check could not fail.
        string Required(string name) =>
            step.TryGetProperty(name, out var property) ? ReadText(property, name) : throw new StepException($"{stepKind} \"{kindText}\" needs \"{name}\".");

        // Each kind demands the fields that ScenarioActions reads for it without a null check, so
        // a new kind needs its fields required here. Kinds without their own arm need just an
        // object. A number in "equals" is written in its shortest form, so 5.0 becomes "5" and
        // matches an integer 5.
        return kind switch
        {
            AssertKind.Scene => new ScenarioAssertion(kind) { SceneName = Required("name") },
            AssertKind.FileContains => new ScenarioAssertion(kind) { FilePath = Required("path"), ExpectedText = Required("text") },
            AssertKind.Value => new ScenarioAssertion(kind)
            {
                ObjectPath = Required("object"),
                Component = Required("component"),
                Member = Required("member"),
                ExpectedText = step.TryGetProperty("equals", out var expected) ? ScalarText(expected) : throw new StepException("assert \"value\" needs \"equals\"."),
            },
            AssertKind.Position => new ScenarioAssertion(kind)
            {
                ObjectPath = Required("object"),
                Near = step.TryGetProperty("near", out var near) ? ReadVector3(near) : throw new StepException("assert \"position\" needs \"near\": [x, y] or [x, y, z]."),
                Tolerance = step.TryGetProperty("tolerance", out var tolerance) ? (float)ReadPositiveNumber(tolerance, "tolerance") : 0.01f,
            },
            _ => new ScenarioAssertion(kind) { ObjectPath = Required("object") },
        };
    }

    private static Vector2 ReadPoint(JsonElement value, string name)
    {
        // The kind and length are tested before the items are touched, because both GetArrayLength
        // and the indexer throw on a value of the wrong shape.
        if (value.ValueKind != JsonValueKind.Array || value.GetArrayLength() != 2
            || value[0].ValueKind != JsonValueKind.Number || value[1].ValueKind != JsonValueKind.Number)
        {
            throw new StepException($"\"{name}\" needs a position [x, y].");
        }

        return new Vector2(value[0].GetSingle(), value[1].GetSingle());
    }

    private static Vector3 ReadVector3(JsonElement value)
    {
        // A value that is not an array gets length 0 and so fails the range test below before
        // anything is enumerated.
        var length = value.ValueKind == JsonValueKind.Array ? value.GetArrayLength() : 0;
        if (length is < 2 or > 3 || value.EnumerateArray().Any(e => e.ValueKind != JsonValueKind.Number))
        {
            throw new StepException("\"near\" needs [x, y] or [x, y, z].");
        }

        // With two numbers z is 0: [3, 4] gives 3, 4, 0.
        return new Vector3(value[0].GetSingle(), value[1].GetSingle(), length == 3 ? value[2].GetSingle() : 0f);
    }

    private static Key ReadKey(JsonElement value, string name)
    {
        var text = ReadText(value, name);
        // Enum.TryParse also accepts numbers, so "5" would pass as whatever key has that value;
        // the last test refuses it. Names match in any case, so "space" works like "Space". None
        // is a member of the enum but no key to press.
        if (!Enum.TryParse<Key>(text, ignoreCase: true, out var key) || key == Key.None || int.TryParse(text, out _))
        {
            throw new StepException($"\"{text}\" is not a key; use a name such as Space, Escape, A or Digit1.");
        }

        return key;
    }

    private static int ReadInt(JsonElement value, string name, int minimum)
    {
        // TryGetInt32 returns false for a fraction such as 1.5 and for a number beyond the int
        // range such as 3000000000, so both get the same message as a number that is too small.
        if (value.ValueKind != JsonValueKind.Number || !value.TryGetInt32(out var number) || number < minimum)
        {
            throw new StepException($"\"{name}\" needs a whole number of at least {minimum}.");
        }

        return number;
    }

    /// <summary>
    /// The fallback is used when the property is absent; one that is present but wrong is an error.
    /// </summary>
    private static int ReadOptionalInt(JsonElement step, string name, int fallback, int minimum) =>
        step.TryGetProperty(name, out var value) ? ReadInt(value, name, minimum) : fallback;

    private static double ReadPositiveNumber(JsonElement value, string name)
    {
        var number = value.ValueKind == JsonValueKind.Number ? value.GetDouble() : double.NaN;
        // Written as "not greater than 0" so that NaN, which stands for a value that is not a
        // number, is caught too: NaN <= 0 would be false and let it through. Infinity is refused
        // because a wait of that length would not end.
        if (!(number > 0) || double.IsInfinity(number))
        {
            throw new StepException($"\"{name}\" needs a number greater than 0.");
        }

        return number;
    }

    private static string ReadText(JsonElement value, string name) =>
        value.ValueKind == JsonValueKind.String && value.GetString() is { Length: > 0 } text
            ? text
            : throw new StepException($"\"{name}\" needs a non-empty text.");

    /// <summary>Expected values are compared as invariant text, so numbers, booleans and texts all work.</summary>
    private static string ScalarText(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.String => value.GetString()!,
        JsonValueKind.Number => value.GetDouble().ToString(CultureInfo.InvariantCulture),
        JsonValueKind.True => "True",
        JsonValueKind.False => "False",
        _ => throw new StepException("\"equals\" needs a text, a number or a boolean."),
    };

    /// <summary>
    /// Carries the reason alone, without file or step. Parse catches it for each step, so it must
    /// be thrown just from code that runs inside ParseStep.
    /// </summary>
    private sealed class StepException(string message) : Exception(message);
}
