/*
 * Drives the local review service through a request and a launch and checks when the launch ends.
 * By default it finishes at once with no card; with AsksThePlayer set, a card appears in the
 * host's scene and the launch stays open until a button is pressed.
 */
namespace Velmora.Engine.Tests.Platform;

public sealed class LocalReviewServiceTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Result is read straight away, so the request must already be complete when it returns.
    /// </summary>
    private static ReviewOperation<bool> Launch(LocalReviewService review) => review.LaunchReviewFlow(review.RequestReviewFlow().Result!);

    [Fact]
    public void Without_a_player_the_launch_ends_at_once_and_draws_nothing()
    {
        var review = new LocalReviewService();
        var launch = Launch(review);

        Assert.True(launch.IsDone);
        Assert.Null(review.NotNowButton);
        Assert.Null(_host.Scene.Find("ReviewCardCanvas"));
    }

    /// <summary>
    /// Star buttons count from 0, so index 3 logs 4 stars; -1 picks the not-now button.
    /// </summary>
    [Theory]
    [InlineData(3, "4 stars")]
    [InlineData(-1, "not now")]
    public void In_the_window_a_rating_card_waits_for_the_player_and_any_answer_closes_it(int star, string logged)
    {
        using var log = new LogCapture();
        var review = new LocalReviewService { AsksThePlayer = true };
        var launch = Launch(review);
        _host.RunFrames(3);
        Assert.False(launch.IsDone);
        Assert.NotNull(_host.Scene.Find("ReviewCardCanvas"));
        Assert.Equal(5, review.StarButtons.Count);

        (star >= 0 ? review.StarButtons[star] : review.NotNowButton!).OnClick.Invoke();
        _host.RunFrames(2);

        Assert.True(launch.IsDone);
        Assert.Equal((true, ReviewErrorCode.NoError), (launch.Result, launch.Error));
        Assert.Null(_host.Scene.Find("ReviewCardCanvas"));
        Assert.Null(review.NotNowButton);
        Assert.Contains(log.Entries, e => e.Message.EndsWith(logged, StringComparison.Ordinal));
    }
}
