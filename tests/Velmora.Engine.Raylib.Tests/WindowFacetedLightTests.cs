using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.Raylib;

namespace Velmora.Engine.Raylib.Tests;

/// <summary>
/// Lit meshes whose triangles each have one normal are lit per vertex; a mesh that is not faceted
/// anywhere is lit per pixel. Both must give the same picture of the same box.
/// </summary>
[Collection(WindowCollection.Name)]
public class WindowFacetedLightTests
{
    public enum Look
    {
        /// <summary>No texture, every corner its own vertex colour (colours vary across each face).</summary>
        VertexColours,

        /// <summary>A checker texture under a material colour.</summary>
        Textured,

        /// <summary>Half transparent over the background.</summary>
        SeeThrough,
    }

    [DisplayTheory]
    [InlineData(Look.VertexColours)]
    [InlineData(Look.Textured)]
    [InlineData(Look.SeeThrough)]
    public void AFacetedBoxLitPerVertexLooksAsTheSameBoxLitPerPixel(Look look)
    {
        var faceted = Render(look, faceted: true);
        var smooth = Render(look, faceted: false);

        Assert.True(faceted.Fraction(c => c != Background) > 0.05f, "the box is on screen");
        Assert.True(faceted.DistinctColours() >= 4, "three faces in their own light over the background");
        Assert.True(faceted.MaxDifference(smooth) <= 2f / 255f, $"per-vertex and per-pixel light differ by {faceted.MaxDifference(smooth) * 255f:F0}/255");
    }

    private static readonly Vector3 Background = new Vector3(20f, 20f, 24f) / 255f;

    private static Screenshot Render(Look look, bool faceted)
    {
        var path = Path.Combine(Path.GetTempPath(), $"velmora-faceted-{look}-{faceted}-{Guid.NewGuid():N}.png");
        using (var host = WindowHost.Open(new WindowOptions { Frames = 2, ScreenshotPath = path, VSync = false }))
        {
            using var scene = new Scene();
            var loop = new GameLoop(scene);
            var camera = new GameObject("Camera").AddComponent<Camera>();
            camera.Transform.Position = new Vector3(0f, 0f, -4f);
            camera.BackgroundColor = Color.FromBytes(20, 20, 24, 255);
            new GameObject("Sun").AddComponent<Light>().Transform.EulerAngles = new Vector3(35f, -30f, 0f);

            var mesh = PrimitiveMeshes.Box(new Vector3(1.6f, 1.6f, 1.6f));
            var material = new Material(Shader.Lit, "Box") { Color = new Color(0.9f, 0.8f, 0.7f, look == Look.SeeThrough ? 0.5f : 1f) };
            switch (look)
            {
                case Look.VertexColours:
                    mesh.Colors = Enumerable.Range(0, mesh.VertexCount).Select(i => new Color((i * 37 % 11) / 10f, (i * 53 % 7) / 6f, (i * 17 % 5) / 4f)).ToArray();
                    break;
                case Look.Textured:
                    var checker = new Texture2D(2, 2);
                    checker.SetPixel(0, 0, Color.White);
                    checker.SetPixel(1, 1, Color.White);
                    checker.SetPixel(1, 0, new Color(0.3f, 0.5f, 0.9f));
                    checker.SetPixel(0, 1, new Color(0.3f, 0.5f, 0.9f));
                    checker.Apply();
                    material.MainTexture = checker;
                    break;
            }

            if (!faceted)
            {
                // One corner of the face turned away from the camera gets a slightly different
                // normal: that face is culled, but the mesh is no longer faceted.
                var normals = mesh.Normals.ToArray();
                var away = Array.FindIndex(normals, n => n.Z > 0.9f);
                normals[away] = Vector3.Normalize(normals[away] + new Vector3(0.01f, 0f, 0f));
                mesh.Normals = normals;
            }

            var box = new GameObject("Box");
            box.Transform.EulerAngles = new Vector3(25f, 40f, 0f);
            box.AddComponent<MeshFilter>().SharedMesh = mesh;
            box.AddComponent<MeshRenderer>().SharedMaterial = material;
            host.Run(loop);
        }

        var shot = Screenshot.Load(path);
        File.Delete(path);
        return shot;
    }
}
