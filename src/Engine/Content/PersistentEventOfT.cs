/*
 * Passes a value first to the persistent calls kept by the base class, then to the delegates added
 * in code, in the order they were added.
 */
using Fletch.Engine.Diagnostics;

namespace Fletch.Engine.Content;

/// <summary>An event that carries a value, such as a toggle's new state.</summary>
[Serializable]
public class PersistentEvent<T> : PersistentEventBase
{
    private List<Action<T>>? _listeners;

    /// <summary>
    /// Copy of the listeners that Invoke loops over, reused until a change resets it to null; a
    /// listener that adds or removes others therefore affects the next Invoke, not the running one.
    /// </summary>
    private Action<T>[]? _snapshot;

    /// <summary>
    /// Using the declared type lets a null value still find a method whose parameter accepts T.
    /// </summary>
    internal override Type? DynamicType => typeof(T);

    public int ListenerCount => _listeners?.Count ?? 0;

    public void AddListener(Action<T> listener)
    {
        (_listeners ??= []).Add(listener);
        _snapshot = null;
    }

    public void RemoveListener(Action<T> listener)
    {
        if (_listeners?.Remove(listener) == true)
        {
            _snapshot = null;
        }
    }

    public void RemoveAllListeners()
    {
        _listeners?.Clear();
        _snapshot = null;
    }

    public void Invoke(T value)
    {
        InvokePersistent(value);
        if (_listeners is null || _listeners.Count == 0)
        {
            return;
        }

        _snapshot ??= [.. _listeners];
        foreach (var listener in _snapshot)
        {
            try
            {
                listener(value);
            }
            catch (Exception exception)
            {
                Log.Always(LogLevel.Error, $"Event listener failed: {exception}");
            }
        }
    }
}
