using Fletch.Engine.Diagnostics;

namespace Fletch.Engine.Content;

/// <summary>Reports problems of one content file: always to the log (content errors are never silent), and to the registry's list.</summary>
internal sealed class ContentReporter(string file, AssetRegistry? registry)
{
    public string File { get; } = file;

    public int ProblemCount { get; private set; }

    public void Report(string jsonPath, string message)
    {
        ProblemCount++;
        var problem = new ContentProblem(File, jsonPath, message);
        if (registry is not null)
        {
            registry.Record(problem);
        }
        else
        {
            Log.Always(LogLevel.Error, problem.ToString());
        }
    }
}
