using Velmora.App.Sandboxes;
using Velmora.Engine;

namespace Velmora.App.Hosting;

/// <summary>Builds the chosen scene in a host, runs it, stores what it wrote and prints the result line of a timed run.</summary>
public static class SceneRunner
{
    /// <summary>The headless run of a scene, as tests and tools start one in-process.</summary>
    public static int RunHeadless(AppOptions options, ISandbox scene, IKeyValueStore? store, TextWriter output, TextWriter? error = null)
    {
        using var host = new HeadlessRunHost(options.Seed, store);
        return Run(options, scene, host, store, output, error ?? TextWriter.Null);
    }

    /// <summary>
    /// Runs the scene and returns the exit code: 0, or <see cref="AppOptions.StrictFailure"/> when
    /// --strict stopped the run at the first exception the loop's guards caught. Every caught exception
    /// is counted for the result line, so a run full of them cannot pass for a clean one.
    /// </summary>
    public static int Run(AppOptions options, ISandbox scene, IRunHost host, IKeyValueStore? store, TextWriter output, TextWriter error)
    {
        var caught = 0;
        string? firstCaught = null;
        void Count(LogEntry entry)
        {
            if (entry.Level == LogLevel.Exception)
            {
                caught++;
                firstCaught ??= entry.Message;
            }
        }

        Log.Received += Count;
        try
        {
            PlatformOptions.Apply(options, host.Scene, host.Headless);
            scene.Build(new SandboxContext(host.Scene, host.Loop, host.Headless, options.Autoplay, options));
            host.Run(options, () => scene.IsFinished || (options.Strict && caught > 0));
        }
        finally
        {
            Log.Received -= Count;
        }

        // Closing a store drops what was not saved: a finished run keeps what it wrote.
        store?.Save();
        if (options.IsTimed)
        {
            var result = RunResult.FromLoop(host.Scene);
            RunResult.AddMeter(result, host.Loop.Meter, drawn: !host.Headless);
            host.AddResults(result);
            scene.AddResults(result);
            result["exceptions"] = caught;
            output.WriteLine(RunResult.Format(result));
        }

        if (options.Strict && firstCaught is not null)
        {
            error.WriteLine($"velmora: --strict: the run stopped at frame {host.Scene.Clock.FrameCount} on a caught exception: {firstCaught}");
            return AppOptions.StrictFailure;
        }

        return 0;
    }
}
