/*
 * Works out which hooks a component type overrides, as a set of bits the engine can test instead
 * of calling empty base methods. The Component constructor passes its runtime type to
 * HookMaskCache.For and keeps the result. The first request for a type inspects its class chain by
 * reflection, and later ones read the shared dictionary.
 */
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

    ContactEnter2D = 32,
    ContactStay2D = 64,
    ContactExit2D = 128,
    TriggerEnter2D = 256,
    TriggerStay2D = 512,
    TriggerExit2D = 1024,

    /// <summary>Any 2D contact or trigger hook: physics delivers callbacks only to components with one of these.</summary>
    Contacts2D = ContactEnter2D | ContactStay2D | ContactExit2D | TriggerEnter2D | TriggerStay2D | TriggerExit2D,
}

internal static class HookMaskCache
{
    private static readonly ConcurrentDictionary<Type, HookMask> s_masks = new();

    /// <summary>
    /// Threads racing on a new type may both run Compute, but the mask depends only on the type, so
    /// they get equal results.
    /// </summary>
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

        // These three hooks share one bit, so the mask cannot tell which of them is overridden.
        if (Overrides(type, "OnApplicationFocus") || Overrides(type, "OnApplicationPause") || Overrides(type, "OnApplicationQuit"))
        {
            mask |= HookMask.Application;
        }

        ReadOnlySpan<(string Name, HookMask Bit)> contactHooks =
        [
            ("OnContactEnter2D", HookMask.ContactEnter2D), ("OnContactStay2D", HookMask.ContactStay2D), ("OnContactExit2D", HookMask.ContactExit2D),
            ("OnTriggerEnter2D", HookMask.TriggerEnter2D), ("OnTriggerStay2D", HookMask.TriggerStay2D), ("OnTriggerExit2D", HookMask.TriggerExit2D),
        ];
        foreach (var (name, bit) in contactHooks)
        {
            if (Overrides(type, name))
            {
                mask |= bit;
            }
        }

        // A type overriding OnFrame and OnTriggerEnter2D ends with 1 | 256 = 257.
        return mask;
    }

    private static bool Overrides(Type type, string name)
    {
        // Walking up the bases counts inherited overrides; stopping before Component keeps its own
        // empty hooks from matching.
        for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
        {
            var method = t.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public | BindingFlags.DeclaredOnly);
            // GetBaseDefinition leads back to the first declaration, so a method that merely hides
            // or shares a hook's name is not counted.
            if (method is not null && method.GetBaseDefinition().DeclaringType == typeof(Component))
            {
                return true;
            }
        }

        return false;
    }
}
