/*
 * Checks what the renderer puts in a real window, by the pixels of a saved screenshot and by
 * counts of draw calls. Two tests build their scene in process: they open a WindowHost, fill a
 * Scene, run a GameLoop for a fixed number of frames, then load the PNG and ask the camera which
 * pixel a world point falls on. The other two start the app as a child process and judge its exit
 * code and output, one of them also its screenshot.
 */
using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.Raylib;

namespace Velmora.Engine.Raylib.Tests;

[Collection(WindowCollection.Name)]
public class WindowRenderingTests
{
    /// <summary>
    /// BoneBatch and OneByOne both get a RenderBatchGroup on the bone, so they differ only in the
    /// renderer's UseBatching switch; LooseBatch keeps batching on but has no group.
    /// </summary>
    public enum ChunkDrawing
    {
        /// <summary>Standing on a bone: the bone's batch group merges them.</summary>
        BoneBatch,

        /// <summary>Loose (no group): the frame's loose-chunk batch merges them.</summary>
        LooseBatch,

        /// <summary>Batching off: one draw call each.</summary>
        OneByOne,
    }

    [DisplayTheory]
    [InlineData(ChunkDrawing.BoneBatch, 1)]
    [InlineData(ChunkDrawing.LooseBatch, 1)]
    [InlineData(ChunkDrawing.OneByOne, 2)]
    public void AFullyDamagedChunkIsTintedAgainstAnUnharmedOneWhereTheCameraSaysItIs(ChunkDrawing drawing, int expectedDrawCalls)
    {
        var batched = drawing != ChunkDrawing.OneByOne;
        var path = Path.Combine(Path.GetTempPath(), $"velmora-damage-{drawing}-{Guid.NewGuid():N}.png");
        using (var host = WindowHost.Open(new WindowOptions { Frames = 3, ScreenshotPath = path, VSync = false }))
        {
            host.Renderer.UseBatching = batched;
            using var scene = new Scene();
            var loop = new GameLoop(scene);
            var camera = GreyVoxelChunks.CameraWithSun(4f);
            var chunks = new GreyVoxelChunks();
            var bone = new GameObject("Bone");
            // The rate counts down with damage: the chunk at x = -1 has rate 1 and is sampled
            // below as unharmed, the one at x = 1 has rate 0 and is sampled as fully damaged.
            foreach (var (x, rate) in new[] { (-1f, 1f), (1f, 0f) })
            {
                var chunk = new GameObject($"Chunk{x}", bone.Transform);
                chunk.Transform.LocalPosition = new Vector3(x, 0f, 0f);
                chunks.Add(chunk, rate);
            }

            // The group is filled only after the loop has parented both chunks to the bone.
            if (drawing != ChunkDrawing.LooseBatch)
            {
                bone.AddComponent<RenderBatchGroup>().AddChildren();
            }

            host.Run(loop);
            Assert.Equal(expectedDrawCalls, host.Renderer.Stats.PeakDrawCalls);

            // The shot is read while the host and scene are still open, because the camera is
            // still needed to turn world points into pixels.
            var shot = Screenshot.Load(path);
            var unharmed = shot.At(camera.WorldToScreenPoint(new Vector3(-1f, 0f, -0.5f)));
            var damaged = shot.At(camera.WorldToScreenPoint(new Vector3(1f, 0f, -0.5f)));
            var background = shot.At(new Vector3(5f, 5f, 0f));

            Assert.True(MathF.Abs(unharmed.X - unharmed.Y) < 0.05f && unharmed.X > 0.5f, $"unharmed chunk should be light grey, was {unharmed}");
            Assert.True(damaged.X > damaged.Y * 2f, $"damaged chunk should be red, was {damaged}");
            // Length stands in for brightness: an unharmed grey of (0.7, 0.7, 0.7) has length
            // 1.21, so the damaged chunk would have to stay under 0.97.
            Assert.True(damaged.Length() < unharmed.Length() * 0.8f, $"damaged chunk should be darker: {damaged} vs {unharmed}");
            Assert.NotEqual(background, unharmed);
        }

        File.Delete(path);
    }

