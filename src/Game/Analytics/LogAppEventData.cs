namespace Assets.Scripts.Game;

/// <summary>An app event waiting for the social SDK: name, optional value to sum and parameters (int, float or text values).</summary>
public sealed class LogAppEventData
{
    public LogAppEventData(string appEventId, float? valueToSum, Dictionary<string, object>? parameters)
    {
        this.appEventId = appEventId;
        this.valueToSum = valueToSum;
        this.parameters = parameters;
    }

    public string appEventId;

    public float? valueToSum;

    public Dictionary<string, object>? parameters;
}
