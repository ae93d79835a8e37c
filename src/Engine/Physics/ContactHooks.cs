/*
 * Works out by reflection which contact and trigger methods of Component a type overrides, and
 * keeps the answer per type as a bit set. For scans a type when it has no entry yet and otherwise
 * reads the dictionary; HookFor gives the single bit for one delivery, to be tested against that
 * set.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Fletch.Engine.Physics;

/// <summary>Which contact and trigger hooks a component type overrides; found once per type by reflection.</summary>
[Flags]
internal enum ContactHooks
{
    None = 0,
    Enter = 1,
    Stay = 2,
    Exit = 4,
    TriggerEnter = 8,
    TriggerStay = 16,
    TriggerExit = 32,
}

internal static class ContactHookCache
{
    private static readonly ConcurrentDictionary<Type, ContactHooks> s_hooks = new();

    public static ContactHooks For(Type type) => s_hooks.GetOrAdd(type, Compute);

    /// <summary>The hook a delivery of <paramref name="kind"/> (0 enter, 1 stay, 2 exit) calls.</summary>
    public static ContactHooks HookFor(int kind, bool trigger) => (kind, trigger) switch
    {
        (0, false) => ContactHooks.Enter,
        (1, false) => ContactHooks.Stay,
        (_, false) => ContactHooks.Exit,
        (0, true) => ContactHooks.TriggerEnter,
        (1, true) => ContactHooks.TriggerStay,
        _ => ContactHooks.TriggerExit,
    };

    /// <summary>
    /// Depends on nothing but the type, so a repeated run by a racing thread yields the same set.
    /// Overriding OnContactEnter2D and OnTriggerExit2D gives 1 | 32 = 33.
    /// </summary>
    private static ContactHooks Compute(Type type)
    {
        var hooks = ContactHooks.None;
        if (Overrides(type, "OnContactEnter2D"))
        {
            hooks |= ContactHooks.Enter;
        }

        if (Overrides(type, "OnContactStay2D"))
        {
            hooks |= ContactHooks.Stay;
        }

        if (Overrides(type, "OnContactExit2D"))
        {
            hooks |= ContactHooks.Exit;
        }

        if (Overrides(type, "OnTriggerEnter2D"))
        {
            hooks |= ContactHooks.TriggerEnter;
        }

        if (Overrides(type, "OnTriggerStay2D"))
        {
            hooks |= ContactHooks.TriggerStay;
        }

        if (Overrides(type, "OnTriggerExit2D"))
        {
            hooks |= ContactHooks.TriggerExit;
        }

        return hooks;
    }

    private static bool Overrides(Type type, string name)
    {
        // Looks at one class at a time and stops before Component, so an override inherited from
        // an intermediate base counts but Component's own declaration does not.
        for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
        {
            var method = t.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public | BindingFlags.DeclaredOnly);
            // The base definition must belong to Component: a method that merely shares the name,
            // or hides it with "new", is no override.
            if (method is not null && method.GetBaseDefinition().DeclaringType == typeof(Component))
            {
                return true;
            }
        }

        return false;
    }
}
