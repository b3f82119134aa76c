using Velmora.App.Sandboxes;
using Velmora.Engine;

namespace Velmora.App.Hosting;

/// <summary>Builds the chosen scene in a host, runs it, stores what it wrote and prints the result line of a timed run.</summary>
public static class SceneRunner
{
    /// <summary>The headless run of a scene, as tests and tools start one in-process.</summary>
    public static int RunHeadless(AppOptions options, ISandbox scene, IKeyValueStore? store, TextWriter output)
    {
        using var host = new HeadlessRunHost(options.Seed, store);
        return Run(options, scene, host, store, output);
    }

    public static int Run(AppOptions options, ISandbox scene, IRunHost host, IKeyValueStore? store, TextWriter output)
    {
        PlatformOptions.Apply(options, host.Scene, host.Headless);
        scene.Build(new SandboxContext(host.Scene, host.Loop, host.Headless, options.Autoplay, options));
        host.Run(options, () => scene.IsFinished);

        // Closing a store drops what was not saved: a finished run keeps what it wrote.
        store?.Save();
        if (!options.IsTimed)
        {
            return 0;
        }

        var result = RunResult.FromLoop(host.Scene);
        RunResult.AddMeter(result, host.Loop.Meter, drawn: !host.Headless);
        host.AddResults(result);
        scene.AddResults(result);
        output.WriteLine(RunResult.Format(result));
        return 0;
    }
}
