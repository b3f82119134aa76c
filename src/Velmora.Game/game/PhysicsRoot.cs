using Velmora.Engine;

namespace Game;

/// <summary>Marks the level's object under which loose voxel parts go; it is found through the service registry.</summary>
public sealed class PhysicsRoot : Component
{
}
