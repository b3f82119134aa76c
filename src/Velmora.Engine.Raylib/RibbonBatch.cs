using System.Numerics;

namespace Velmora.Engine.Raylib;

/// <summary>
/// Every trail and line of a frame as camera-facing ribbons, merged into as few meshes as the material
/// and the 16-bit index limit allow: flying debris leaves hundreds of trails, and one draw call each
/// would cost more than the debris itself. Each page is a <see cref="MeshBuffer"/> written again every frame.
/// </summary>
internal sealed class RibbonBatch
{
    private readonly Dictionary<Material, List<Page>> _pages = new(ReferenceEqualityComparer.Instance);

    public void AddTrail(TrailRenderer trail, Material material, Vector3 eye)
    {
        var count = trail.PositionCount + 1; // the live head follows the object
        if (count < 2)
        {
            return;
        }

        var page = PageFor(material, count * 2);
        var first = page.VertexCount;
        var head = trail.Transform.Position;
        Vector3 Point(int k) => k == trail.PositionCount ? head : trail.GetPosition(k);
        for (var i = 0; i < count; i++)
        {
            var age = i == trail.PositionCount ? 0f : trail.GetAge(i);
            var tangent = Point(Math.Min(i + 1, count - 1)) - Point(Math.Max(i - 1, 0));
            page.AddPoint(Point(i), tangent, eye, trail.WidthAt(age), trail.ColorAt(age));
        }

        page.Strip(first, count);
    }

    public void AddLine(LineRenderer line, Material material, Vector3 eye)
    {
        var count = line.PositionCount;
        if (count < 2)
        {
            return;
        }

        var page = PageFor(material, count * 2);
        var first = page.VertexCount;
        var last = count - 1;
        for (var i = 0; i < count; i++)
        {
            var t = (float)i / last;
            var tangent = line.GetWorldPosition(Math.Min(i + 1, last)) - line.GetWorldPosition(Math.Max(i - 1, 0));
            page.AddPoint(
                line.GetWorldPosition(i),
                tangent,
                eye,
                line.StartWidth + (line.EndWidth - line.StartWidth) * t,
                Color.Lerp(line.StartColor, line.EndColor, t));
        }

        page.Strip(first, count);
    }

    /// <summary>Fills <paramref name="into"/> with this frame's ribbon meshes and starts the next frame empty.</summary>
    public void Build(List<(MeshBuffer Buffer, Material Material)> into)
    {
        into.Clear();
        foreach (var (material, pages) in _pages)
        {
            foreach (var page in pages)
            {
                if (page.Commit() is { } buffer)
                {
                    into.Add((buffer, material));
                }
            }
        }
    }

    private Page PageFor(Material material, int vertices)
    {
        if (!_pages.TryGetValue(material, out var pages))
        {
            pages = new List<Page>();
            _pages[material] = pages;
        }

        foreach (var page in pages)
        {
            if (page.VertexCount + vertices <= Mesh.MaxVertexCount)
            {
                return page;
            }
        }

        var fresh = new Page();
        pages.Add(fresh);
        return fresh;
    }

    private sealed class Page
    {
        private readonly MeshBuffer _buffer = new("Ribbons");
        private int _indexCount;

        public int VertexCount { get; private set; }

        public void AddPoint(Vector3 point, Vector3 tangent, Vector3 eye, float width, Color color)
        {
            _buffer.Reserve(VertexCount + 2, 0);
            var toEye = eye - point;
            var side = MathX.NormalizeSafe(Vector3.Cross(tangent, toEye)) * (width * 0.5f);
            var normal = MathX.NormalizeSafe(toEye);
            var vertices = _buffer.Vertices;
            var normals = _buffer.Normals;
            var colors = _buffer.Colors;
            vertices[VertexCount] = point - side;
            vertices[VertexCount + 1] = point + side;
            normals[VertexCount] = normals[VertexCount + 1] = normal;
            colors[VertexCount] = colors[VertexCount + 1] = color;
            VertexCount += 2;
        }

        /// <summary>Joins the <paramref name="points"/> pairs starting at vertex <paramref name="first"/> into quads.</summary>
        public void Strip(int first, int points)
        {
            _buffer.Reserve(0, _indexCount + Math.Max(0, points - 1) * 6);
            var triangles = _buffer.Triangles;
            for (var i = 0; i + 1 < points; i++)
            {
                var a = first + i * 2;
                triangles[_indexCount++] = a;
                triangles[_indexCount++] = a + 1;
                triangles[_indexCount++] = a + 3;
                triangles[_indexCount++] = a + 3;
                triangles[_indexCount++] = a + 2;
                triangles[_indexCount++] = a;
            }
        }

        /// <summary>The frame's ribbons of this page, or null when it has none; the next frame starts empty.</summary>
        public MeshBuffer? Commit()
        {
            var used = _indexCount;
            if (used > 0)
            {
                _buffer.Commit(VertexCount, used);
            }

            VertexCount = 0;
            _indexCount = 0;
            return used == 0 ? null : _buffer;
        }
    }
}
