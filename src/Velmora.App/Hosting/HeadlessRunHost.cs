using System.Diagnostics;
using Velmora.Engine;

namespace Velmora.App.Hosting;

/// <summary>The headless loop: a manual clock of 1/60 s a frame, no window, GPU or sound device.</summary>
public sealed class HeadlessRunHost : IRunHost
{
    private readonly HeadlessHost _host;
    private readonly TimeHistogram _frameTimes = new();

    public HeadlessRunHost(int seed, IKeyValueStore? store) => _host = new HeadlessHost(seed, store);

    public Scene Scene => _host.Scene;
    public GameLoop Loop => _host.Loop;
    public bool Headless => true;

    public void Run(AppOptions options, Func<bool> finished)
    {
        long? frames = options.Frames ?? (options.Seconds is { } seconds ? _host.FramesFor(seconds) : null);

        // Nothing else runs beside the loop: the physics workers may wait for the next step awake.
        if (Scene.FindSystem<PhysicsWorld>() is { } physics)
        {
            physics.WorkersStayAwake = true;
        }

        for (long frame = 0; frames is null || frame < frames; frame++)
        {
            if (finished())
            {
                return;
            }

            var start = Stopwatch.GetTimestamp();
            _host.RunFrame();
            _frameTimes.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        }
    }

    public void AddResults(IDictionary<string, object?> result) => result["frame_ms_median"] = Math.Round(_frameTimes.Median(), 4);

    public void Dispose() => _host.Dispose();
}
