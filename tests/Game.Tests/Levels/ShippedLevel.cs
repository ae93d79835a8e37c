using System.Numerics;
using Assets.Scripts.Game;
using Fletch.Engine;
using Fletch.Engine.Content;
using Fletch.Engine.Hosting;
using Fletch.Game.Tests.Gameplay;

namespace Fletch.Game.Tests.Levels;

/// <summary>
/// A shipped level template as the engine builds it (includes of the shared gameplay templates expanded), placed in a
/// fresh runtime without running a frame: the objects a level was designed with, where the designer put them.
/// </summary>
internal sealed class ShippedLevel
{
    private ShippedLevel(string id, SceneObject root, int problemCount)
    {
        Id = id;
        Root = root;
        ProblemCount = problemCount;
    }

    public string Id { get; }

    public SceneObject Root { get; }

    /// <summary>Content problems reported while reading the template.</summary>
    public int ProblemCount { get; }

    public static ShippedLevel Load(string id)
    {
        EngineRuntime.Create(new EngineOptions { ContentDirectory = ShotRig.ContentFolder, DataDirectory = Path.GetTempPath() });
        Template template = Resources.GetTemplate(id) ?? throw new InvalidOperationException($"{id} does not load");
        return new ShippedLevel(id, template.Instantiate(), template.ProblemCount);
    }

    public List<T> All<T>()
        where T : class
    {
        var results = new List<T>();
        Root.GetComponentsInChildren(results, includeInactive: true);
        return results;
    }

    public IEnumerable<SceneObject> Descendants() => Descend(Root.Transform).Skip(1);

    public LevelSolution Solution => Root.GetComponent<LevelSolution>() ?? throw new InvalidOperationException($"{Id} has no solution");

    public static Vector2 Position(Component component) => new(component.Transform.Position.X, component.Transform.Position.Y);

    private static IEnumerable<SceneObject> Descend(Transform transform)
    {
        yield return transform.SceneObject;
        for (int i = 0; i < transform.ChildCount; i++)
        {
            foreach (SceneObject child in Descend(transform.GetChild(i)))
            {
                yield return child;
            }
        }
    }
}
