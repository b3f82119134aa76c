namespace Velmora.Engine;

/// <summary>
/// A spring that pulls a joint towards its target: stiffness in N·m per radian, damping in N·m·s per
/// radian, and the largest torque it may apply.
/// </summary>
public record struct JointDrive(float PositionSpring, float PositionDamper, float MaximumForce)
{
    public JointDrive()
        : this(0f, 0f, float.MaxValue)
    {
    }
}
