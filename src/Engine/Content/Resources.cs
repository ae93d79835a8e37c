/*
 * Forwards each call to the content registry of the current runtime and keeps no state of its own.
 */
using System.Diagnostics.CodeAnalysis;
using Fletch.Engine.Content;
using Fletch.Engine.Hosting;

namespace Fletch.Engine;

/// <summary>Static access to the current runtime's content assets (see <see cref="AssetRegistry"/>).</summary>
public static class Resources
{
    /// <summary>
    /// Read anew on each access, so calls follow EngineRuntime.Current when it changes; a registry
    /// stored by a caller does not.
    /// </summary>
    public static AssetRegistry Registry => EngineRuntime.Current.Content;

    public static T? Get<T>(string id)
        where T : class => Registry.Get<T>(id);

    /// <summary>
    /// T is inferred from the out argument, and a true result tells the compiler that the asset is
    /// not null.
    /// </summary>
    public static bool TryGet<T>(string id, [NotNullWhen(true)] out T? asset)
        where T : class => Registry.TryGet(id, out asset);

    public static Template? GetTemplate(string id) => Registry.GetTemplate(id);

    public static AssetLoadRequest LoadAsync<T>(string id, int framesToLoad = 1)
        where T : class => Registry.LoadAsync<T>(id, framesToLoad);

    public static AssetPackageRequest OpenPackageAsync(string folderId, int framesToLoad = 1) => Registry.OpenPackageAsync(folderId, framesToLoad);

    public static void RegisterLoader<T>(string extension, Func<AssetSource, T?> loader)
        where T : class => Registry.RegisterLoader(extension, loader);
}
