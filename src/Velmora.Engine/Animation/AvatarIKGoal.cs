namespace Velmora.Engine;

/// <summary>The limb ends that the humanoid IK pass can place.</summary>
public enum AvatarIKGoal
{
    LeftFoot = 0,
    RightFoot = 1,
    LeftHand = 2,
    RightHand = 3,
}
