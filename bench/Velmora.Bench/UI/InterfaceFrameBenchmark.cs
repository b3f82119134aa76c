/*
 * Builds the canvas, event system and sound manager once in setup, then times single frames on
 * that same host. State carries over between calls: the frame counter drives both the pointer's
 * position and the fades, and the press made in setup is never released here.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tavrik;
using Velmora.Engine;

namespace Velmora.Bench.UI;

/// <summary>
/// One frame of a busy interface: 200 elements under the pointer's cast, a held press dragging a
/// slider, tweens fading, and a sound manager with every channel playing.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 3, iterationCount: 8)]
public class InterfaceFrameBenchmark
{
    private HeadlessHost _host = null!;
    private ScriptedPointer _pointer = null!;
    private CanvasGroup _group = null!;
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        Resources.Register("BenchSounds/Loop", new AudioClip("Loop", 60f));
        var canvas = UIBuilder.Canvas("Canvas");
        _group = canvas.GameObject.AddComponent<CanvasGroup>();
        for (var i = 0; i < 200; i++)
        {
            // A grid of 20 columns and 10 rows, 60 apart: i = 45 is column 5, row 2, at (320,
            // 140).
            var rect = UIBuilder.Element(canvas.Transform, "e" + i, Vector2.Zero, new Vector2(20 + i % 20 * 60, 20 + i / 20 * 60), new Vector2(50f, 50f));
            UIBuilder.Button(rect, "b", 12f, Color.White, Color.Black);
        }

        _pointer = new ScriptedPointer();
        new GameObject("events").AddComponent<EventSystem>().PointerSource = _pointer;
        _pointer.Press(new Vector2(30f, 30f));

        SoundManager sound;
        using (Scene.Current.BeginConstruction())
        {
            sound = new GameObject("sound").AddComponent<SoundManager>();
            sound.assetRootPath = "BenchSounds";
        }

        for (var i = 0; i < 4; i++)
        {
            sound.PlaySe("Loop", loop: true);
        }

        sound.PlayBgm("Loop");
        _host.RunFrame();
        // Stops the benchmark if a channel is silent, since the frame would then cost less than
        // the one meant to be timed.
        if (sound.SeChannels.Any(c => !c.Playing))
        {
            throw new InvalidOperationException("every effect channel should be playing");
        }

        _host.RunFrames(10);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void Frame()
    {
        // Fade targets alternate: frame 30 goes to 0.5, frame 60 to 1, frame 90 to 0.5 again.
        if (++_frame % 30 == 0)
        {
            _group.Fade(_frame % 60 == 0 ? 1f : 0.5f, 0.25f);
        }

        _pointer.MoveTo(new Vector2(30f + _frame % 100, 30f));
        _host.RunFrame();
    }
}
