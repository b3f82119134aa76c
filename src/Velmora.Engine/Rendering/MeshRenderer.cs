namespace Velmora.Engine;

/// <summary>Draws the mesh of the <see cref="MeshFilter"/> on the same object at the object's pose.</summary>
public sealed class MeshRenderer : Renderer
{
    private MeshFilter? _filter;

    // Batches ask every member for its mesh each frame: the filter is looked up again only once it is gone.
    public Mesh? Mesh => (_filter is { IsDestroyed: false } ? _filter : _filter = GetComponent<MeshFilter>())?.SharedMesh;
}
