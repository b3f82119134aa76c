/*
 * Checks how ProbabilityPicker turns a draw into a weighted entry, and what happens when the draw
 * lies beyond the weights. SampleAt is given fixed draws to pin the boundaries, while Sample is
 * run many times in a seeded host to check the proportions.
 */
using Utilities;
using Velmora.Engine;

namespace Velmora.Game.Tests.Foundation.Collections;

public class ProbabilityPickerTests
{
    private static ProbabilityPicker<string> Picker(params float[] percentages) =>
        new(percentages.Select((p, i) => new ProbabilityPicker<string>.ProbabilityPair($"p{i}", p)).ToList());

    [Theory]
    [InlineData(0f, "p0")]
    [InlineData(29.9f, "p0")]
    [InlineData(30f, "p1")] // the running sum itself already belongs to the next pair
    [InlineData(99.9f, "p1")]
    public void A_draw_picks_the_first_pair_whose_running_sum_exceeds_it(float draw, string expected)
    {
        // The running sums are 30 and 100, so 29.9 is below the first sum while 30 is not and
        // falls to p1.
        Assert.Equal(expected, Picker(30f, 70f).SampleAt(draw));
    }

    [Theory]
    [InlineData(60f, 30f, 20f)]
    [InlineData(100f, 30f, 70f)] // a draw of exactly 100 is past every pair
    public void A_draw_past_the_sum_of_the_weights_warns_and_gives_nothing(float draw, float first, float second)
    {
        using var log = new Foundation.LogCapture();

        Assert.Null(Picker(first, second).SampleAt(draw));

        var line = Assert.Single(log.Lines);
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.Equal("[ProbabilityPicker] invalid probabilites", line.Message);
    }

    [Fact]
    public void Sample_draws_from_the_scene_random_in_proportion_to_the_weights()
    {
        using var host = new HeadlessHost(seed: 1);
        var picker = Picker(25f, 75f);

        var firsts = Enumerable.Range(0, 4000).Count(_ => picker.Sample() == "p0");

        // A weight of 25 in 100 predicts 1000 of 4000 draws, and the range allows 150 either way.
        Assert.InRange(firsts, 850, 1150);
    }
}
