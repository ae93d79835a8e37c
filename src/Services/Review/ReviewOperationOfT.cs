namespace Fletch.Services.Review;

/// <summary>A review step that also hands back a result when it succeeds.</summary>
public sealed class ReviewOperation<TResult> : ReviewOperation
    where TResult : class
{
    internal ReviewOperation()
    {
    }

    /// <summary>The result of a successful step; null while running or after an error.</summary>
    public TResult? Result { get; private set; }

    internal void Complete(ReviewErrorCode error, TResult? result)
    {
        Result = error == ReviewErrorCode.NoError ? result : null;
        Complete(error);
    }
}
