namespace Fletch.Hosting;

/// <summary>The portrait screen the game is laid out for; windows show it letterboxed, scripts may use its coordinates.</summary>
internal static class ReferenceScreen
{
    public const int Width = 1080;
    public const int Height = 1920;
}
