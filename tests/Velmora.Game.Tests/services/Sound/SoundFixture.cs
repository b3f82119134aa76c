using Tavrik;
using Velmora.Engine;

namespace Velmora.Game.Tests.Services.Sound;

/// <summary>A headless scene with a sound manager on the null backend, clips registered under a root of its own.</summary>
internal sealed class SoundFixture : IDisposable
{
    public const float Frame = 0.05f;

    private static int _roots;

    public SoundFixture(int seChannelCount = 4, int clipCacheSize = 32, params (string Name, float Length)[] clips)
    {
        Root = "SoundTests" + System.Threading.Interlocked.Increment(ref _roots);
        foreach (var (name, length) in clips)
        {
            Resources.Register(Root + "/" + name, new AudioClip(name, length));
        }

        Host = new HeadlessHost { FrameTime = Frame };
        Log.Received += Logged.Add;
        using (Host.Scene.BeginConstruction())
        {
            Manager = new GameObject("SoundManager").AddComponent<SoundManager>();
            Manager.assetRootPath = Root;
            Manager.seChannelCount = seChannelCount;
            Manager.clipCacheSize = clipCacheSize;
        }
    }

    public string Root { get; }
    public HeadlessHost Host { get; }
    public SoundManager Manager { get; }
    public List<LogEntry> Logged { get; } = new();

    /// <summary>Real seconds the scene has run.</summary>
    public double Now => Host.Scene.Clock.RealTime;

    public void Preload(params string[] names)
    {
        Manager.Preload(names);
        Host.RunFrame();
    }

    /// <summary>Runs frames until the condition holds; the real time at which it first held.</summary>
    public double RunUntil(Func<bool> condition, float maxSeconds = 10f)
    {
        Assert.True(Host.RunUntil(condition, Host.FramesFor(maxSeconds)), "condition never held");
        return Now;
    }

    public void Dispose()
    {
        Log.Received -= Logged.Add;
        Host.Dispose();
    }
}
