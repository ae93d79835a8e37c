using System.Reflection;

namespace Fletch.Engine.UI;

/// <summary>
/// A list of listeners a widget calls (a button's click). Listeners added from code can be removed again; persistent
/// listeners name a method of a component (as templates wire them) and stay. A failing listener is logged and the
/// others still run.
/// </summary>
public sealed class UIEvent
{
    private readonly List<Action> _listeners = [];
    private readonly List<Action> _persistent = [];
    private Action[] _snapshot = [];
    private bool _dirty;

    public int ListenerCount => _listeners.Count;

    public int PersistentListenerCount => _persistent.Count;

    public void AddListener(Action listener)
    {
        _listeners.Add(listener);
        _dirty = true;
    }

    public void RemoveListener(Action listener)
    {
        if (_listeners.Remove(listener))
        {
            _dirty = true;
        }
    }

    /// <summary>Removes the listeners added from code (persistent ones stay).</summary>
    public void RemoveAllListeners()
    {
        _listeners.Clear();
        _dirty = true;
    }

    /// <summary>
    /// Adds a call to <paramref name="methodName"/> on <paramref name="target"/>: a method without parameters, or with
    /// one parameter that receives <paramref name="argument"/>. Returns false (and logs) when no such method exists.
    /// </summary>
    public bool AddPersistentListener(Component target, string methodName, object? argument = null)
    {
        var call = PersistentCall.Bind(target, methodName, argument);
        if (call is null)
        {
            Log.Always(Diagnostics.LogLevel.Warning, $"No method '{methodName}' on {target.GetType().Name} for a UI listener.");
            return false;
        }

        _persistent.Add(call);
        _dirty = true;
        return true;
    }

    public void Invoke()
    {
        if (_dirty)
        {
            _snapshot = [.. _persistent, .. _listeners];
            _dirty = false;
        }

        foreach (var listener in _snapshot)
        {
            try
            {
                listener();
            }
            catch (Exception exception)
            {
                Log.Always(Diagnostics.LogLevel.Error, $"UI listener failed: {exception}");
            }
        }
    }
}

/// <summary>Binds a named method of a component into a call, once.</summary>
internal static class PersistentCall
{
    private const BindingFlags Methods = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    public static Action? Bind(Component target, string methodName, object? argument)
    {
        for (var type = target.GetType(); type is not null; type = type.BaseType)
        {
            foreach (var method in type.GetMethods(Methods | BindingFlags.DeclaredOnly))
            {
                if (method.Name != methodName)
                {
                    continue;
                }

                var parameters = method.GetParameters();
                if (parameters.Length == 0)
                {
                    return (Action)method.CreateDelegate(typeof(Action), target);
                }

                if (parameters.Length == 1 && TryConvert(argument, parameters[0].ParameterType, out var value))
                {
                    var args = new[] { value };
                    return () =>
                    {
                        if (EngineObject.IsAlive(target))
                        {
                            method.Invoke(target, args);
                        }
                    };
                }
            }
        }

        return null;
    }

    private static bool TryConvert(object? argument, Type type, out object? value)
    {
        value = null;
        if (argument is null)
        {
            if (!type.IsValueType)
            {
                return true;
            }

            value = Activator.CreateInstance(type);
            return true;
        }

        if (type.IsInstanceOfType(argument))
        {
            value = argument;
            return true;
        }

        try
        {
            value = Convert.ChangeType(argument, type, System.Globalization.CultureInfo.InvariantCulture);
            return true;
        }
        catch (Exception exception) when (exception is InvalidCastException or FormatException or OverflowException)
        {
            return false;
        }
    }
}
