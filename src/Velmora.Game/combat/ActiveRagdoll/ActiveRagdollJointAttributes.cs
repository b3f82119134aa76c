/*
 * Values that AssignAttributes copies to a joint and its body; the controller keeps one set for
 * the root and one shared by the other joints, so a change to a set reaches its users at the next
 * copy.
 */
namespace ActiveRagdoll;

/// <summary>Drive, limit, body and break settings that an active-ragdoll controller gives its joints.</summary>
public sealed class ActiveRagdollJointAttributes
{
    public float AngularXDrivePositionSpring { get; set; } = 800f;
    public float AngularYZDrivePositionSpring { get; set; } = 800f;
    public float LinearLimitSpringSpring { get; set; }
    public float LinearLimitSpringDampler { get; set; }
    public float LinearLimitLimit { get; set; }
    public float LinearLimitBounciness { get; set; }
    public float LinearLimitContactDistance { get; set; }
    public float RigidbodyMass { get; set; } = 10f;
    public float RigidbodyDrag { get; set; } = 1f;
    public float RigidbodyAngularDrag { get; set; }
    /// <summary>
    /// Infinite by default, so no force tears the joint apart until a finite limit is set.
    /// </summary>
    public float BreakForce { get; set; } = float.PositiveInfinity;
    public float BreakTorque { get; set; } = float.PositiveInfinity;
    public float JointWeight { get; set; } = 1f;
}
