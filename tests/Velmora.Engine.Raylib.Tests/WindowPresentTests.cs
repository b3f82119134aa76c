using System.Diagnostics;
using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.Raylib;

namespace Velmora.Engine.Raylib.Tests;

/// <summary>What the X server shows of the window while and after frames run (not the back buffer a screenshot reads).</summary>
[Collection(WindowCollection.Name)]
public class WindowPresentTests
{
    private static readonly Color[] FrameColours = [Color.Black, Color.Red, Color.Green, Color.Blue, new(1f, 1f, 0f), new(0f, 1f, 1f)];

    [DisplayFact]
    public void AFrameIsOnScreenOnceTheNextOneDrawsAndTheLastOneWhenTheRunEnds()
    {
        using var host = WindowHost.Open(new WindowOptions { Frames = 5, VSync = false });
        using var scene = new Scene();
        var loop = new GameLoop(scene);
        var camera = new GameObject("Camera").AddComponent<Camera>();
        var painter = camera.GameObject.AddComponent<FramePainter>();
        Vector3? shownWhileFourthUpdates = null;
        painter.Updating = frame =>
        {
            if (frame == 4)
            {
                shownWhileFourthUpdates = ShownCentre();
            }
        };

        host.Run(loop);

        // Frames 1-3 were drawn before the fourth updates; the third goes up when the fourth draws.
        AssertColour(FrameColours[2], shownWhileFourthUpdates, "while the fourth frame updates");
        AssertColour(FrameColours[5], ShownCentre(), "after the run");
    }

    private static void AssertColour(Color expected, Vector3? shown, string when)
    {
        Assert.NotNull(shown);
        var want = new Vector3(expected.R, expected.G, expected.B);
        Assert.True(Vector3.Distance(want, shown.Value) < 0.05f, $"{when} the window should show {want}, showed {shown}");
    }

    /// <summary>The colour at the middle of the window as the X server has it.</summary>
    private static Vector3 ShownCentre()
    {
        var path = Path.Combine(Path.GetTempPath(), $"velmora-shown-{Guid.NewGuid():N}.png");
        var start = new ProcessStartInfo("import") { RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in new[] { "-window", Xdotool.FindGameWindow(), path })
        {
            start.ArgumentList.Add(arg);
        }

        using (var process = Process.Start(start)!)
        {
            Assert.True(process.WaitForExit(TimeSpan.FromSeconds(30)), "import did not finish");
            Assert.True(process.ExitCode == 0, "import: " + process.StandardError.ReadToEnd());
        }

        try
        {
            var shot = Screenshot.Load(path);
            return shot.At(new Vector3(shot.Width / 2f, shot.Height / 2f, 0f));
        }
        finally
        {
            File.Delete(path);
        }
    }

    /// <summary>Clears each frame to its own colour: frame n (from 1) to <see cref="FrameColours"/>[n].</summary>
    private sealed class FramePainter : Component
    {
        private int _frame;

        public Action<int>? Updating { get; set; }

        protected override void Update()
        {
            _frame++;
            GameObject.GetComponent<Camera>()!.BackgroundColor = FrameColours[Math.Min(_frame, FrameColours.Length - 1)];
            Updating?.Invoke(_frame);
        }
    }
}
