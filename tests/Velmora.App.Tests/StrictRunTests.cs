/*
 * Runs a scene whose component throws in every Update, with and without strict mode, and checks
 * the exit code, the result line and the error text. Keep collects the stack traces from the log
 * while the scene runs. A second test checks how RunResult.Format writes numbers that JSON has no
 * form for.
 */
using System.Text.Json;
using Velmora.App.Hosting;
using Velmora.App.Sandboxes;
using Velmora.Engine;

namespace Velmora.App.Tests;

/// <summary>Exceptions the loop's guards catch are counted, fail a --strict run, and never cost the result line.</summary>
public sealed class StrictRunTests
{
    /// <summary>
    /// The component throws once a frame. Without strict, all 10 frames run and give 10 exceptions
    /// with exit code 0; with strict, the first exception ends the run at frame 1.
    /// </summary>
    [Theory]
    [InlineData(false, 0, 10, 10)]
    [InlineData(true, AppOptions.StrictFailure, 1, 1)]
    public void Caught_exceptions_are_counted_and_strict_stops_at_the_first(bool strict, int exitCode, int frames, int exceptions)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var stackTraces = new List<string>();
        void Keep(LogEntry entry)
        {
            if (entry.Level == LogLevel.Exception)
            {
                stackTraces.Add(entry.StackTrace);
            }
        }

        Log.Quiet = true;
        Log.Received += Keep;
        int code;
        try
        {
            code = SceneRunner.RunHeadless(new AppOptions { Headless = true, Frames = 10, Strict = strict }, new ThrowingScene(), null, output, error);
        }
        finally
        {
            // Log.Received is static, so a handler left behind would go on collecting entries from
            // later tests.
            Log.Received -= Keep;
        }

        Assert.Equal(exitCode, code);
        using var result = JsonDocument.Parse(output.ToString().Trim()[RunResult.Prefix.Length..]);
        Assert.Equal(frames, result.RootElement.GetProperty("frames").GetInt32());
        Assert.Equal(exceptions, result.RootElement.GetProperty("exceptions").GetInt32());
        // The trace must name the method that threw, or the log would not lead to the faulty
        // component.
        Assert.All(stackTraces, trace => Assert.Contains("Thrower.Update", trace));
        if (strict)
        {
            Assert.Contains("velmora: --strict: the run stopped at frame 1 on a caught exception: InvalidOperationException: every frame", error.ToString());
        }
    }

    [Fact]
    public void A_figure_that_is_not_finite_is_written_as_null()
    {
        // JSON has no NaN or infinity, so these become null, also inside a list, and the line
        // still parses.
        var line = RunResult.Format(new Dictionary<string, object?> { ["nan"] = double.NaN, ["inf"] = float.PositiveInfinity, ["one"] = 1.5, ["list"] = new[] { float.NegativeInfinity } });

        Assert.Equal("""result: {"nan":null,"inf":null,"one":1.5,"list":[null]}""", line);
    }

    private sealed class ThrowingScene : ISandbox
    {
        public string Name => "throwing";

        public void Build(SandboxContext context) => new GameObject("Thrower").AddComponent<Thrower>();

        public void AddResults(IDictionary<string, object?> result)
        {
        }
    }

    private sealed class Thrower : Component
    {
        protected override void Update() => throw new InvalidOperationException("every frame");
    }
}
