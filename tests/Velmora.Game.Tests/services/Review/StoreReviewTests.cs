/*
 * Runs `StoreReview.RequestReview` against a local review service that can be told to fail at
 * either step. The review is a sequence on a component: it requests a flow, launches it and then
 * calls back. The tests compare the log lines, the number of calls and the completion callback for
 * success and for both failures.
 */
using Tavrik;
using Velmora.Engine;
using Velmora.Game.Tests.Foundation;

namespace Velmora.Game.Tests.Services.Review;

public sealed class StoreReviewTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly LocalReviewService _store = new();

    public StoreReviewTests() => _host.Scene.Service<PlatformState>().Review = _store;

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// A failed request stops before the launch and logs no end line. A failed launch still counts
    /// as a launch and logs both the error and the end line.
    /// </summary>
    public static TheoryData<bool, bool, int, string[]> Flows => new()
    {
        { false, false, 1, ["CoAndroidReview: RequestReviewFlow()", "CoAndroidReview: LauncheReviewFlow()", "CoAndroidReview end : NoError"] },
        { true, false, 0, ["CoAndroidReview: RequestReviewFlow()", "RequestReviewFlow Error: RequestFailed"] },
        { false, true, 1, ["CoAndroidReview: RequestReviewFlow()", "CoAndroidReview: LauncheReviewFlow()", "LaunchReviewFlow Error: LaunchFailed", "CoAndroidReview end : LaunchFailed"] },
    };

    [Theory]
    [MemberData(nameof(Flows))]
    public void A_review_requests_a_flow_launches_it_and_ends_quietly_on_errors(bool failRequest, bool failLaunch, int launches, string[] lines)
    {
        using var log = new LogCapture();
        _store.FailRequests = failRequest;
        _store.FailLaunches = failLaunch;
        var completed = 0;
        var runner = new GameObject("Runner").AddComponent<Runner>();

        var review = StoreReview.RequestReview(runner, () => completed++);
        _host.RunFrames(3);

        Assert.False(review.IsRunning);
        // The callback runs once on failure too, so a caller waiting for it is not left hanging.
        Assert.Equal(1, completed);
        Assert.Equal(1, _store.Requests);
        Assert.Equal(launches, _store.Launches);
        // The local service writes lines of its own that also contain `Review`; they are dropped
        // so that only those of the review routine are compared.
        Assert.Equal(lines, log.Lines.Where(l => l.Message.Contains("Review")).Where(l => !l.Message.StartsWith("[LocalReviewService]")).Select(l => l.Message));
        Assert.All(log.Lines.Where(l => l.Message.Contains(" Error: ")), l => Assert.Equal(LogLevel.Error, l.Level));
    }

    private sealed class Runner : Component
    {
    }
}
