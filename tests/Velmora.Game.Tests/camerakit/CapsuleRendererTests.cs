/*
 * Checks the capsule mesh built by CapsuleRenderer and the components it sets up on its object.
 * Most tests call the static BuildMesh and examine vertex order, ring positions, bounds and
 * triangle winding without a scene. The last one runs a component for one frame and compares the
 * collider, mesh filter and renderer with its fields. Vertex order matters here: the top pole
 * comes first, then the rings from top to bottom, then the bottom pole.
 */
using System.Numerics;
using Tavrik;
using Velmora.Engine;

namespace Velmora.Game.Tests.camerakit;

public class CapsuleRendererTests
{
    [Fact]
    public void DefaultsGiveSixtySixVerticesWithPolesAndEquatorRings()
    {
        var mesh = CapsuleRenderer.BuildMesh(0.5f, 2f, CapsuleRenderer.Axis.Y, Vector3.Zero, 8);

        // Two poles plus 8 rings of 8 vertices give 66.
        Assert.Equal(66, mesh.VertexCount);
        Assert.Equal(new Vector3(0f, 1f, 0f), mesh.Vertices[0]);
        Assert.Equal(new Vector3(0f, -1f, 0f), mesh.Vertices[65]);
        // Rings 4 and 5 (1-based) are the equator around the top and the bottom centre.
        Assert.All(mesh.Vertices.Skip(1 + 3 * 8).Take(8), v => Assert.Equal(0.5f, v.Y, 5));
        Assert.All(mesh.Vertices.Skip(1 + 4 * 8).Take(8), v => Assert.Equal(-0.5f, v.Y, 5));
        // Each pole has a fan of 8 triangles, and the 7 bands between the 8 rings hold 8 quads of
        // 6 indices: 48 + 336 = 384.
        Assert.Equal(8 * 3 * 2 + 7 * 8 * 6, mesh.Triangles.Length);
        Assert.Equal(new Vector3(-0.5f, -1f, -0.5f), Round(mesh.Bounds.Min));
    }

    /// <summary>
    /// The first pair is exactly twice the radius; the second is shorter, and the radius still wins
    /// over the height.
    /// </summary>
    public static TheoryData<float, float> SphereHeights => new() { { 1f, 0.5f }, { 0.4f, 0.5f } };

    [Theory]
    [MemberData(nameof(SphereHeights))]
    public void AHeightUpToTwiceTheRadiusMakesASphere(float height, float radius)
    {
        var mesh = CapsuleRenderer.BuildMesh(radius, height, CapsuleRenderer.Axis.Y, Vector3.Zero, 8);
        Assert.All(mesh.Vertices, v => Assert.Equal(radius, v.Length(), 4));
    }

    public static TheoryData<CapsuleRenderer.Axis, Vector3> Axes => new()
    {
        { CapsuleRenderer.Axis.X, Vector3.UnitX },
        { CapsuleRenderer.Axis.Y, Vector3.UnitY },
        { CapsuleRenderer.Axis.Z, Vector3.UnitZ },
    };

    [Theory]
    [MemberData(nameof(Axes))]
    public void FacesPointOutwardAlongAnyAxisAndAroundTheOffset(CapsuleRenderer.Axis axis, Vector3 a)
    {
        var offset = new Vector3(1f, 2f, 3f);
        var mesh = CapsuleRenderer.BuildMesh(0.5f, 3f, axis, offset, 12);
        Assert.Equal(offset + a * 1.5f, mesh.Vertices[0]);

        var v = mesh.Vertices;
        var t = mesh.Triangles;
        for (var i = 0; i < t.Length; i += 3)
        {
            var centre = (v[t[i]] + v[t[i + 1]] + v[t[i + 2]]) / 3f;
            // Height 3 less two radii of 0.5 leaves a core segment from -1 to 1. Clamping finds
            // the nearest point on it, so the outward direction is right for both the caps and the
            // side.
            var along = Math.Clamp(Vector3.Dot(centre - offset, a), -1f, 1f);
            var outward = centre - (offset + a * along);
            // The cross product follows the winding order. A flipped triangle gives a negative dot
            // product and a zero-area one gives zero, so both fail.
            var facing = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            Assert.True(Vector3.Dot(facing, outward) > 0f, $"triangle {i / 3} faces inward");
        }
    }

    [Fact]
    public void StartPutsTheMeshAndAMatchingColliderOnTheObject()
    {
        using var host = new HeadlessHost();
        var capsule = new GameObject("Capsule").AddComponent<CapsuleRenderer>();
        var material = new Material(Shader.Lit);
        capsule.material = material;
        capsule.axis = CapsuleRenderer.Axis.Z;
        capsule.radius = 0.25f;
        capsule.height = 3f;
        capsule.offset = new Vector3(0f, 1f, 0f);
        // The fields are set before this frame because the component builds from them when it
        // starts.
        host.RunFrame();

        var collider = capsule.GetComponent<CapsuleCollider>()!;
        // Direction 2 stands for the z axis, matching Axis.Z above.
        Assert.Equal((0.25f, 3f, 2, new Vector3(0f, 1f, 0f)), (collider.Radius, collider.Height, collider.Direction, collider.Center));

        Assert.Same(capsule.mesh, capsule.GetComponent<MeshFilter>()!.SharedMesh);
        Assert.Equal(CapsuleRenderer.MeshName, capsule.mesh!.Name);
        Assert.Same(material, capsule.GetComponent<MeshRenderer>()!.SharedMaterial);
    }

    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 4), MathF.Round(v.Y, 4), MathF.Round(v.Z, 4));
}
