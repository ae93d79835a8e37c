using System.Reflection;

namespace Fletch.Engine.Content;

/// <summary>
/// Finds component types by short class name or full name across every loaded assembly that builds on the engine
/// (the game's components live in other assemblies). Assemblies are scanned once; a miss rescans newly loaded ones.
/// </summary>
internal static class ComponentTypeCatalog
{
    private static readonly Lock s_lock = new();
    private static readonly HashSet<Assembly> s_scanned = [];
    private static readonly Dictionary<string, List<Type>> s_byShortName = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Type> s_byFullName = new(StringComparer.Ordinal);

    /// <summary>Finds a component type; on failure <paramref name="error"/> says why.</summary>
    public static Type? Find(string name, out string? error)
    {
        lock (s_lock)
        {
            if (TryLookup(name, out var type, out error))
            {
                return type;
            }

            if (ScanNewAssemblies() && TryLookup(name, out type, out error))
            {
                return type;
            }

            return null;
        }
    }

    private static bool TryLookup(string name, out Type? type, out string? error)
    {
        error = null;
        if (s_byFullName.TryGetValue(name, out type))
        {
            return true;
        }

        if (s_byShortName.TryGetValue(name, out var candidates))
        {
            if (candidates.Count == 1)
            {
                type = candidates[0];
                return true;
            }

            error = $"component type name '{name}' is ambiguous ({string.Join(", ", candidates.Select(c => c.FullName))}); use the full name";
            type = null;
            return false;
        }

        error = $"unknown component type '{name}'";
        type = null;
        return false;
    }

    private static bool ScanNewAssemblies()
    {
        var engine = typeof(Component).Assembly;
        var engineName = engine.GetName().Name;
        var added = false;
        foreach (var assembly in LoadedAndReferencedAssemblies())
        {
            if (!s_scanned.Add(assembly))
            {
                continue;
            }

            if (assembly != engine && !assembly.GetReferencedAssemblies().Any(a => a.Name == engineName))
            {
                continue;
            }

            foreach (var type in SafeTypes(assembly))
            {
                if (type.IsAbstract || type.IsGenericTypeDefinition || !typeof(Component).IsAssignableFrom(type))
                {
                    continue;
                }

                added = true;
                s_byFullName[type.FullName!] = type;
                if (type.FullName!.Contains('+', StringComparison.Ordinal))
                {
                    s_byFullName[type.FullName.Replace('+', '.')] = type;
                }

                if (!s_byShortName.TryGetValue(type.Name, out var list))
                {
                    list = [];
                    s_byShortName[type.Name] = list;
                }

                list.Add(type);
            }
        }

        return added;
    }

    /// <summary>
    /// The loaded assemblies plus, transitively, the non-system assemblies they reference: a component type may
    /// live in an assembly no code has touched yet (the framework's, before the first framework type is used).
    /// </summary>
    private static List<Assembly> LoadedAndReferencedAssemblies()
    {
        var result = new List<Assembly>(AppDomain.CurrentDomain.GetAssemblies());
        var known = new HashSet<string>(result.Select(a => a.GetName().Name ?? string.Empty), StringComparer.Ordinal);
        for (var i = 0; i < result.Count; i++)
        {
            if (IsSystemAssembly(result[i].GetName().Name))
            {
                continue;
            }

            foreach (var reference in result[i].GetReferencedAssemblies())
            {
                if (reference.Name is null || IsSystemAssembly(reference.Name) || !known.Add(reference.Name))
                {
                    continue;
                }

                try
                {
                    result.Add(Assembly.Load(reference));
                }
                catch (Exception exception) when (exception is FileNotFoundException or FileLoadException or BadImageFormatException)
                {
                    // An optional reference that is not deployed cannot hold content components.
                }
            }
        }

        return result;
    }

    private static bool IsSystemAssembly(string? name) =>
        name is null || name.StartsWith("System", StringComparison.Ordinal) || name.StartsWith("Microsoft", StringComparison.Ordinal)
        || name is "netstandard" or "mscorlib" or "WindowsBase";

    private static IEnumerable<Type> SafeTypes(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException exception)
        {
            return exception.Types.Where(t => t is not null)!;
        }
    }
}
