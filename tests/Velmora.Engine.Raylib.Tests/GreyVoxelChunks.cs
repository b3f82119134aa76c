using System.Numerics;
using Velmora.Engine;

namespace Velmora.Engine.Raylib.Tests;

/// <summary>
/// The damage-tint scenes: a camera looking along +Z with a sun behind it, and unit voxel cubes of one
/// light-grey palette entry, outer faces only, each chunk with its own hit-point rate.
/// </summary>
internal sealed class GreyVoxelChunks
{
    public GreyVoxelChunks()
    {
        var palette = new Texture2D(1, 1);
        palette.SetPixel(0, 0, new Color(0.8f, 0.8f, 0.8f));
        palette.Apply();
        Material = new Material(Shader.Voxel) { MainTexture = palette };
        Cube = PrimitiveMeshes.Box(Vector3.One);
        Cube.Uv2 = Enumerable.Repeat(new Vector2(0.5f, 2.5f), Cube.VertexCount).ToArray(); // outer faces
    }

    public Material Material { get; }

    public Mesh Cube { get; }

    public static Camera CameraWithSun(float distance)
    {
        var camera = new GameObject("Camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0f, 0f, -distance);
        new GameObject("Sun").AddComponent<Light>().Transform.EulerAngles = new Vector3(15f, 0f, 0f);
        return camera;
    }

    /// <summary>Makes <paramref name="chunk"/> a drawn cube at the given hit-point rate (1 unharmed, 0 destroyed).</summary>
    public void Add(GameObject chunk, float hitPointRate)
    {
        chunk.AddComponent<MeshFilter>().SharedMesh = Cube;
        var renderer = chunk.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = Material;
        var block = new MaterialPropertyBlock();
        block.SetFloat("_HitPointRate", hitPointRate);
        renderer.SetPropertyBlock(block);
    }
}
