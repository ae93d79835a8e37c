/*
 * Runs whole scripts through the command line against the sample scene, and one file check against
 * the data folder. A test passes a script to AppHarness.RunScript, then reads the exit code, the
 * captured output and the frame count of EngineRuntime.Current, which is still there after the
 * run. The assertions inside the scripts do much of the checking: one that does not hold ends the
 * run with the failure code. The frame counts pin when steps run, so they change if a step takes a
 * frame more or less.
 */
using Fletch.Cli;
using Fletch.Engine.Hosting;

namespace Fletch.EndToEnd.Tests.Scripting;

public sealed class ScriptedRunTests
{
    [Fact]
    public void A_scripted_drag_reaches_the_scene_and_its_assertions_pass()
    {
        using var app = new AppHarness();
        // The script also shows what the parser puts up with: a comment and trailing commas. The
        // value checks right after "down" and "move" need the scene to have handled that input
        // already, so they fail if a check runs before the frame of the step it follows.
        const string script = """
            {
              // Reference coordinates: 1080 x 1920, origin bottom-left.
              "steps": [
                { "assert": "scene", "name": "sample" },
                { "down": [100, 200] },
                { "assert": "value", "object": "Sample/Pointer", "component": "SamplePointerProbe", "member": "Presses", "equals": 1 },
                { "move": [500, 1000], "frames": 4 },
                { "assert": "value", "object": "Sample/Pointer", "component": "SamplePointerProbe", "member": "LastX", "equals": 500 },
                { "up": true },
                { "wait": 10 },
                { "assert": "value", "object": "Sample/Pointer", "component": "SamplePointerProbe", "member": "Releases", "equals": 1 },
                { "assert": "value", "object": "Sample/Pointer", "component": "SamplePointerProbe", "member": "Held", "equals": false },
                { "assert": "value", "object": "Sample/Pointer", "component": "SamplePointerProbe", "member": "LastY", "equals": 1000 },
                { "assert": "active", "object": "Sample/Orbiter" },
                { "assert": "missing", "object": "Sample/Nothing" },
                { "screenshot": "headless-skips-this.png" },
              ],
            }
            """;

        var code = app.RunScript(script);

        // Assert.True is used instead of Assert.Equal so that a failed run prints its own error
        // text as the message.
        Assert.True(code == ExitCodes.Success, app.Error);
        // Down (1) + move (4) + up (1) + wait (10) frames; the checks at the end run before frame 17, the last.
        Assert.Equal(17, EngineRuntime.Current.Time.FrameCount);
        // A headless run has no picture to save, so the screenshot step is reported as skipped and
        // the run still succeeds.
        Assert.Contains("skipped", app.Out, StringComparison.Ordinal);
    }

    [Fact]
    public void Reference_positions_are_scaled_to_the_screen()
    {
        using var app = new AppHarness();
        const string script = """
            { "steps": [
                { "down": [1080, 1920] },
                { "assert": "value", "object": "Sample/Pointer", "component": "SamplePointerProbe", "member": "LastX", "equals": 540 },
                { "assert": "value", "object": "Sample/Pointer", "component": "SamplePointerProbe", "member": "LastY", "equals": 960 }
            ] }
            """;

        // The window is half the reference size on both axes, so the top right corner (1080, 1920)
        // must reach the probe as (540, 960).
        Assert.True(app.RunScript(script, "--window", "540x960") == ExitCodes.Success, app.Error);
    }

    [Fact]
    public void Waits_in_seconds_use_frame_time_and_positions_can_be_checked()
    {
        using var app = new AppHarness();
        // The orbiter turns a quarter a second around (0, 1) with radius 1.5; after one second it is at (0, 2.5).
        const string script = """
            { "steps": [
                { "waitSeconds": 1 },
                { "assert": "position", "object": "Sample/Orbiter", "near": [0, 2.5], "tolerance": 0.001 }
            ] }
            """;

        Assert.True(app.RunScript(script) == ExitCodes.Success, app.Error);
        // One second is 60 frames of 1/60 s, and the check after it is made before frame 61, the
        // last.
        Assert.Equal(61, EngineRuntime.Current.Time.FrameCount);
    }

