namespace Fletch.Engine.Content;

/// <summary>What a persistent call passes to its method.</summary>
public enum PersistentCallMode
{
    /// <summary>The method takes no argument.</summary>
    Void,

    /// <summary>The method gets the argument stored with the call.</summary>
    Static,

    /// <summary>The method gets the value the event is invoked with.</summary>
    Dynamic,
}
