namespace Fletch.Tools.Editor;

/// <summary>How the editor's runtimes are made.</summary>
internal sealed record EditorHostSettings
{
    public bool Headless { get; init; }

    public required string DataDirectory { get; init; }

    public int ScreenWidth { get; init; } = (int)EditorLayout.Width;

    public int ScreenHeight { get; init; } = (int)EditorLayout.Height;

    public bool Verbose { get; init; }

    /// <summary>Where the engine log goes in each new runtime.</summary>
    public Action<Fletch.Engine.Diagnostics.LogLevel, string>? LogSink { get; init; }
}
