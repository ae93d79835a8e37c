using Fletch.Engine;
using Fletch.Engine.Hosting;

namespace Fletch.Scripting;

/// <summary>Finds scene objects by path ("Root/Child/Grandchild") for scripts and tools.</summary>
internal static class SceneQueries
{
    /// <summary>The live object at <paramref name="path"/> in the active scene or among the kept objects, or null.</summary>
    public static SceneObject? FindObject(EngineRuntime runtime, string path)
    {
        var separator = path.IndexOf('/', StringComparison.Ordinal);
        var rootName = separator < 0 ? path : path[..separator];
        var rest = separator < 0 ? null : path[(separator + 1)..];
        foreach (var scene in new[] { runtime.Scenes.ActiveScene, runtime.Scenes.Persistent })
        {
            foreach (var root in scene.RootObjects)
            {
                if (root.IsDestroyed || root.Name != rootName)
                {
                    continue;
                }

                var found = rest is null ? root.Transform : root.Transform.Find(rest);
                if (found is not null && !found.SceneObject.IsDestroyed)
                {
                    return found.SceneObject;
                }
            }
        }

        return null;
    }

    public static List<Component> Components(SceneObject obj)
    {
        var components = new List<Component>();
        obj.GetComponents(components);
        return components;
    }
}
