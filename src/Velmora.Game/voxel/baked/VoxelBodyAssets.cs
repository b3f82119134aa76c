/*
 * Turns one VoxelBodyData into its engine objects, all inside the constructor. The palette becomes
 * a one-row texture first, because the material samples it. One BakedVoxelMesh then plans the
 * faces of the whole body, and ToMesh copies each piece's attribute lists into a Mesh. The debris
 * colour is picked last, just before the template whose BuildDebris callback reads it.
 */
using System.Numerics;
using Velmora.Engine;

namespace MeshVoxelization;

/// <summary>
/// What every instance of one baked body shares: the palette texture and voxel material, one mesh
/// per chunk and for the proxy block, the debris particle and the trail material.
/// </summary>
public sealed class VoxelBodyAssets
{
    public VoxelBodyAssets(VoxelBodyData body)
    {
        // Texel i holds palette entry i, matching PaletteUv: with 4 entries, entry 1 is sampled at
        // x = 1.5 / 4 = 0.375. Point filtering keeps neighbouring entries from blending.
        Palette = new Texture2D(body.Palette.Count, 1, body.Name + " palette") { FilterMode = FilterMode.Point };
        for (var i = 0; i < body.Palette.Count; i++)
        {
            Palette.SetPixel(i, 0, FromRgba(body.Palette[i]));
        }

        Palette.Apply();
        Material = new Material(Shader.Voxel, body.Name) { MainTexture = Palette };
        TrailMaterial = new Material(Shader.Unlit, body.Name + " trail") { Color = new Color(1f, 1f, 1f, 0.5f) };

        // The head's voxels go in as the one extra piece, so their index is Chunks.Count, right
        // after the last chunk.
        var faces = new BakedVoxelMesh(body, body.HeadProxyBlock is { } head ? [head.Voxels] : []);
        // Mesh i belongs to chunk i, with vertices relative to that chunk's Center, so whatever
        // draws it must be placed there.
        ChunkMeshes = body.Chunks.Select((chunk, i) =>
        {
            var mesh = ToMesh($"{body.Name} chunk {i}", faces.Build(i, chunk.Center));
            mesh.Alone = ToMesh($"{body.Name} chunk {i} alone", faces.BuildAlone(i, chunk.Center));
            return mesh;
        }).ToArray();

        // The proxy block is never batched with chunks: nothing pairs with its faces.
        if (body.HeadProxyBlock is { } proxy)
        {
            ProxyMesh = ToMesh(body.Name + " proxy", faces.BuildAlone(body.Chunks.Count, proxy.Center));
        }

        // A body whose chunks hold no voxels throws here, since First finds no group.
        DebrisColor = FromRgba(body.Palette[MostUsedPaletteEntry(body)]);
        DebrisParticle = new Template(body.Name + "Debris", BuildDebris);
    }

    public Texture2D Palette { get; }
    public Material Material { get; }
    public Material TrailMaterial { get; }
    public IReadOnlyList<Mesh> ChunkMeshes { get; }
    public Mesh? ProxyMesh { get; }
    public Color DebrisColor { get; }
    public Template DebrisParticle { get; }

    /// <summary>
    /// Red is the top byte: 0xFF8000FF gives 255, 128, 0, 255.
    /// </summary>
    public static Color FromRgba(uint rgba) =>
        Color.FromBytes((byte)(rgba >> 24), (byte)(rgba >> 16), (byte)(rgba >> 8), (byte)rgba);

    public static Mesh ToMesh(string name, VoxelMeshAttributes attributes)
    {
        var mesh = new Mesh(name)
        {
            Vertices = attributes.Vertices.ToArray(),
            Normals = attributes.Normals.ToArray(),
            Uv = attributes.Uvs.ToArray(),
            Uv2 = attributes.Uvs2.ToArray(),
        };
        mesh.Triangles = attributes.Triangles.ToArray();
        return mesh;
    }

    /// <summary>
    /// On equal counts the lower palette index wins, so the colour doesn't depend on voxel order.
    /// </summary>
    private static int MostUsedPaletteEntry(VoxelBodyData body) =>
        body.Chunks.SelectMany(c => c.Voxels).GroupBy(v => v.Palette).OrderByDescending(g => g.Count()).ThenBy(g => g.Key).First().Key;

    private void BuildDebris(GameObject root)
    {
        var system = root.AddComponent<ParticleSystem>();
        system.Looping = false;
        system.PlayOnAwake = false;
        system.Duration = 0.06f;
        // 300 × 0.06 comes to about 18 particles per burst.
        system.EmissionRate = 300f;
        system.StartLifetime = new MinMax(0.4f, 0.8f);
        system.StartSpeed = new MinMax(1.5f, 4f);
        system.StartSize = new MinMax(0.03f, 0.06f);
        system.StartColor = DebrisColor;
        system.EndColor = DebrisColor * new Color(0.6f, 0.6f, 0.6f, 0f);
        system.EndSizeMultiplier = 0.5f;
        system.ShapeRadius = 0.05f;
        root.AddComponent<DestructibleVoxelParticle>();
    }
}
