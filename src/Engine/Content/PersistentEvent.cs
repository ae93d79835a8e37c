using Fletch.Engine.Diagnostics;

namespace Fletch.Engine.Content;

/// <summary>An event without a value, such as a button click.</summary>
[Serializable]
public class PersistentEvent : PersistentEventBase
{
    private List<Action>? _listeners;

    private Action[]? _snapshot;

    internal override Type? DynamicType => null;

    public int ListenerCount => _listeners?.Count ?? 0;

    public void AddListener(Action listener)
    {
        (_listeners ??= []).Add(listener);
        _snapshot = null;
    }

    public void RemoveListener(Action listener)
    {
        if (_listeners?.Remove(listener) == true)
        {
            _snapshot = null;
        }
    }

    /// <summary>Removes the listeners added in code; persistent calls stay.</summary>
    public void RemoveAllListeners()
    {
        _listeners?.Clear();
        _snapshot = null;
    }

    /// <summary>Runs the persistent calls, then the code listeners, each guarded against exceptions.</summary>
    public void Invoke()
    {
        InvokePersistent(null);
        if (_listeners is null || _listeners.Count == 0)
        {
            return;
        }

        _snapshot ??= [.. _listeners];
        foreach (var listener in _snapshot)
        {
            try
            {
                listener();
            }
            catch (Exception exception)
            {
                Log.Always(LogLevel.Error, $"Event listener failed: {exception}");
            }
        }
    }
}
