using System.Text.Json;
using Velmora.App.Hosting;
using Velmora.App.Sandboxes;
using Velmora.Engine;

namespace Velmora.App.Tests.Sandboxes;

public class FightersSandboxTests
{
    [Fact]
    public void Autoplay_makes_the_fighters_charge_swing_and_cut_each_other()
    {
        Log.Quiet = true;
        var options = AppOptions.Parse(["--headless", "--scene", "fighters", "--autoplay", "--seconds", "12"], out _)!;
        var output = new StringWriter();
        SceneRunner.RunHeadless(options, SandboxCatalog.Create("fighters")!, store: null, output);
        var line = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Last();
        var result = JsonDocument.Parse(line[RunResult.Prefix.Length..]).RootElement;

        Assert.Equal(2, result.GetProperty("fighters").GetInt32());
        // Both charge at least once; a fighter that dies early stops the charges.
        Assert.True(result.GetProperty("pushes").GetInt32() >= 2);
        Assert.True(result.GetProperty("hits").GetInt32() > 0);
        Assert.True(result.GetProperty("hit_effects").GetInt32() > 0);

        // Hit effects slow the whole game for a moment, so less game time passes than real time.
        Assert.InRange(result.GetProperty("hit_stops").GetInt32(), 1, result.GetProperty("hit_effects").GetInt32());
        Assert.True(result.GetProperty("game_time").GetDouble() < result.GetProperty("real_time").GetDouble() - 0.1);
        Assert.True(result.GetProperty("chunks_destroyed").GetInt32() > 0);
        Assert.True(result.GetProperty("step_ms_median").GetDouble() > 0.0);
    }
}
