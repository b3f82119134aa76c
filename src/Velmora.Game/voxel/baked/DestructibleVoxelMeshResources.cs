using Velmora.Engine;

namespace MeshVoxelization;

/// <summary>
/// Finds baked bodies for <c>Resources.Load("DestructibleVoxelMeshes/NAME")</c>: the file
/// <c>DestructibleVoxelMeshes/NAME.vxb</c> under the content folder, read once and kept as a template.
/// A file that exists but is damaged throws a <see cref="ContentException"/> from the load.
/// </summary>
public static class DestructibleVoxelMeshResources
{
    private static readonly object Gate = new();
    private static bool _added;

    /// <summary>Registers the provider once per process; later calls do nothing.</summary>
    public static void AddProvider()
    {
        lock (Gate)
        {
            if (!_added)
            {
                _added = true;
                Resources.AddProvider(Provide);
            }
        }
    }

    public static string PathOf(string name) =>
        ContentLocation.PathOf(Path.Combine(MeshVoxelization.DIR_NAME, name + VoxelBodyFile.Extension));

    private static object? Provide(string resourcePath)
    {
        var prefix = MeshVoxelization.DIR_NAME + "/";
        if (!resourcePath.StartsWith(prefix, StringComparison.Ordinal))
        {
            return null;
        }

        var name = resourcePath[prefix.Length..];
        if (!ContentLocation.IsPlainName(name))
        {
            return null;
        }

        var file = PathOf(name);
        if (!File.Exists(file) && !Directory.Exists(file))
        {
            return null;
        }

        // A damaged file is not "not found": its reason travels up as a ContentException.
        return VoxelBodyTemplate.Create(VoxelBodyFile.ReadFile(file));
    }
}
