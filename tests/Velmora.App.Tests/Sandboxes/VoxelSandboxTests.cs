/*
 * Runs the voxel sandbox headless, once left alone and once under autoplay fire, and reads the
 * figures from the JSON on the last output line. The calm run sets the baseline: its chunk total
 * is what the damage in the second run is measured against.
 */
using System.Globalization;
using System.Text.Json;
using Velmora.App.Hosting;
using Velmora.App.Sandboxes;
using Velmora.Engine;

namespace Velmora.App.Tests.Sandboxes;

public class VoxelSandboxTests
{
    private static JsonElement Run(float seconds, bool autoplay)
    {
        Log.Quiet = true;
        // The spread adds --autoplay as one more argument or adds nothing, so the calm run sees no
        // trace of the flag.
        string[] args = ["--headless", "--scene", "voxel", "--seconds", seconds.ToString(CultureInfo.InvariantCulture), .. autoplay ? new[] { "--autoplay" } : []];
        var options = AppOptions.Parse(args, out _)!;
        var output = new StringWriter();
        SceneRunner.RunHeadless(options, SandboxCatalog.Create("voxel")!, store: null, output);
        var line = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Last();
        return JsonDocument.Parse(line[RunResult.Prefix.Length..]).RootElement;
    }

    [Fact]
    public void Left_alone_every_body_stands_and_under_fire_they_break_apart_and_die()
    {
        var calm = Run(1f, autoplay: false);
        var fired = Run(12f, autoplay: true);

        var total = calm.GetProperty("chunks_total").GetInt32();
        Assert.True(total >= 1000, $"{total} chunks");
        Assert.Equal(0, calm.GetProperty("chunks_destroyed").GetInt32());
        // The lowest rate of any body is still exactly 1, so no body lost a voxel just by
        // standing.
        Assert.Equal(1.0, calm.GetProperty("voxels_alive_rate_min").GetDouble());

        // The total counts chunks as built, so destruction must not lower it.
        Assert.Equal(total, fired.GetProperty("chunks_total").GetInt32());
        Assert.True(fired.GetProperty("bullets_fired").GetInt32() > 20);
        Assert.True(fired.GetProperty("chunks_destroyed").GetInt32() > total / 2);
        Assert.True(fired.GetProperty("bones_destroyed").GetInt32() >= 1);
        Assert.True(fired.GetProperty("bodies_dead").GetInt32() >= 1);
        Assert.True(fired.GetProperty("voxels_alive_rate_min").GetDouble() <= 0.2);
        Assert.True(fired.GetProperty("step_ms_median").GetDouble() > 0.0);
    }
}
