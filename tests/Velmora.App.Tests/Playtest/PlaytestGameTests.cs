using Velmora.App.Playtest;

namespace Velmora.App.Tests.Playtest;

public class PlaytestGameTests
{
    [Fact]
    public void A_level_that_runs_out_of_time_is_left_unfinished_and_the_run_goes_on_to_the_next()
    {
        // Far too little time for any fight to be decided.
        var run = PlaytestGame.Play(run: 4, seed: 9, levels: 2, levelRealSecondsLimit: 1f);

        Assert.Equal((4, 9), (run.Run, run.Seed));
        Assert.Equal([(1, "Level1"), (2, "Level2")], run.Levels.Select(l => (l.Level, l.Name)));
        Assert.All(run.Levels, l =>
        {
            Assert.Equal(LevelRun.Unfinished, l.Result);
            // A second of real time, to the frame and physics step.
            Assert.InRange(l.Seconds, 0.9d, 1.1d);
        });
    }
}
