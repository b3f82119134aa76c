using Velmora.App.Sandboxes;
using Velmora.Engine;

namespace Velmora.App.Hosting;

/// <summary>Runs a scene in the headless host and prints the result line when a timed run ends.</summary>
public static class HeadlessRunner
{
    public static int Run(AppOptions options, ISandbox sandbox, IKeyValueStore? store, TextWriter output)
    {
        using var host = new HeadlessHost(options.Seed, store);
        sandbox.Build(new SandboxContext(host.Scene, host.Loop, headless: true, options.Autoplay));

        int? frames = options.Frames ?? (options.Seconds is { } seconds ? host.FramesFor(seconds) : null);
        if (frames is null)
        {
            // Untimed: the loop runs until the process is stopped.
            while (true)
            {
                host.RunFrame();
            }
        }

        host.RunFrames(frames.Value);

        // Closing a store drops what was not saved: a finished run keeps what it wrote.
        store?.Save();
        var result = RunResult.FromLoop(host.Scene);
        RunResult.AddMeter(result, host.Loop.Meter, drawn: false);
        sandbox.AddResults(result);
        output.WriteLine(RunResult.Format(result));
        return 0;
    }
}
