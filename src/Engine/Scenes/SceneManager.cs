/*
 * Forwards each call to the scene system of whichever runtime is current at that moment and holds
 * no state itself. Event handlers therefore attach to that runtime's system, so removing one works
 * only while the same runtime is current.
 */
using Fletch.Engine.Hosting;
namespace Fletch.Engine.Scenes;

/// <summary>Static access to the current runtime's scenes.</summary>
public static class SceneManager
{
    private static SceneSystem System => EngineRuntime.Current.Scenes;

    public static Scene ActiveScene => System.ActiveScene;

    public static event Action<Scene, Scene>? ActiveSceneChanged
    {
        add => System.ActiveSceneChanged += value;
        remove => System.ActiveSceneChanged -= value;
    }

    public static void RegisterScene(int index, string name, Action<Scene> populate) => System.RegisterScene(index, name, populate);

    public static void LoadScene(int index) => System.LoadScene(index);

    public static SceneLoadOperation? LoadSceneAsync(int index) => System.LoadSceneAsync(index);

    public static void DontDestroyOnLoad(SceneObject obj) => System.DontDestroyOnLoad(obj);
}
