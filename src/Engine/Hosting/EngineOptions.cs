namespace Fletch.Engine.Hosting;

/// <summary>How a runtime is created.</summary>
public sealed record EngineOptions
{
    public int Seed { get; init; } = 1;

    /// <summary>Frame delta of headless runs (virtual time).</summary>
    public double HeadlessFrameDelta { get; init; } = 1.0 / 60.0;

    public int ScreenWidth { get; init; } = 1080;

    public int ScreenHeight { get; init; } = 1920;

    /// <summary>The persistent data folder; null uses the default location.</summary>
    public string? DataDirectory { get; init; }

    public bool Headless { get; init; } = true;

    /// <summary>Starts with the internet reported unreachable (the command line's --offline).</summary>
    public bool Offline { get; init; }

    /// <summary>The content folder; null uses the content folder next to the app.</summary>
    public string? ContentDirectory { get; init; }
}
