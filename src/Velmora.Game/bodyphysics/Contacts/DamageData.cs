using System.Numerics;
using Velmora.Engine;

namespace Utilities;

/// <summary>
/// One hit on a voxel chunk. Made per hit and never reused once handed over: a receiver may keep it
/// (a delayed self-destruction passes on the record that started it).
/// </summary>
public sealed class DamageData
{
    public float Damage;
    public GameObject? CauserGameObject;
    public Collider? CauserCollider;

    /// <summary>Applied to the receiver's rigid body when the hit destroys it (world space).</summary>
    public Vector3 Force;

    public ForceMode ForceMode = ForceMode.Force;
    public Vector3 HitPosition;
    public Component? ReceiverObj;
    public GameObject? ReceiverGameObject;
}
