using System.Collections.Concurrent;
using System.Reflection;

namespace Fletch.Engine;

/// <summary>Which of the per-frame hooks a component type overrides; found once per type by reflection.</summary>
[Flags]
internal enum HookMask
{
    None = 0,
    Frame = 1,
    LateFrame = 2,
    PhysicsStep = 4,
    Started = 8,
    Application = 16,

    /// <summary>Any 2D contact or trigger hook; physics looks closer only at components with this bit.</summary>
    Contacts2D = 32,
}

internal static class HookMaskCache
{
    private static readonly ConcurrentDictionary<Type, HookMask> s_masks = new();

    public static HookMask For(Type type) => s_masks.GetOrAdd(type, Compute);

    private static HookMask Compute(Type type)
    {
        var mask = HookMask.None;
        if (Overrides(type, "OnFrame"))
        {
            mask |= HookMask.Frame;
        }

        if (Overrides(type, "OnLateFrame"))
        {
            mask |= HookMask.LateFrame;
        }

        if (Overrides(type, "OnPhysicsStep"))
        {
            mask |= HookMask.PhysicsStep;
        }

        if (Overrides(type, "OnStarted"))
        {
            mask |= HookMask.Started;
        }

        if (Overrides(type, "OnApplicationFocus") || Overrides(type, "OnApplicationPause") || Overrides(type, "OnApplicationQuit"))
        {
            mask |= HookMask.Application;
        }

        if (Overrides(type, "OnContactEnter2D") || Overrides(type, "OnContactStay2D") || Overrides(type, "OnContactExit2D") ||
            Overrides(type, "OnTriggerEnter2D") || Overrides(type, "OnTriggerStay2D") || Overrides(type, "OnTriggerExit2D"))
        {
            mask |= HookMask.Contacts2D;
        }

        return mask;
    }

    private static bool Overrides(Type type, string name)
    {
        for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
        {
            var method = t.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public | BindingFlags.DeclaredOnly);
            if (method is not null && method.GetBaseDefinition().DeclaringType == typeof(Component))
            {
                return true;
            }
        }

        return false;
    }
}
