namespace Velmora.Engine.Raylib;

/// <summary>
/// Meshes rebuilt every frame on the CPU: skinned meshes baked into world space, one mesh a renderer.
/// Arrays are reused while the sizes hold.
/// </summary>
internal sealed class DynamicMeshes
{
    private readonly Dictionary<object, Engine.Mesh> _meshes = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<object> _used = new(ReferenceEqualityComparer.Instance);
    private readonly List<object> _unused = new();

    /// <summary>The mesh a skinned renderer is baked into each frame.</summary>
    public Engine.Mesh Skinned(SkinnedMeshRenderer renderer)
    {
        var mesh = MeshFor(renderer);
        renderer.BakeMesh(mesh);
        return mesh;
    }

    /// <summary>Forgets the meshes of owners not drawn since the last call.</summary>
    public void EndFrame()
    {
        foreach (var owner in _meshes.Keys)
        {
            if (!_used.Contains(owner))
            {
                _unused.Add(owner);
            }
        }

        foreach (var owner in _unused)
        {
            _meshes.Remove(owner);
        }

        _unused.Clear();
        _used.Clear();
    }

    private Engine.Mesh MeshFor(object owner)
    {
        _used.Add(owner);
        if (!_meshes.TryGetValue(owner, out var mesh))
        {
            mesh = new Engine.Mesh("Dynamic");
            _meshes.Add(owner, mesh);
        }

        return mesh;
    }
}
