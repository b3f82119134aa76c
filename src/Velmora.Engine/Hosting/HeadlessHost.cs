namespace Velmora.Engine;

/// <summary>
/// Runs the loop without a window, GPU or sound device: a manual clock where every frame takes exactly
/// <see cref="FrameTime"/> real seconds, and a fixed random seed.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public const float DefaultFrameTime = 1f / 60f;

    public HeadlessHost(int seed = 0, IKeyValueStore? store = null)
    {
        Scene = new Scene(seed) { Store = store };
        Loop = new GameLoop(Scene);
    }

    public Scene Scene { get; }
    public GameLoop Loop { get; }

    /// <summary>Real seconds each manual frame takes.</summary>
    public float FrameTime { get; set; } = DefaultFrameTime;

    public void RunFrame() => Loop.RunFrame(FrameTime);

    public void RunFrames(int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            Loop.RunFrame(FrameTime);
        }
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of real time have passed.</summary>
    public void RunSeconds(float seconds) => RunFrames(FramesFor(seconds));

    /// <summary>Runs frames until the condition holds; false if it still fails after <paramref name="maxFrames"/>.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return true;
            }

            Loop.RunFrame(FrameTime);
        }

        return condition();
    }

    public int FramesFor(float seconds) => (int)Math.Ceiling(seconds / FrameTime - 1e-6);

    public void Dispose() => Scene.Dispose();
}
