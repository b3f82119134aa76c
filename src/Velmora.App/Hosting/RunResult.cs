using System.Text.Json;
using Velmora.Engine;

namespace Velmora.App.Hosting;

/// <summary>The last line of a timed run: the loop's figures plus the scene's own, as one JSON object.</summary>
public static class RunResult
{
    public const string Prefix = "result: ";

    private static readonly JsonSerializerOptions Options = new()
    {
        WriteIndented = false,
        Converters = { new FiniteDoubleConverter(), new FiniteFloatConverter() },
    };

    public static Dictionary<string, object?> FromLoop(Scene scene) => new()
    {
        ["frames"] = scene.Clock.FrameCount,
        ["physics_steps"] = scene.Clock.FixedStepCount,
        ["game_time"] = Math.Round(scene.Clock.GameTime, 4),
        ["fixed_time"] = Math.Round(scene.Clock.FixedTime, 4),
        ["real_time"] = Math.Round(scene.Clock.RealTime, 4),
    };

    /// <summary>
    /// The loop's cost figures: garbage per frame (all of it, the drawing part, and the steady frames'
    /// when the scene marks them), gen-2 collections, wall time.
    /// </summary>
    public static void AddMeter(IDictionary<string, object?> result, LoopMeter meter, bool drawn)
    {
        result["alloc_bytes_per_frame_mean"] = Math.Round(meter.AllocatedBytesPerFrame, 1);
        if (meter.SteadyFrames > 0)
        {
            result["alloc_bytes_per_steady_frame_mean"] = Math.Round(meter.SteadyAllocatedBytesPerFrame, 1);
            result["steady_frames"] = meter.SteadyFrames;
        }

        if (drawn)
        {
            result["draw_alloc_bytes_per_frame_mean"] = Math.Round(meter.DrawAllocatedBytesPerFrame, 1);
        }

        result["gen2_collections"] = meter.Gen2Collections;
        result["wall_seconds"] = Math.Round(meter.WallSeconds, 3);
    }

    public static string Format(IDictionary<string, object?> result) => Prefix + JsonSerializer.Serialize(result, Options);
}
