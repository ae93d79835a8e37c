namespace Fletch.Engine.Scenes;

/// <summary>
/// An asynchronous scene load. Loading advances over a few frames up to a progress of 0.9; while
/// <see cref="AllowSceneActivation"/> is false it waits there, otherwise the scene activates and progress reaches 1.
/// </summary>
public sealed class SceneLoadOperation
{
    internal SceneLoadOperation(int sceneIndex, int framesToLoad)
    {
        SceneIndex = sceneIndex;
        FramesToLoad = Math.Max(1, framesToLoad);
    }

    public int SceneIndex { get; }

    public float Progress { get; internal set; }

    public bool IsDone { get; internal set; }

    public bool AllowSceneActivation { get; set; } = true;

    /// <summary>Raised once the scene is active.</summary>
    public event Action<SceneLoadOperation>? Completed;

    internal int FramesToLoad { get; }

    internal int FramesLoaded { get; set; }

    internal void RaiseCompleted() => Completed?.Invoke(this);
}
