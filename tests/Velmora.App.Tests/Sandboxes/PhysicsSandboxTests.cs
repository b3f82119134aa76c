/*
 * Runs the physics sandbox headless through SceneRunner and reads the figures from the JSON on its
 * last output line. One run ends before the blast and one after it, and the test compares the two
 * states.
 */
using System.Text.Json;
using Velmora.App.Hosting;
using Velmora.App.Sandboxes;
using Velmora.Engine;

namespace Velmora.App.Tests.Sandboxes;

public class PhysicsSandboxTests
{
    private static JsonElement Run(float seconds)
    {
        Log.Quiet = true;
        // The invariant culture keeps 2.5 from being written as 2,5 on machines with a decimal
        // comma.
        var options = AppOptions.Parse(["--headless", "--scene", "physics", "--seconds", seconds.ToString(System.Globalization.CultureInfo.InvariantCulture)], out _)!;
        var output = new StringWriter();
        SceneRunner.RunHeadless(options, SandboxCatalog.Create("physics")!, store: null, output);
        var line = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Last();
        return JsonDocument.Parse(line[RunResult.Prefix.Length..]).RootElement;
    }

    [Fact]
    public void The_weak_joint_holds_until_the_blast_and_the_arm_stays_level()
    {
        // The sandbox gives its figures only at the end of a run, so seeing the joint both whole
        // and broken takes two runs.
        var before = Run(2.5f);
        var after = Run(5f);

        Assert.False(before.GetProperty("joint_broken").GetBoolean());
        Assert.Equal(12, before.GetProperty("resting_boxes").GetInt32());
        Assert.True(after.GetProperty("joint_broken").GetBoolean());
        Assert.True(after.GetProperty("drive_error_deg").GetDouble() < 3.0);
        // Equal enter and exit counts show that whatever entered the trigger also left it.
        Assert.Equal(5, after.GetProperty("trigger_enters").GetInt32());
        Assert.Equal(5, after.GetProperty("trigger_exits").GetInt32());
        Assert.Equal(after.GetProperty("physics_steps").GetInt32(), after.GetProperty("steps").GetInt32());
        Assert.Equal(12, after.GetProperty("total_boxes").GetInt32());
        Assert.True(after.GetProperty("step_ms_median").GetDouble() > 0.0);
    }
}
