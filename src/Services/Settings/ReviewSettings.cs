using Fletch.Services.Review;

namespace Fletch.Services.Settings;

/// <summary>Settings of the simulated in-app review service: its timing and the answer each step gives.</summary>
public sealed class ReviewSettings
{
    public double RequestDelaySeconds { get; set; } = 0.5;

    /// <summary>How long the review dialog stays on screen before the launch step completes.</summary>
    public double LaunchDelaySeconds { get; set; } = 2.0;

    public ReviewErrorCode RequestError { get; set; } = ReviewErrorCode.NoError;

    public ReviewErrorCode LaunchError { get; set; } = ReviewErrorCode.NoError;
}
