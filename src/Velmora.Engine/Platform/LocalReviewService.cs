namespace Velmora.Engine;

/// <summary>
/// The desktop's review service: there is no store to rate in, so every flow is granted at once and
/// counted (the count is what a report or test reads), and the launch only logs that the store would
/// ask now. <see cref="FailRequests"/> / <see cref="FailLaunches"/> make the steps fail as a store can.
/// </summary>
public sealed class LocalReviewService : IReviewService
{
    private int _flows;

    public int Requests { get; private set; }

    public int Launches { get; private set; }

    public bool FailRequests { get; set; }

    public bool FailLaunches { get; set; }

    public ReviewOperation<ReviewInfo> RequestReviewFlow()
    {
        Requests++;
        var operation = new ReviewOperation<ReviewInfo>();
        if (FailRequests)
        {
            operation.Complete(null, ReviewErrorCode.RequestFailed);
        }
        else
        {
            operation.Complete(new ReviewInfo("local-" + (++_flows).ToString(System.Globalization.CultureInfo.InvariantCulture)), ReviewErrorCode.NoError);
        }

        return operation;
    }

    public ReviewOperation<bool> LaunchReviewFlow(ReviewInfo info)
    {
        Launches++;
        var operation = new ReviewOperation<bool>();
        if (FailLaunches)
        {
            operation.Complete(false, ReviewErrorCode.LaunchFailed);
            return operation;
        }

        Log.Message("[LocalReviewService] review flow {0}: a store would ask the player for a rating now", info.FlowId);
        operation.Complete(true, ReviewErrorCode.NoError);
        return operation;
    }
}
