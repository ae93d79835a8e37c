/*
 * Checks the two-step in-app review flow: a request yields review info, and that info is then
 * handed to a launch which shows the dialog. Both steps return an operation that finishes in a
 * later hub tick, so tests advance the rig's clock before reading its error or result. Failures
 * come from the settings, from scripted faults or from being offline, and show up as error codes
 * on the operation.
 */
using Fletch.Services.Review;

namespace Fletch.Services.Tests.Review;

public sealed class InAppReviewServiceTests
{
    [Fact]
    public void Request_then_launch_both_complete_after_their_delays()
    {
        using var rig = new ServiceTestRig(s =>
        {
            s.Review.RequestDelaySeconds = 0.5;
            s.Review.LaunchDelaySeconds = 2;
        });
        var review = rig.Hub.Review;

        var request = review.RequestReviewFlow();
        // The checks bracket the delays: 0.45 s and 0.55 s around the 0.5 s request, then 1.9 s
        // and 2.1 s around the 2 s launch. The dialog is up from the launch call until the launch
        // completes.
        rig.Advance(0.45);
        Assert.False(request.IsDone);
        rig.Advance(0.1);
        Assert.True(request.IsDone);
        Assert.Equal(ReviewErrorCode.NoError, request.Error);
        Assert.NotNull(request.Result);

        var launch = review.LaunchReviewFlow(request.Result);
        Assert.True(review.IsReviewDialogShowing);
        rig.Advance(1.9);
        Assert.False(launch.IsDone);
        rig.Advance(0.2);
        Assert.True(launch.IsDone);
        Assert.Equal(ReviewErrorCode.NoError, launch.Error);
        Assert.False(review.IsReviewDialogShowing);
        Assert.Equal(1, review.CompletedReviewCount);
    }

    [Theory]
    [InlineData(ReviewErrorCode.StoreNotFound)]
    [InlineData(ReviewErrorCode.ErrorRequestingFlow)]
    public void Request_error_from_the_settings_or_a_script_comes_without_review_info(ReviewErrorCode code)
    {
        // An error in the settings fails the request without any scripting, and the operation is
        // still completed, with no review info to launch.
        using var fromSettings = new ServiceTestRig(s => s.Review.RequestError = code);
        var first = fromSettings.Hub.Review.RequestReviewFlow();
        fromSettings.Advance(1);
        Assert.Equal(code, first.Error);
        Assert.Null(first.Result);

        using var scripted = new ServiceTestRig();
        scripted.Hub.Faults.FailReviewRequest(code);
        var failed = scripted.Hub.Review.RequestReviewFlow();
        // A scripted failure is used up by one request. The second, made before either has
        // finished, goes through normally.
        var next = scripted.Hub.Review.RequestReviewFlow();
        scripted.Advance(1);
        Assert.Equal(code, failed.Error);
        Assert.Equal(ReviewErrorCode.NoError, next.Error);
    }

    [Fact]
    public void Request_fails_with_a_network_error_while_offline()
    {
        using var rig = new ServiceTestRig();
        rig.Hub.Faults.Offline = true;
        var request = rig.Hub.Review.RequestReviewFlow();
        rig.Advance(1);
        Assert.Equal(ReviewErrorCode.NetworkError, request.Error);
    }

    /// <summary>
    /// Review info is good for a single launch. Using it again, or passing null, does not throw: it
    /// returns an operation that ends with InvalidRequest.
    /// </summary>
    [Fact]
    public void Review_info_launches_once_and_a_missing_one_is_an_invalid_request()
    {
        using var rig = new ServiceTestRig();
        var request = rig.Hub.Review.RequestReviewFlow();
        rig.Advance(1);
        var first = rig.Hub.Review.LaunchReviewFlow(request.Result);
        var again = rig.Hub.Review.LaunchReviewFlow(request.Result);
        var none = rig.Hub.Review.LaunchReviewFlow(null);
        rig.Advance(5);

        Assert.Equal(ReviewErrorCode.NoError, first.Error);
        Assert.Equal(ReviewErrorCode.InvalidRequest, again.Error);
        Assert.Equal(ReviewErrorCode.InvalidRequest, none.Error);
    }

    [Fact]
    public void Launch_error_is_reported_without_showing_the_dialog()
    {
        using var rig = new ServiceTestRig();
        rig.Hub.Faults.FailReviewLaunch(ReviewErrorCode.ErrorLaunchingFlow);
        var request = rig.Hub.Review.RequestReviewFlow();
        rig.Advance(1);
        ReviewOperation? completed = null;
        var launch = rig.Hub.Review.LaunchReviewFlow(request.Result);
        // Subscribing after the call is in time, because even a launch that fails at once reports
        // its end in a later tick and not inside LaunchReviewFlow.
        launch.Completed += op => completed = op;

        Assert.False(rig.Hub.Review.IsReviewDialogShowing);
        Assert.False(launch.IsDone);
        // One more tick at the same time is enough, so the failure comes without the launch delay.
        // The handler gets the very operation that was returned, and the failed launch is not
        // counted as a completed review.
        rig.Frame0();
        Assert.Same(launch, completed);
        Assert.Equal(ReviewErrorCode.ErrorLaunchingFlow, launch.Error);
        Assert.Equal(0, rig.Hub.Review.CompletedReviewCount);
    }
}
