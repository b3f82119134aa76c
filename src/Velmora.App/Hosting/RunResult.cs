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

    public static string Format(IDictionary<string, object?> result) => Prefix + JsonSerializer.Serialize(result, Options);
}
