using System.Collections;
using Velmora.Engine;

namespace Tavrik;

/// <summary>
/// Asks the store for its in-app review: request a flow, launch it, and end. Errors are logged and end
/// the routine quietly; nobody learns whether the player rated.
/// </summary>
public static class StoreReview
{
    public static IEnumerator CoRequestReview() => CoRequestReview(null);

    public static IEnumerator CoRequestReview(Action? onComplete)
    {
        yield return CoReview();
        onComplete?.Invoke();
    }

    /// <summary>Runs the review on <paramref name="routineRunner"/>'s sequences.</summary>
    public static Sequence RequestReview(Component routineRunner, Action? onComplete) =>
        routineRunner.StartSequence(CoRequestReview(onComplete));

    private static IEnumerator CoReview()
    {
        var manager = Scene.Current.Service<PlatformState>().Review;
        var request = manager.RequestReviewFlow();
        yield return request;
        Log.Message("CoAndroidReview: RequestReviewFlow()");
        if (request.Error != ReviewErrorCode.NoError || request.Result is null)
        {
            Log.Error("RequestReviewFlow Error: " + request.Error);
            yield break;
        }

        var launch = manager.LaunchReviewFlow(request.Result);
        yield return launch;
        Log.Message("CoAndroidReview: LauncheReviewFlow()");
        if (launch.Error != ReviewErrorCode.NoError)
        {
            Log.Error("LaunchReviewFlow Error: " + launch.Error);
        }

        Log.Message("CoAndroidReview end : " + launch.Error);
    }
}
