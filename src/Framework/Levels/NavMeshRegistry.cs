/*
 * Hands out integer ids for navigation data, through which a NavMeshDataInstance later checks or
 * removes its own registration in the current runtime's registry.
 */
using Fletch.Engine.Hosting;

namespace TesselHelpers;

/// <summary>The navigation data registered by the loaded levels, kept per engine runtime.</summary>
public sealed class NavMeshRegistry : IEngineSystem
{
    private readonly Dictionary<int, NavMeshData> m_registered = [];
    /// <summary>
    /// Starts at 1 because id 0 belongs to the default handle, which Valid rejects.
    /// </summary>
    private int m_nextId = 1;

    /// <summary>The registered data, in no particular order.</summary>
    public static IReadOnlyCollection<NavMeshData> Registered => Current.m_registered.Values;

    private static NavMeshRegistry Current => EngineRuntime.Current.GetOrAddSystem(static () => new NavMeshRegistry());

    public static NavMeshDataInstance Add(NavMeshData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        NavMeshRegistry registry = Current;
        int id = registry.m_nextId++;
        // Adding the same data twice makes two entries, each removed by its own handle.
        registry.m_registered[id] = data;
        return new NavMeshDataInstance(id);
    }

    public static bool IsRegistered(NavMeshDataInstance instance) =>
        EngineRuntime.Exists && Current.m_registered.ContainsKey(instance.Id);

    public static void Remove(NavMeshDataInstance instance)
    {
        // Without a runtime there is nothing to remove from; an id already removed is ignored too.
        if (EngineRuntime.Exists)
        {
            Current.m_registered.Remove(instance.Id);
        }
    }
}
