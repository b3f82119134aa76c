using System.Numerics;
using Velmora.Engine;

namespace Utilities;

public static class MeshUtilities
{
    /// <summary>Position and normal of one vertex, in the mesh's own space.</summary>
    public readonly record struct Attribute(Vector3 Position, Vector3 Normal);

    /// <summary>The vertex nearest to <paramref name="point"/> (the earliest on a tie). The mesh needs at least one vertex.</summary>
    public static Attribute GetClosestVertexAttributes(Mesh mesh, Vector3 point)
    {
        var vertices = mesh.Vertices;
        if (vertices.Length == 0)
        {
            throw new ArgumentException($"Mesh '{mesh.Name}' has no vertices.", nameof(mesh));
        }

        var closest = 0;
        var closestDistance = float.PositiveInfinity;
        for (var i = 0; i < vertices.Length; i++)
        {
            var distance = Vector3.DistanceSquared(vertices[i], point);
            if (distance < closestDistance)
            {
                closestDistance = distance;
                closest = i;
            }
        }

        var normals = mesh.Normals;
        return new Attribute(vertices[closest], closest < normals.Length ? normals[closest] : Vector3.Zero);
    }
}
