using System.Numerics;

namespace Velmora.Engine.Raylib;

/// <summary>
/// Every live particle of a frame as a small cube, all systems together in as few buffers as the
/// 16-bit index limit allows (one holds 2730 particles), in the order the systems come. The buffers
/// are written again each frame and never shrink, so particles cost no garbage and one draw call.
/// </summary>
internal sealed class ParticleBatch
{
    private const int VerticesPerCube = 24;
    private const int IndicesPerCube = 36;
    private const int CubesPerPage = Mesh.MaxVertexCount / VerticesPerCube;

    private readonly List<MeshBuffer> _pages = new();
    private readonly List<int> _cubes = new();
    private int _page;

    public void Add(ParticleSystem system)
    {
        var particles = system.Particles;
        for (var i = 0; i < particles.Length; i++)
        {
            if (_page < _cubes.Count && _cubes[_page] == CubesPerPage)
            {
                _page++;
            }

            if (_page == _pages.Count)
            {
                _pages.Add(new MeshBuffer("Particles"));
                _cubes.Add(0);
            }

            var buffer = _pages[_page];
            var cube = _cubes[_page];
            buffer.Reserve((cube + 1) * VerticesPerCube, (cube + 1) * IndicesPerCube);
            var (size, color) = system.Appearance(particles[i]);
            PrimitiveMeshes.WriteBox(particles[i].Position, new Vector3(size * 0.5f), buffer.Vertices, buffer.Normals, Span<Vector2>.Empty, buffer.Triangles, cube * VerticesPerCube, cube * IndicesPerCube);
            buffer.Colors.Slice(cube * VerticesPerCube, VerticesPerCube).Fill(color);
            _cubes[_page] = cube + 1;
        }
    }

    /// <summary>Fills <paramref name="into"/> with this frame's particle buffers and starts the next frame empty.</summary>
    public void Build(List<MeshBuffer> into)
    {
        into.Clear();
        for (var p = 0; p < _pages.Count; p++)
        {
            if (_cubes[p] > 0)
            {
                _pages[p].Commit(_cubes[p] * VerticesPerCube, _cubes[p] * IndicesPerCube);
                into.Add(_pages[p]);
            }

            _cubes[p] = 0;
        }

        _page = 0;
    }
}
