namespace Velmora.Engine;

/// <summary>Draws the mesh of the <see cref="MeshFilter"/> on the same object at the object's pose.</summary>
public sealed class MeshRenderer : Renderer
{
    public Mesh? Mesh => GetComponent<MeshFilter>()?.SharedMesh;
}
