namespace Fletch.Engine.Content;

/// <summary>
/// An asynchronous content request. It finishes a given number of frames after it was made (before the components'
/// frame hooks of that frame), so code that polls it behaves as it would with real background loading.
/// </summary>
public abstract class ContentRequest
{
    private protected ContentRequest(int framesToLoad) => FramesToLoad = Math.Max(1, framesToLoad);

    public bool IsDone { get; private set; }

    /// <summary>0 while waiting, 1 when done.</summary>
    public float Progress { get; private set; }

    /// <summary>Raised once, when the request is done.</summary>
    public event Action<ContentRequest>? Completed;

    internal int FramesToLoad { get; }

    internal int FramesWaited { get; set; }

    internal void Finish()
    {
        Load();
        Progress = 1f;
        IsDone = true;
        Completed?.Invoke(this);
    }

    internal void Advance() => Progress = Math.Min(0.9f, 0.9f * FramesWaited / FramesToLoad);

    private protected abstract void Load();
}
