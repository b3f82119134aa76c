namespace Velmora.Engine;

/// <summary>Why a review step failed; <see cref="NoError"/> when it did not.</summary>
public enum ReviewErrorCode
{
    NoError,
    ServiceUnavailable,
    RequestFailed,
    LaunchFailed,
}

/// <summary>What the store hands back for one review flow; launching needs it.</summary>
public sealed record ReviewInfo(string FlowId);

/// <summary>A review step in progress: yield it in a sequence to wait for it.</summary>
public sealed class ReviewOperation<T> : IYieldInstruction
{
    public bool IsDone { get; private set; }
    public ReviewErrorCode Error { get; private set; }
    public T? Result { get; private set; }

    bool IYieldInstruction.KeepWaiting => !IsDone;

    public void Complete(T? result, ReviewErrorCode error)
    {
        Result = result;
        Error = error;
        IsDone = true;
    }
}

/// <summary>
/// The store's in-app review: request a flow, then launch it. The store decides whether the player
/// sees a rating card; the app is never told whether the player rated.
/// </summary>
public interface IReviewService
{
    ReviewOperation<ReviewInfo> RequestReviewFlow();

    ReviewOperation<bool> LaunchReviewFlow(ReviewInfo info);
}
