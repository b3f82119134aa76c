namespace Velmora.Engine;

/// <summary>
/// The desktop's review service: there is no store to rate in, so every flow is granted at once and
/// counted (the count is what a report or test reads). Where a player can answer
/// (<see cref="AsksThePlayer"/>, the window) the launch shows a rating card and ends when it is closed;
/// otherwise it only logs that the store would ask now. <see cref="FailRequests"/> /
/// <see cref="FailLaunches"/> make the steps fail as a store can.
/// </summary>
public sealed class LocalReviewService : IReviewService
{
    private int _flows;

    public int Requests { get; private set; }

    public int Launches { get; private set; }

    public bool FailRequests { get; set; }

    public bool FailLaunches { get; set; }

    /// <summary>A player is there to answer a rating card (the window); headless runs leave it off.</summary>
    public bool AsksThePlayer { get; set; }

    /// <summary>The rating card's "NOT NOW" while a card is up, for scripted players.</summary>
    public Button? NotNowButton => _card?.NotNow;

    /// <summary>The card's star buttons while a card is up.</summary>
    public IReadOnlyList<Button> StarButtons => _card?.Stars ?? [];

    private ReviewCard? _card;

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

        if (!AsksThePlayer || _card is not null)
        {
            Log.Message("[LocalReviewService] review flow {0}: a store would ask the player for a rating now", info.FlowId);
            operation.Complete(true, ReviewErrorCode.NoError);
            return operation;
        }

        _card = new ReviewCard(stars =>
        {
            // As in a store, the app is not told the answer; the log keeps it for whoever plays.
            Log.Message("[LocalReviewService] review flow {0}: {1}", info.FlowId, stars > 0 ? stars + " stars" : "not now");
            _card?.Destroy();
            _card = null;
            operation.Complete(true, ReviewErrorCode.NoError);
        });
        return operation;
    }
}
