/*
 * Opens the window, lets the sandbox build its scene, runs the loop and turns the figures gathered
 * into one result line. The window comes first, so a failure to open returns 1 before any scene
 * exists. Other runs that finish return 0, and the figures are read while window and scene are
 * still alive.
 */
using Velmora.App.Sandboxes;
using Velmora.Engine;
using Velmora.Engine.Raylib;

namespace Velmora.App.Hosting;

/// <summary>
/// Runs a scene in the desktop window. A timed run (--frames / --seconds) prints the result line with
/// the window's figures: draw calls, frame times, batch rebuilds.
/// </summary>
public static class WindowRunner
{
    public static int Run(AppOptions options, ISandbox sandbox, IKeyValueStore? store, TextWriter output, TextWriter error)
    {
        WindowHost host;
        try
        {
            host = WindowHost.Open(new WindowOptions
            {
                Frames = options.Frames,
                Seconds = options.Seconds,
                ScreenshotPath = options.ScreenshotPath,
            });
        }
        catch (WindowUnavailableException exception)
        {
            error.WriteLine($"velmora: {exception.Message}");
            return 1;
        }

        // The scene is declared inside this block, so it is disposed before the window, on the
        // early return too.
        using (host)
        {
            host.Renderer.UseBatching = !options.Unbatched;
            using var scene = new Scene(options.Seed) { Store = store };
            var loop = new GameLoop(scene);
            sandbox.Build(new SandboxContext(scene, loop, headless: false, options.Autoplay));
            host.Run(loop);
            // Saved ahead of the untimed return, so both kinds of run store their data.
            store?.Save();

            if (options.Frames is null && options.Seconds is null)
            {
                return 0;
            }

            var result = RunResult.FromLoop(scene);
            var stats = host.Renderer.Stats;
            result["draw_calls"] = stats.DrawCalls;
            result["draw_calls_max"] = stats.PeakDrawCalls;
            result["vertices"] = stats.Vertices;
            result["batched"] = host.Renderer.UseBatching;
            result["batch_rebuilds"] = stats.TotalBatchRebuilds;
            result["frame_ms_median"] = Math.Round(Percentile(host.FrameMilliseconds, 0.5), 3);
            result["frame_ms_p95"] = Math.Round(Percentile(host.FrameMilliseconds, 0.95), 3);
            RunResult.AddMeter(result, loop.Meter, drawn: true);
            // Added last, so a key the sandbox sets again replaces the figure above.
            sandbox.AddResults(result);
            output.WriteLine(RunResult.Format(result));
            return 0;
        }
    }

    private static double Percentile(IReadOnlyList<float> values, double fraction)
    {
        // Without this, an empty list would give index -1 below.
        if (values.Count == 0)
        {
            return 0;
        }

        var sorted = values.Order().ToArray();
        // Picks a recorded value without interpolating: of 10 values, 0.5 takes index 5 and 0.95
        // takes index 9. The cap keeps a fraction of 1 inside the array.
        return sorted[(int)Math.Min(sorted.Length - 1, Math.Floor(fraction * sorted.Length))];
    }
}
