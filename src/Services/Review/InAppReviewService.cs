using Fletch.Services.Network;
using Fletch.Services.Settings;

namespace Fletch.Services.Review;

/// <summary>
/// The simulated store review service, in two asynchronous steps: request review information, then launch the
/// review dialog with it. Each step answers with an error code from the settings or the scripted faults; the
/// request needs the network; a ticket launches once; while the dialog is up, <see cref="IsReviewDialogShowing"/>.
/// </summary>
public sealed class InAppReviewService(
    ReviewSettings settings,
    ServiceScheduler scheduler,
    ServiceFaults faults,
    ReachabilityService network,
    ServiceLog log)
{
    public bool IsReviewDialogShowing { get; private set; }

    /// <summary>Number of review dialogs that were shown to the end.</summary>
    public int CompletedReviewCount { get; private set; }

    public ReviewOperation<ReviewInfo> RequestReviewFlow()
    {
        var operation = new ReviewOperation<ReviewInfo>();
        scheduler.Schedule(settings.RequestDelaySeconds, () =>
        {
            var error = faults.ReviewRequests.TryTake(out var scripted) ? scripted
                : settings.RequestError != ReviewErrorCode.NoError ? settings.RequestError
                : !network.IsReachable ? ReviewErrorCode.NetworkError
                : ReviewErrorCode.NoError;
            if (error != ReviewErrorCode.NoError)
            {
                log.Warning($"Review service: request failed: {error}");
            }

            operation.Complete(error, error == ReviewErrorCode.NoError ? new ReviewInfo() : null);
        });
        return operation;
    }

    public ReviewOperation LaunchReviewFlow(ReviewInfo? reviewInfo)
    {
        var operation = new ReviewOperation();
        var error = reviewInfo is null || reviewInfo.IsUsed ? ReviewErrorCode.InvalidRequest
            : IsReviewDialogShowing ? ReviewErrorCode.ErrorLaunchingFlow
            : faults.ReviewLaunches.TryTake(out var scripted) ? scripted
            : settings.LaunchError;

        if (error != ReviewErrorCode.NoError)
        {
            log.Warning($"Review service: launch failed: {error}");
            scheduler.Schedule(0, () => operation.Complete(error));
            return operation;
        }

        reviewInfo!.IsUsed = true;
        IsReviewDialogShowing = true;
        scheduler.Schedule(settings.LaunchDelaySeconds, () =>
        {
            IsReviewDialogShowing = false;
            CompletedReviewCount++;
            operation.Complete(ReviewErrorCode.NoError);
        });
        return operation;
    }
}
