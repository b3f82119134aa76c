using Velmora.Engine;

namespace MeshVoxelization;

/// <summary>Marks a bone object for tools that relay its events; it has no behaviour of its own.</summary>
public sealed class DestructibleVoxelBoneEventBridge : Component
{
}
