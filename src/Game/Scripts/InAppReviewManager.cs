using Tofu.Engine;
using Tofu.Platform;
using Tofu.Toolkit;

namespace Tofu.Game;

/// <summary>Asks the store for its review card: first a review flow, then the card itself.</summary>
public sealed class InAppReviewManager : SingletonBehaviour<InAppReviewManager>
{
    // ---- run time ----
    IReviewManager? reviewManager;

    /// <summary>Shows the store's review card; an error of either step is logged and ends the request.</summary>
    public void RequestReview()
    {
        var activity = AndroidPlayer.CurrentActivity;
        if (activity is null) return;
        var service = reviewManager ??= activity.CreateReviewManager();
        service.RequestReviewFlow((info, error) =>
        {
            if (error is not null || info is null)
            {
                Debug.LogError("InAppReviewManager: " + (error ?? "NO_REVIEW_INFO"));
                return;
            }
            service.LaunchReviewFlow(info, launchError =>
            {
                if (launchError is not null) Debug.LogError("InAppReviewManager: " + launchError);
            });
        });
    }
}
