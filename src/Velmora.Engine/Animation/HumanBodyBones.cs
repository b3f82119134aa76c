namespace Velmora.Engine;

/// <summary>The bones of a humanoid skeleton that game code addresses by role rather than by name.</summary>
public enum HumanBodyBones
{
    Hips = 0,
    Spine = 1,
    Chest = 2,
    Neck = 3,
    Head = 4,
    LeftShoulder = 5,
    LeftUpperArm = 6,
    LeftLowerArm = 7,
    LeftHand = 8,
    RightShoulder = 9,
    RightUpperArm = 10,
    RightLowerArm = 11,
    RightHand = 12,
    LeftUpperLeg = 13,
    LeftLowerLeg = 14,
    LeftFoot = 15,
    RightUpperLeg = 16,
    RightLowerLeg = 17,
    RightFoot = 18,
}
