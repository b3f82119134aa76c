using System.Numerics;
using Velmora.Engine;

namespace Game;

/// <summary>
/// One bone of a fighter's skeleton as the fighter is built from it: its name (shared by the animated
/// bone, the physics bone and the voxel bone), humanoid role, parent (index, −1 at the root), bind
/// position in body space, and the body-space box its chunks fill, which becomes its collider.
/// </summary>
public sealed record RagdollBone(string Name, HumanBodyBones? HumanBone, int Parent, Vector3 BindPosition, Vector3 BoxCenter, Vector3 BoxSize);
