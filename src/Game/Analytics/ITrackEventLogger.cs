namespace Assets.Scripts.Game;

/// <summary>Logs a named app event with optional parameters and value to sum.</summary>
public interface ITrackEventLogger
{
    void LogAppEvent(string id, Dictionary<string, object>? parameters = null, float? value = null);
}
