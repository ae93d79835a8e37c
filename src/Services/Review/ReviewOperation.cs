namespace Fletch.Services.Review;

/// <summary>An asynchronous step of the review flow; poll <see cref="IsDone"/> across frames or wait for <see cref="Completed"/>.</summary>
public class ReviewOperation
{
    internal ReviewOperation()
    {
    }

    public bool IsDone { get; private set; }

    /// <summary>The step's result code; meaningful once <see cref="IsDone"/>.</summary>
    public ReviewErrorCode Error { get; private set; }

    public event Action<ReviewOperation>? Completed;

    internal void Complete(ReviewErrorCode error)
    {
        Error = error;
        IsDone = true;
        Completed?.Invoke(this);
    }
}
