namespace Fletch.Services.Review;

/// <summary>The ticket the first review step returns; it launches the review dialog once.</summary>
public sealed class ReviewInfo
{
    internal ReviewInfo()
    {
    }

    public bool IsUsed { get; internal set; }
}
