namespace Fletch.Tools;

/// <summary>The game refused to start headless: a --set the settings refuse, or content it cannot start with.</summary>
internal sealed class GameCannotStartException : Exception
{
    public GameCannotStartException()
    {
    }

    public GameCannotStartException(string message)
        : base(message)
    {
    }

    public GameCannotStartException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