    [DisplayFact]
    public void ManyTrailsAndLinesOfOneMaterialDrawInOneCallAndShowUp()
    {
        var path = Path.Combine(Path.GetTempPath(), $"velmora-ribbons-{Guid.NewGuid():N}.png");
        using (var host = WindowHost.Open(new WindowOptions { Frames = 20, ScreenshotPath = path, VSync = false }))
        {
            using var scene = new Scene();
            var loop = new GameLoop(scene);
            var camera = new GameObject("Camera").AddComponent<Camera>();
            camera.Transform.Position = new Vector3(0f, 0f, -10f);
            camera.BackgroundColor = Color.Black;
            var white = new Material(Shader.Unlit, "Ribbon");
            var movers = new List<Transform>();
            // The 40 trails stand 0.2 apart from x = -4 to x = 3.8, which puts number 20, the one
            // sampled later, at x = 0.
            for (var i = 0; i < 40; i++)
            {
                var go = new GameObject($"Debris{i}");
                go.Transform.Position = new Vector3(-4f + i * 0.2f, -2f, 0f);
                var trail = go.AddComponent<TrailRenderer>();
                trail.SharedMaterial = white;
                // Five seconds is meant to outlast the 20 frames, so the tail is still there in
                // the shot; the vertex distance lies below the 0.05 that Mover adds per update, so
                // each step can extend the trail.
                trail.Time = 5f;
                trail.MinVertexDistance = 0.01f;
                trail.StartWidth = trail.EndWidth = 0.1f;
                trail.StartColor = trail.EndColor = Color.White;
                movers.Add(go.Transform);
            }

            var line = new GameObject("Line").AddComponent<LineRenderer>();
            line.SharedMaterial = white;
            line.SetPositions(new[] { new Vector3(-4f, 3f, 0f), new Vector3(4f, 3f, 0f) });
            line.StartWidth = line.EndWidth = 0.3f;

            var rise = new GameObject("Rise").AddComponent<Mover>();
            rise.Targets = movers;
            host.Run(loop);
            // The 40 trails and the line share one Material instance, which is what lets 41
            // renderers merge into a single call; a material per object would break this count.
            Assert.Equal(1, host.Renderer.Stats.DrawCalls);

            var shot = Screenshot.Load(path);
            Assert.True(shot.At(camera.WorldToScreenPoint(new Vector3(0f, 3f, 0f))).X > 0.8f, "the line is drawn");
            // Twenty updates of 0.05 lift each object by about 1 unit, so half a unit below its
            // final position lies near the middle of its trail.
            Assert.True(shot.At(camera.WorldToScreenPoint(movers[20].Position - new Vector3(0f, 0.5f, 0f))).X > 0.8f, "a trail is drawn behind its object");
        }

        File.Delete(path);
    }

    private sealed class Mover : Component
    {
        public List<Transform> Targets { get; set; } = new();

        /// <summary>
        /// The step is fixed per update and not scaled by elapsed time, so the length of the trails
        /// depends on the frame count and not on how fast the machine runs.
        /// </summary>
        protected override void Update()
        {
            foreach (var target in Targets)
            {
                target.Position += new Vector3(0f, 0.05f, 0f);
            }
        }
    }

    [DisplayFact]
    public void TheRenderSandboxShowsGroundSeaAndChunksWithinTheDrawCallBudget()
    {
        var path = Path.Combine(Path.GetTempPath(), $"velmora-render-{Guid.NewGuid():N}.png");
        var (exit, output, error) = AppProcess.Run(null, "--scene", "render", "--frames", "120", "--screenshot", path);
        Assert.True(exit == 0, error);

        var result = AppProcess.Result(output);
        Assert.Equal(2000, result.GetProperty("chunks").GetInt32());
        // The upper bound keeps the peak under 150 calls for 2000 chunks; the lower bound fails a
        // run that draws next to nothing.
        Assert.InRange(result.GetProperty("draw_calls_max").GetInt32(), 20, 149);
        Assert.True(result.GetProperty("frame_ms_median").GetDouble() > 0);

        var shot = Screenshot.Load(path);
        Assert.Equal((1280, 720), (shot.Width, shot.Height));
        Assert.True(shot.DistinctColours() > 500, "a lit scene has many shades");
        // The fractions are shares of the whole image: 0.1 of 1280 x 720 is 92,160 pixels, and the
        // 0.05 for the sea is 46,080.
        Assert.True(shot.Fraction(c => c.Y > c.X + 0.1f && c.Y > c.Z + 0.1f) > 0.1f, "the ground is green");
        Assert.True(shot.Fraction(c => c.Z > c.X + 0.25f && c.Z > c.Y) > 0.05f, "the sea is blue");
        File.Delete(path);
    }

    /// <summary>
    /// This is a plain Fact, not a DisplayFact, because it checks the failure path and needs no X
    /// server.
    /// </summary>
    [Fact]
    public void WithoutADisplayTheWindowRunSaysToUseXvfbAndExitsWithOne()
    {
        var (exit, output, error) = AppProcess.Run(new Dictionary<string, string?> { ["DISPLAY"] = null }, "--scene", "render", "--frames", "5");
        Assert.Equal(1, exit);
        Assert.Contains("xvfb-run", error);
        Assert.DoesNotContain("result:", output);
    }
}
