/*
 * Draws a body with two bones, each carrying one grey cube, through a RenderBatchSet in a real
 * window, then reads colours back from the screenshot. Each bone's chunk is gathered into a group,
 * and the groups join the set before the loop runs.
 */
using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.Raylib;

namespace Velmora.Engine.Raylib.Tests;

[Collection(WindowCollection.Name)]
public class WindowBatchSetTests
{
    [DisplayFact]
    public void ABodysBonesDrawInOneCallEachChunkWhereItsBoneIsWithItsOwnDamage()
    {
        var path = Path.Combine(Path.GetTempPath(), $"velmora-set-{Guid.NewGuid():N}.png");
        using (var host = WindowHost.Open(new WindowOptions { Frames = 3, ScreenshotPath = path, VSync = false }))
        {
            using var scene = new Scene();
            var loop = new GameLoop(scene);
            var camera = GreyVoxelChunks.CameraWithSun(6f);
            var chunks = new GreyVoxelChunks();
            var body = new GameObject("Body");
            var set = body.AddComponent<RenderBatchSet>();

            // Two bones away from the body's origin, the second turned: the shader must place each chunk.
            foreach (var (x, rate, turn) in new[] { (-1.5f, 1f, 0f), (1.5f, 0f, 0.6f) })
            {
                var bone = new GameObject($"Bone{x}", body.Transform);
                bone.Transform.LocalPosition = new Vector3(x, 0f, 0f);
                bone.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, turn);
                chunks.Add(new GameObject("Chunk", bone.Transform), rate);
                var group = bone.AddComponent<RenderBatchGroup>();
                group.AddChildren();
                Assert.True(set.Add(group));
            }

            host.Run(loop);
            // Two bones with different poses and hit-point rates must still cost a single draw
            // call, even in the busiest frame.
            Assert.Equal(1, host.Renderer.Stats.PeakDrawCalls);

            var shot = Screenshot.Load(path);
            // The cubes are one unit wide, so z = -0.5 is the side facing the camera at z = -6.
            var unharmed = shot.At(camera.WorldToScreenPoint(new Vector3(-1.5f, 0f, -0.5f)));
            var damaged = shot.At(camera.WorldToScreenPoint(new Vector3(1.5f, 0f, -0.5f)));
            var between = shot.At(camera.WorldToScreenPoint(new Vector3(0f, 0f, -0.5f)));

            Assert.True(MathF.Abs(unharmed.X - unharmed.Y) < 0.05f && unharmed.X > 0.5f, $"unharmed chunk should be light grey, was {unharmed}");
            Assert.True(damaged.X > damaged.Y * 2f, $"damaged chunk should be red, was {damaged}");
            // The point midway must show neither chunk. If the bone positions were ignored, both
            // cubes would be drawn there, at the body's origin.
            Assert.NotEqual(between, unharmed);
            Assert.NotEqual(between, damaged);
        }

        File.Delete(path);
    }
}
