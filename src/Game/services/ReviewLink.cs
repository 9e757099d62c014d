using System.Collections;
using Platform.Engine;

namespace Game.services;

/// <summary>
/// Where the rating buttons lead: the review dialog of this build (the local stand-in of the store's review). When
/// it cannot open, the player is told so on screen instead of a silent log line.
/// </summary>
public static class ReviewLink
{
    public const string CannotOpen = "Rating is not available right now. Please check your connection and try again.";

    public static IEnumerator Open(GameHost host)
    {
        var review = ServiceSdks.Of(host).Review;
        var request = review.RequestReviewFlow();
        yield return new WaitUntil(() => request.IsCompleted);
        var (info, error) = request.Result;
        if (error != Platform.Sdk.ReviewErrorCode.NoError || info == null)
        {
            Tell(host);
            yield break;
        }
        var launch = review.LaunchReviewFlow(info);
        yield return new WaitUntil(() => launch.IsCompleted);
        if (launch.Result != Platform.Sdk.ReviewErrorCode.NoError) Tell(host);
    }

    private static void Tell(GameHost host)
    {
        host.Log.Info("The review dialog could not be opened.");
        Component.FindObjectOfType<Game.settings.DesktopShortcuts>()?.Show(CannotOpen);
    }
}
