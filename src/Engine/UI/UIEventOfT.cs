/*
 * Keeps code-added and persistent listeners in two lists and calls both with the value passed to
 * Invoke. Changes to either list only mark it dirty; the next Invoke merges them into an array,
 * persistent listeners first, and later calls reuse that array until another change.
 */
namespace Fletch.Engine.UI;

/// <summary>A listener list with one argument (a toggle's new value, a scroll position).</summary>
public sealed class UIEvent<T>
{
    private readonly List<Action<T>> _listeners = [];
    private readonly List<Action<T>> _persistent = [];
    private Action<T>[] _snapshot = [];
    private bool _dirty;

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action<T> listener)
    {
        _listeners.Add(listener);
        _dirty = true;
    }

    public void RemoveListener(Action<T> listener)
    {
        // Removes one matching entry, so a listener added twice still runs once after this.
        if (_listeners.Remove(listener))
        {
            _dirty = true;
        }
    }

    public void RemoveAllListeners()
    {
        _listeners.Clear();
        _dirty = true;
    }

    /// <summary>Calls <paramref name="methodName"/> on <paramref name="target"/> with the event's value (or without arguments).</summary>
    public bool AddPersistentListener(Component target, string methodName)
    {
        var type = target.GetType();
        var withValue = type.GetMethod(methodName, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic, [typeof(T)]);
        if (withValue is not null)
        {
            _persistent.Add((Action<T>)withValue.CreateDelegate(typeof(Action<T>), target));
            _dirty = true;
            return true;
        }

        // Bind also searches private methods of base classes. The null argument means a
        // one-parameter match receives its type's default, such as 0 for int, not the event's
        // value.
        var call = PersistentCall.Bind(target, methodName, null);
        if (call is null)
        {
            Log.Always(Diagnostics.LogLevel.Warning, $"No method '{methodName}' on {type.Name} for a UI listener.");
            return false;
        }

        _persistent.Add(_ => call());
        _dirty = true;
        return true;
    }

    public void Invoke(T value)
    {
        if (_dirty)
        {
            // A new array lets listeners add or remove others mid-call without breaking the loop;
            // such changes take effect at the next Invoke.
            _snapshot = [.. _persistent, .. _listeners];
            _dirty = false;
        }

        foreach (var listener in _snapshot)
        {
            try
            {
                listener(value);
            }
            catch (Exception exception)
            {
                Log.Always(Diagnostics.LogLevel.Error, $"UI listener failed: {exception}");
            }
        }
    }
}
