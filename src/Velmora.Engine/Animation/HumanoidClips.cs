using System.Numerics;

namespace Velmora.Engine;

/// <summary>
/// Stock clips for a humanoid rig whose bones rest with identity local rotations, facing +Z with +Y up:
/// a guard stance for the upper body, a walk cycle for the lower body and a short flinch. A positive turn
/// about X tips a hanging limb backwards.
/// </summary>
public static class HumanoidClips
{
    public static readonly IReadOnlyList<HumanBodyBones> UpperBodyMask = new[]
    {
        HumanBodyBones.Chest, HumanBodyBones.Neck, HumanBodyBones.Head,
        HumanBodyBones.LeftShoulder, HumanBodyBones.LeftUpperArm, HumanBodyBones.LeftLowerArm, HumanBodyBones.LeftHand,
        HumanBodyBones.RightShoulder, HumanBodyBones.RightUpperArm, HumanBodyBones.RightLowerArm, HumanBodyBones.RightHand,
    };

    public static readonly IReadOnlyList<HumanBodyBones> LowerBodyMask = new[]
    {
        HumanBodyBones.Spine,
        HumanBodyBones.LeftUpperLeg, HumanBodyBones.LeftLowerLeg, HumanBodyBones.LeftFoot,
        HumanBodyBones.RightUpperLeg, HumanBodyBones.RightLowerLeg, HumanBodyBones.RightFoot,
    };

    /// <summary>Arms raised before the chest, elbows bent, a slow breath.</summary>
    public static readonly ProceduralClip Guard = new("Guard", 2f, loop: true, new BoneWave[]
    {
        new(HumanBodyBones.Chest, Vector3.UnitX, 0f, 2f),
        new(HumanBodyBones.Head, Vector3.UnitX, 0f, -1.5f),
        new(HumanBodyBones.LeftUpperArm, Vector3.UnitX, -35f, 2f),
        new(HumanBodyBones.LeftUpperArm, Vector3.UnitZ, -10f, 0f),
        new(HumanBodyBones.LeftLowerArm, Vector3.UnitX, -50f, 3f, 0.25f),
        new(HumanBodyBones.RightUpperArm, Vector3.UnitX, -35f, 2f),
        new(HumanBodyBones.RightUpperArm, Vector3.UnitZ, 10f, 0f),
        new(HumanBodyBones.RightLowerArm, Vector3.UnitX, -50f, 3f, 0.25f),
    });

    /// <summary>One stride of each leg per cycle; the knee bends twice, most as the leg swings through.</summary>
    public static readonly ProceduralClip Walk = new("Walk", 1f, loop: true, new BoneWave[]
    {
        new(HumanBodyBones.Spine, Vector3.UnitY, 0f, 4f),
        new(HumanBodyBones.LeftUpperLeg, Vector3.UnitX, -5f, 25f),
        new(HumanBodyBones.LeftLowerLeg, Vector3.UnitX, 12f, 12f, 0.25f),
        new(HumanBodyBones.LeftFoot, Vector3.UnitX, 0f, 10f, 0.5f),
        new(HumanBodyBones.RightUpperLeg, Vector3.UnitX, -5f, 25f, 0.5f),
        new(HumanBodyBones.RightLowerLeg, Vector3.UnitX, 12f, 12f, 0.75f),
        new(HumanBodyBones.RightFoot, Vector3.UnitX, 0f, 10f),
    });

    /// <summary>The chest snaps back once and recovers; plays once.</summary>
    public static readonly ProceduralClip Flinch = new("Flinch", 0.4f, loop: false, new BoneWave[]
    {
        new(HumanBodyBones.Chest, Vector3.UnitX, 0f, -15f, 0f, 0.5f),
        new(HumanBodyBones.Head, Vector3.UnitX, 0f, -10f, 0f, 0.5f),
        new(HumanBodyBones.LeftUpperArm, Vector3.UnitX, -35f, 0f),
        new(HumanBodyBones.RightUpperArm, Vector3.UnitX, -35f, 0f),
    });
}
