using Velmora.Engine;

namespace MeshVoxelization;

/// <summary>Splitter bones by their transforms, as a template names them.</summary>
[Serializable]
public sealed class DestructibleVoxelBoneTransformSplitterList
{
    public List<Transform> ConsiderBones = new();
}
