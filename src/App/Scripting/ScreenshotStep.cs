namespace Fletch.Scripting;

/// <summary>Writes the last presented frame as a PNG (skipped, with a note, in headless runs).</summary>
public sealed record ScreenshotStep(string Path) : ScenarioStep
{
    public override bool IsAction => true;

    protected override string Summary => $"screenshot {Path}";
}
