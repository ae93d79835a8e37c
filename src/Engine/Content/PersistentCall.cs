using System.Collections.Concurrent;
using System.Reflection;
using Fletch.Engine.Diagnostics;

namespace Fletch.Engine.Content;

/// <summary>
/// A listener stored in content: a target (a component, or a scene object) and the name of a method on it, with an
/// optional stored argument. Templates wire buttons to methods of their own components this way.
/// </summary>
[Serializable]
public sealed class PersistentCall
{
    private static readonly ConcurrentDictionary<(Type Target, string Method, Type? Argument), MethodInfo?> s_methods = new();

    [SerializeField]
    private EngineObject? m_target;
    [SerializeField]
    private string m_methodName = string.Empty;
    [SerializeField]
    private PersistentCallMode m_mode;
    [SerializeField]
    private object? m_argument;

    public PersistentCall()
    {
    }

    public PersistentCall(EngineObject? target, string methodName, PersistentCallMode mode = PersistentCallMode.Void, object? argument = null)
    {
        m_target = target;
        m_methodName = methodName;
        m_mode = mode;
        m_argument = argument;
    }

    public EngineObject? Target => m_target;

    public string MethodName => m_methodName;

    public PersistentCallMode Mode => m_mode;

    public object? Argument => m_argument;

    /// <summary>Finds the instance method a call would run (public or not); null when there is none.</summary>
    /// <param name="argumentType">The parameter type, or null for a method without parameters.</param>
    public static MethodInfo? FindMethod(Type targetType, string methodName, Type? argumentType) =>
        s_methods.GetOrAdd((targetType, methodName, argumentType), static key => Lookup(key.Target, key.Method, key.Argument));

    /// <summary>Runs the call; <paramref name="dynamicValue"/> is used in <see cref="PersistentCallMode.Dynamic"/> mode.</summary>
    public void Invoke(object? dynamicValue = null, Type? dynamicType = null)
    {
        if (!EngineObject.IsAlive(m_target) || string.IsNullOrEmpty(m_methodName))
        {
            return;
        }

        var target = m_target!;
        Type? parameterType;
        object?[]? arguments;
        switch (m_mode)
        {
            case PersistentCallMode.Static:
                parameterType = m_argument?.GetType() ?? typeof(NullArgument);
                arguments = [m_argument];
                break;
            case PersistentCallMode.Dynamic:
                parameterType = dynamicType ?? dynamicValue?.GetType() ?? typeof(NullArgument);
                arguments = [dynamicValue];
                break;
            default:
                parameterType = null;
                arguments = null;
                break;
        }

        var method = FindMethod(target.GetType(), m_methodName, parameterType);
        if (method is null)
        {
            Log.Always(LogLevel.Error, $"Listener '{m_methodName}' not found on {target}.");
            return;
        }

        try
        {
            method.Invoke(target, arguments);
        }
        catch (TargetInvocationException exception)
        {
            // One failing listener must not stop the others or the caller's frame.
            Log.Always(LogLevel.Error, $"Listener {target.GetType().Name}.{m_methodName} failed: {exception.InnerException}");
        }
    }

    private static MethodInfo? Lookup(Type targetType, string methodName, Type? argumentType)
    {
        for (var t = targetType; t is not null; t = t.BaseType)
        {
            foreach (var method in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (method.Name != methodName || method.IsGenericMethodDefinition)
                {
                    continue;
                }

                var parameters = method.GetParameters();
                var matches = argumentType is null
                    ? parameters.Length == 0
                    : parameters.Length == 1 && (argumentType == typeof(NullArgument)
                        ? !parameters[0].ParameterType.IsValueType || Nullable.GetUnderlyingType(parameters[0].ParameterType) is not null
                        : parameters[0].ParameterType.IsAssignableFrom(argumentType));
                if (matches)
                {
                    return method;
                }
            }
        }

        return null;
    }

    /// <summary>Stands for a null argument in method lookups: any parameter that accepts null matches.</summary>
    private sealed class NullArgument
    {
    }
}
