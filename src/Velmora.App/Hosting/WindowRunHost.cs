using Velmora.Engine;
using Velmora.Engine.Raylib;

namespace Velmora.App.Hosting;

/// <summary>The desktop window: the mouse is the finger; a timed run reports draw calls and frame times.</summary>
public sealed class WindowRunHost : IRunHost
{
    private readonly WindowHost _window;

    private WindowRunHost(WindowHost window, int seed, IKeyValueStore? store)
    {
        _window = window;
        Scene = new Scene(seed) { Store = store };
        Loop = new GameLoop(Scene);
    }

    public Scene Scene { get; }
    public GameLoop Loop { get; }
    public bool Headless => false;

    /// <summary>Opens the window; throws <see cref="WindowUnavailableException"/> when there is no display.</summary>
    public static WindowRunHost Open(AppOptions options, int seed, IKeyValueStore? store)
    {
        var window = WindowHost.Open(new WindowOptions
        {
            Frames = options.Frames,
            Seconds = options.Seconds,
            ScreenshotPath = options.ScreenshotPath,
            ScriptedPointer = options.Autoplay,
            // The kit's adaptive resolution stores its multisampling; the window can only take it when it opens.
            Msaa = store is not null && OpensMultisampled(Tavrik.HyperCasual.SystemService.StoredMsaa(store)),
            Offline = options.Offline,
            Width = options.ScreenSize?.Width ?? Display.DefaultWidth,
            Height = options.ScreenSize?.Height ?? Display.DefaultHeight,
        });
        window.Renderer.UseBatching = !options.Unbatched;
        return new WindowRunHost(window, seed, store);
    }

    /// <summary>
    /// The window can open with 4x multisampling or none. A stored 2 gets none: 4x costs several times
    /// what the kit measured before asking for 2, and on a software renderer that is a slow next session.
    /// </summary>
    internal static bool OpensMultisampled(int storedMsaa) => storedMsaa >= 4;

    public void Run(AppOptions options, Func<bool> finished) => _window.Run(Loop, finished);

    public void AddResults(IDictionary<string, object?> result)
    {
        var stats = _window.Renderer.Stats;
        result["draw_calls"] = stats.DrawCalls;
        result["draw_calls_max"] = stats.PeakDrawCalls;
        result["vertices"] = stats.Vertices;
        result["vertices_max"] = stats.PeakVertices;
        result["vertices_mean"] = stats.Frames > 0 ? Math.Round((double)stats.TotalVertices / stats.Frames) : 0;
        result["triangles_mean"] = stats.Frames > 0 ? Math.Round((double)stats.TotalTriangles / stats.Frames) : 0;
        result["batched"] = _window.Renderer.UseBatching;
        result["batch_rebuilds"] = stats.TotalBatchRebuilds;
        result["frame_ms_median"] = Math.Round(_window.FrameTimes.Median(), 3);
        result["frame_ms_p95"] = Math.Round(_window.FrameTimes.Percentile(0.95), 3);
    }

    public void Dispose()
    {
        Scene.Dispose();
        _window.Dispose();
    }
}
