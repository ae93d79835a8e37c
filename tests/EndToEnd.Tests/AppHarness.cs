using Fletch.Cli;

namespace Fletch.EndToEnd.Tests;

/// <summary>Runs the fletch command line in this process with captured output and a controlled environment.</summary>
internal sealed class AppHarness : IDisposable
{
    private readonly Dictionary<string, string?> _variables = new(StringComparer.Ordinal);
    private readonly TempFolder _folder = new("e2e");

    public AppHarness()
    {
        DataDirectory = Path.Combine(Directory, "data");
        _variables["HOME"] = Directory;
    }

    /// <summary>A scratch folder for scripts and data, removed afterwards.</summary>
    public string Directory => _folder.Path;

    public string DataDirectory { get; }

    public string Out { get; private set; } = string.Empty;

    public string Error { get; private set; } = string.Empty;

    public AppHarness WithVariable(string name, string? value)
    {
        _variables[name] = value;
        return this;
    }

    public int Run(params string[] args)
    {
        using var output = new StringWriter();
        using var error = new StringWriter();
        var environment = new AppEnvironment
        {
            Out = output,
            Error = error,
            GetVariable = name => _variables.GetValueOrDefault(name),
        };

        var code = FletchCommandLine.Run(args, environment);
        Out = output.ToString();
        Error = error.ToString();
        return code;
    }

    /// <summary>Runs headless with the scratch data folder and the given script text, in the engine sample scene unless a scene is given.</summary>
    public int RunScript(string json, params string[] extraArgs)
    {
        var path = WriteFile("scenario.json", json);
        string[] scene = extraArgs.Contains("--scene") ? [] : ["--scene", "sample"];
        return Run(["--headless", "--data-dir", DataDirectory, "--script", path, .. scene, .. extraArgs]);
    }

    public string WriteFile(string name, string text) => _folder.Write(name, text);

    public void Dispose() => _folder.Dispose();
}
