/*
 * Keeps populate actions by build index and swaps the active scene, either at once through
 * LoadScene or through queued operations that AdvancePendingLoads steps. Both paths end in
 * Activate, which destroys the old scene's roots, runs the populate action and then makes the new
 * scene active. Objects moved into the persistent scene survive because only the active scene's
 * roots are destroyed.
 */
namespace Fletch.Engine.Scenes;

/// <summary>
/// Scenes by build index. A scene is described by a populate action that creates its objects; loading a scene
/// destroys the objects of the previous one except those kept with <see cref="DontDestroyOnLoad"/>.
/// </summary>
public sealed class SceneSystem
{
    private readonly Dictionary<int, (string Name, Action<Scene> Populate)> _registered = [];
    private readonly List<SceneLoadOperation> _pending = [];
    private readonly List<SceneObject> _rootsBuffer = [];
    private Scene? _populating;

    internal SceneSystem()
    {
        Persistent = new Scene(-1, "DontDestroyOnLoad") { IsLoaded = true };
        ActiveScene = new Scene(-2, "Untitled") { IsLoaded = true };
    }

    /// <summary>The scene new objects go to, and whose objects a scene load replaces.</summary>
    public Scene ActiveScene { get; private set; }

    /// <summary>Holds objects that survive scene loads.</summary>
    public Scene Persistent { get; }

    /// <summary>(previous, next) after a load makes a new scene active.</summary>
    public event Action<Scene, Scene>? ActiveSceneChanged;

    /// <summary>
    /// While a populate action runs, ActiveScene is still the old scene, so the scene being built
    /// takes precedence.
    /// </summary>
    internal Scene SceneForNewObjects => _populating ?? ActiveScene;

    public void RegisterScene(int index, string name, Action<Scene> populate)
    {
        ArgumentNullException.ThrowIfNull(populate);
        // Registering an index again replaces its entry; a pending load picks up the replacement,
        // since it reads the entry only on activation.
        _registered[index] = (name, populate);
    }

    public bool IsRegistered(int index) => _registered.ContainsKey(index);

    public void LoadScene(int index)
    {
        if (!_registered.TryGetValue(index, out var entry))
        {
            Log.Error($"Scene {index} is not registered.");
            return;
        }

        Activate(index, entry.Name, entry.Populate);
    }

    /// <summary>Starts an asynchronous load; the runtime advances it once per frame.</summary>
    public SceneLoadOperation? LoadSceneAsync(int index, int framesToLoad = 3)
    {
        if (!_registered.ContainsKey(index))
        {
            Log.Error($"Scene {index} is not registered.");
            return null;
        }

        var operation = new SceneLoadOperation(index, framesToLoad);
        _pending.Add(operation);
        return operation;
    }

    public void DontDestroyOnLoad(SceneObject obj)
    {
        // Passing a child keeps its whole hierarchy, because the topmost ancestor is what moves.
        var root = obj.Transform.Root.SceneObject;
        if (root.Scene == Persistent)
        {
            return;
        }

        // Must come before the scene is reassigned, while root.Scene still names the scene whose
        // root list holds it.
        root.Scene.RemoveRoot(root);
        SetSceneRecursive(root.Transform, Persistent);
        Persistent.AddRoot(root);
    }

    internal void AdvancePendingLoads()
    {
        for (var i = 0; i < _pending.Count; i++)
        {
            var operation = _pending[i];
            if (operation.FramesLoaded < operation.FramesToLoad)
            {
                operation.FramesLoaded++;
                // With 3 frames to load, three calls give 0.3, 0.6 and 0.9; the fourth is the
                // earliest that can activate the scene.
                operation.Progress = 0.9f * operation.FramesLoaded / operation.FramesToLoad;
                continue;
            }

            if (!operation.AllowSceneActivation)
            {
                continue;
            }

            // Removed before activation, so a populate action or handler can queue another load
            // while this one is no longer pending; stepping i back keeps the next entry from being
            // skipped.
            _pending.RemoveAt(i);
            i--;
            var entry = _registered[operation.SceneIndex];
            Activate(operation.SceneIndex, entry.Name, entry.Populate);
            operation.Progress = 1f;
            operation.IsDone = true;
            operation.RaiseCompleted();
        }
    }

    private void Activate(int index, string name, Action<Scene> populate)
    {
        var previous = ActiveScene;
        // Works on a copy, so the scene's own root list may change while its objects are
        // destroyed.
        previous.GetRootObjects(_rootsBuffer);
        foreach (var root in _rootsBuffer)
        {
            EngineObject.DestroyImmediate(root);
        }

        _rootsBuffer.Clear();
        previous.IsLoaded = false;

        var scene = new Scene(index, name);
        _populating = scene;
        try
        {
            populate(scene);
        }
        catch (Exception exception)
        {
            // A failure is only logged: the scene still becomes active with whatever was built
            // before the exception.
            Log.Error($"Scene '{name}' failed to build: {exception}");
        }
        finally
        {
            _populating = null;
        }

        scene.IsLoaded = true;
        ActiveScene = scene;
        ActiveSceneChanged?.Invoke(previous, scene);
    }

    private static void SetSceneRecursive(Transform transform, Scene scene)
    {
        transform.SceneObject.Scene = scene;
        for (var i = 0; i < transform.ChildCount; i++)
        {
            SetSceneRecursive(transform.GetChild(i), scene);
        }
    }
}