    [Fact]
    public void A_failing_assertion_ends_the_run_with_the_failure_code_and_names_the_step()
    {
        using var app = new AppHarness();
        const string script = """
            { "steps": [
                { "wait": 3 },
                { "assert": "exists", "object": "Sample/Ghost", "label": "ghost is there" },
                { "wait": 100 }
            ] }
            """;

        // Frames 1 to 3 are the wait. The assertion then fails and is reported against frame 3,
        // the last one it could see, while the count stands at 4. The wait of 100 is not begun, or
        // the count would be far higher.
        var code = app.RunScript(script);

        Assert.Equal(ExitCodes.Failure, code);
        // The step's label is quoted in the message, so a script can say in its own words what
        // went wrong.
        Assert.Contains("step 2 'ghost is there'", app.Error, StringComparison.Ordinal);
        Assert.Contains("failed after frame 3: no such object", app.Error, StringComparison.Ordinal);
        Assert.Equal(4, EngineRuntime.Current.Time.FrameCount);
    }

    [Fact]
    public void A_frame_limit_that_cuts_the_script_short_is_a_failure()
    {
        using var app = new AppHarness();

        // The limit of 10 frames falls inside the wait of 50. That half-done wait counts as not
        // done, together with the assertion behind it, which makes 2.
        var code = app.RunScript("""{ "steps": [ { "wait": 50 }, { "assert": "scene", "name": "sample" } ] }""", "--frames", "10");

        Assert.Equal(ExitCodes.Failure, code);
        Assert.Contains("2 script steps not done", app.Error, StringComparison.Ordinal);
    }

    [Fact]
    public void File_checks_stay_inside_the_data_folder()
    {
        using var app = new AppHarness();
        Directory.CreateDirectory(app.DataDirectory);
        File.WriteAllText(Path.Combine(app.DataDirectory, "events.jsonl"), "{\"event\":\"level_start\"}\n");
        // This file lies next to the data folder and does hold the text looked for below. A check
        // that followed the path would succeed, so a failure has to come from the path being
        // refused.
        File.WriteAllText(Path.Combine(app.Directory, "outside.txt"), "secret");

        Assert.Equal(ExitCodes.Success, app.RunScript("""{ "steps": [ { "assert": "fileContains", "path": "events.jsonl", "text": "level_start" } ] }"""));

        Assert.Equal(ExitCodes.Failure, app.RunScript("""{ "steps": [ { "assert": "fileContains", "path": "../outside.txt", "text": "secret" } ] }"""));
        Assert.Contains("inside the data folder", app.Error, StringComparison.Ordinal);

        // A link inside the data folder counts where it leads: out of the folder is refused, within it is followed.
        File.CreateSymbolicLink(Path.Combine(app.DataDirectory, "pw"), Path.Combine(app.Directory, "outside.txt"));
        // Here the folder is the link and the file behind it is an ordinary one. Looking at the
        // last part of the path alone would miss that logs/x.txt leads outside.
        Directory.CreateDirectory(Path.Combine(app.Directory, "elsewhere"));
        Directory.CreateSymbolicLink(Path.Combine(app.DataDirectory, "logs"), Path.Combine(app.Directory, "elsewhere"));
        File.WriteAllText(Path.Combine(app.Directory, "elsewhere", "x.txt"), "secret");
        // The target is relative and is resolved from the folder that holds the link, so it stays
        // within the data folder.
        File.CreateSymbolicLink(Path.Combine(app.DataDirectory, "events-link.jsonl"), "events.jsonl");
        // Two ways out are tried: a link that is the file itself, and a linked folder in the
        // middle of the path.
        foreach (var outside in new[] { "pw", "logs/x.txt" })
        {
            Assert.Equal(ExitCodes.Failure, app.RunScript($$"""{ "steps": [ { "assert": "fileContains", "path": "{{outside}}", "text": "secret" } ] }"""));
            Assert.Contains("inside the data folder", app.Error, StringComparison.Ordinal);
        }

        // Links as such are not refused: this one ends at events.jsonl inside the folder, so its
        // text is read and found.
        Assert.Equal(ExitCodes.Success, app.RunScript("""{ "steps": [ { "assert": "fileContains", "path": "events-link.jsonl", "text": "level_start" } ] }"""));
    }
}
