/*
 * Builds a fighter's source model from the proportions of a variant. Build first derives joint
 * heights and widths, then adds bones through the local function Bone and covers them with shapes
 * through Part, which binds everything drawn inside it to one bone. Torso, neck and head come
 * first, then the left arm and leg, then the right. A parent bone must be added before its
 * children, and a bone before its Part. Splitters, the fatal bone and the eye block refer to bones
 * by the indices that Bone returned.
 */
using System.Numerics;
using MeshVoxelization;
using Velmora.Engine;
using P = Velmora.Content.VoxelBodies.HumanoidPalette;

namespace Velmora.Content.VoxelBodies;

/// <summary>
/// The procedural fighter: a humanoid rig in bind pose (standing, arms down, facing +Z, feet at the
/// origin, identity bone rotations) and its palette-coloured skin of boxes and cylinders.
/// </summary>
public static class HumanoidModel
{
    /// <summary>
    /// Raising this above LimbGap (0.045) would leave less than a voxel between the limbs and the
    /// body.
    /// </summary>
    public const float VoxelSize = 0.04f;

    /// <summary>Head chunks take one and a half of an ordinary chunk's hits.</summary>
    public const float HeadPartsHitPoint = 150f;

    // Arms and legs keep at least a voxel of air to the body so their chunks stay apart.
    private const float LimbGap = 0.045f;

    // The torso wears away chunk by chunk; breaking it off whole would take everything with it.
    private static readonly HumanBodyBones[] TorsoBones = [HumanBodyBones.Hips, HumanBodyBones.Spine, HumanBodyBones.Chest];

    public static SourceModel Build(HumanoidVariant v)
    {
        var model = new SourceModel(v.Name, VoxelBodyKind.Skinned, VoxelSize, v.Colors.ToPalette()) { ChunkSize = v.ChunkSize };
        var h = v.Height;
        // Depth follows only half of the extra breadth: a Breadth of 1.45 gives 1.225.
        var depth = 1f + (v.Breadth - 1f) * 0.5f;

        // Heights of the joints.
        var ankle = 0.12f * h;
        var knee = 0.50f * h;
        var hipJoint = 0.90f * h;
        var hipsBottom = 0.84f * h;
        var hipsTop = 1.04f * h;
        var chestBottom = 1.22f * h;
        var chestTop = 1.46f * h;
        var neckTop = 1.53f * h;
        // The head scales with HeadSize and not with Height. A default fighter's head ends at 1.53
        // + 0.30 = 1.83, the brute's at 2.0655 + 0.345 = 2.41, hair not counted.
        var headHeight = 0.30f * v.HeadSize;
        var shoulderJoint = chestTop - 0.03f * h;
        var elbow = shoulderJoint - 0.28f * h;
        var wrist = elbow - 0.25f * h;

        // Widths.
        var upperArmRadius = 0.06f * v.Limbs;
        var lowerArmRadius = 0.05f * v.Limbs;
        var upperLegRadius = 0.078f * v.Limbs;
        var lowerLegRadius = 0.066f * v.Limbs;
        var chestHalf = 0.19f * v.Breadth;
        // Puts the arm's inner edge exactly LimbGap outside the chest. By default the centre is at
        // 0.19 + 0.045 + 0.06 = 0.295 and the inner edge at 0.235.
        var armX = chestHalf + LimbGap + upperArmRadius;
        // The second term keeps the legs at least LimbGap apart however thick they get. By default
        // the first one wins, 0.11 against 0.1005.
        var legX = MathF.Max(0.11f * v.Breadth, upperLegRadius + LimbGap * 0.5f);
        // The hips reach at least to the outside of the legs: by default 0.11 + 0.078 = 0.188
        // beats 0.18.
        var hipsHalf = MathF.Max(0.18f * v.Breadth, legX + upperLegRadius);
        var hipsDepth = (0.11f + 0.05f * v.Belly) * depth;
        var spineDepth = (0.10f + 0.08f * v.Belly) * depth;
        var chestDepth = (0.12f + 0.03f * v.Belly) * depth;

        int Bone(HumanBodyBones human, HumanBodyBones? parent, Vector3 at)
        {
            // The parent is looked up among the bones added so far; the root gets -1. Every bone
            // outside TorsoBones is breakable.
            model.Bones.Add(new SourceBone(human.ToString(), human, parent is { } p ? model.BoneIndex(p) : -1, at,
                Breakable: !TorsoBones.Contains(human), PartsHitPoint: human == HumanBodyBones.Head ? HeadPartsHitPoint : -1f));
            return model.Bones.Count - 1;
        }

        var hips = Bone(HumanBodyBones.Hips, null, new(0f, hipJoint, 0f));
        var spine = Bone(HumanBodyBones.Spine, HumanBodyBones.Hips, new(0f, hipsTop, 0f));
        var chest = Bone(HumanBodyBones.Chest, HumanBodyBones.Spine, new(0f, chestBottom, 0f));
        var neck = Bone(HumanBodyBones.Neck, HumanBodyBones.Chest, new(0f, chestTop, 0f));
        var head = Bone(HumanBodyBones.Head, HumanBodyBones.Neck, new(0f, neckTop, 0f));

        var b = new ModelBuilder(model);

        // Vertices near a joint lean partly on the neighbouring bone, as a painted skin would.
        void Part(int bone, Action build)
        {
            var own = model.Bones[bone];
            var parent = own.Parent;
            // Within 0.06 of its own joint a vertex leans 0.3 on the parent; the root has no
            // parent and never leans. On a default lower arm the top centre (distance 0) and top
            // rim (0.05) lean on the upper arm, while a lower leg's top rim, at 0.066, stays
            // wholly on its own bone.
            b.Weights = p => parent >= 0 && Vector3.Distance(p, own.BindPosition) < 0.06f
                ? new BoneWeight(parent, 0.3f, bone, 0.7f)
                : new BoneWeight(bone, 1f);
            // The shapes must be drawn now, while Weights belongs to this bone. It stays set
            // afterwards, so a shape added outside Part would take the last bone's weights.
            build();
        }

        Part(hips, () => b.Box(new(-hipsHalf, hipsBottom, -hipsDepth), new(hipsHalf, hipsTop, hipsDepth), P.TrousersSlot));
        // The belt lies 0.01 outside the hips on all four sides and overlaps their top, with
        // priority 1 against the hips' 0.
        Part(hips, () => b.Box(new(-hipsHalf - 0.01f, hipsTop - 0.05f * h, -hipsDepth - 0.01f), new(hipsHalf + 0.01f, hipsTop, hipsDepth + 0.01f), P.BeltSlot, priority: 1));
        Part(spine, () => b.Box(new(-0.165f * v.Breadth, hipsTop, -spineDepth), new(0.165f * v.Breadth, chestBottom, spineDepth), P.ShirtSlot));
        Part(chest, () => b.Box(new(-chestHalf, chestBottom, -chestDepth), new(chestHalf, chestTop, chestDepth), P.ShirtSlot));
        // The neck runs 0.02 into the chest and 0.02 into the head, so no gap opens at either end.
        Part(neck, () => b.Cylinder(new(0f, chestTop - 0.02f, 0f), neckTop - chestTop + 0.04f, 0.06f * depth, 0.06f * depth, P.SkinSlot));

        var headMin = new Vector3(-0.15f * v.HeadSize, neckTop, -0.14f * v.HeadSize);
        var headMax = new Vector3(0.15f * v.HeadSize, neckTop + headHeight, 0.14f * v.HeadSize);
        Part(head, () => b.Box(headMin, headMax, P.SkinSlot));
        if (v.Hair)
        {
            var hs = v.HeadSize;
            // A cap slightly wider than the head and 0.03 above it; the next box hangs down the
            // back at negative Z. The face, at positive Z, stays free below the cap.
            Part(head, () => b.Box(new(-0.16f * hs, headMax.Y - 0.07f * hs, -0.15f * hs), new(0.16f * hs, headMax.Y + 0.03f, 0.15f * hs), P.HairSlot, priority: 1));
            Part(head, () => b.Box(new(-0.16f * hs, headMax.Y - 0.24f * hs, -0.15f * hs), new(0.16f * hs, headMax.Y, -0.07f * hs), P.HairSlot, priority: 1));
        }

        // Left is negative X and goes first. The bones above hold indices 0 to 4, so the left side
        // gets 5 to 11 and the right side 12 to 18.
        foreach (var side in new[] { -1f, 1f })
        {
            var left = side < 0f;
            HumanBodyBones Side(HumanBodyBones l, HumanBodyBones r) => left ? l : r;

            var shoulder = Bone(Side(HumanBodyBones.LeftShoulder, HumanBodyBones.RightShoulder), HumanBodyBones.Chest, new(side * 0.12f * v.Breadth, shoulderJoint - 0.03f * h, 0f));
            var upperArm = Bone(Side(HumanBodyBones.LeftUpperArm, HumanBodyBones.RightUpperArm), Side(HumanBodyBones.LeftShoulder, HumanBodyBones.RightShoulder), new(side * armX, shoulderJoint, 0f));
            var lowerArm = Bone(Side(HumanBodyBones.LeftLowerArm, HumanBodyBones.RightLowerArm), Side(HumanBodyBones.LeftUpperArm, HumanBodyBones.RightUpperArm), new(side * armX, elbow, 0f));
            var hand = Bone(Side(HumanBodyBones.LeftHand, HumanBodyBones.RightHand), Side(HumanBodyBones.LeftLowerArm, HumanBodyBones.RightLowerArm), new(side * armX, wrist, 0f));

            var shoulderInner = 0.12f * v.Breadth;
            var shoulderOuter = armX + upperArmRadius * 0.5f;
            // Multiplying by side swaps inner and outer on the left (-0.12 and -0.325 by default),
            // so Min and Max restore the order Box needs. The box spans the air gap and joins the
            // arm to the chest.
            Part(shoulder, () => b.Box(
                new(MathF.Min(side * shoulderInner, side * shoulderOuter), chestTop - 0.12f * h, -0.09f * depth),
                new(MathF.Max(side * shoulderInner, side * shoulderOuter), chestTop, 0.09f * depth), P.ShirtSlot));
            Part(upperArm, () => b.Cylinder(new(side * armX, elbow, 0f), shoulderJoint - elbow, upperArmRadius, upperArmRadius, P.ShirtSlot));
            Part(lowerArm, () => b.Cylinder(new(side * armX, wrist, 0f), elbow - wrist, lowerArmRadius, lowerArmRadius, P.SkinSlot));
            Part(hand, () => b.BoxAround(new(side * armX, wrist - 0.08f * h, 0.01f), new(0.09f * v.Limbs, 0.16f * h, 0.10f * v.Limbs), P.SkinSlot));

            var upperLeg = Bone(Side(HumanBodyBones.LeftUpperLeg, HumanBodyBones.RightUpperLeg), HumanBodyBones.Hips, new(side * legX, hipJoint, 0f));
            var lowerLeg = Bone(Side(HumanBodyBones.LeftLowerLeg, HumanBodyBones.RightLowerLeg), Side(HumanBodyBones.LeftUpperLeg, HumanBodyBones.RightUpperLeg), new(side * legX, knee, 0f));
            var foot = Bone(Side(HumanBodyBones.LeftFoot, HumanBodyBones.RightFoot), Side(HumanBodyBones.LeftLowerLeg, HumanBodyBones.RightLowerLeg), new(side * legX, ankle, 0f));

            Part(upperLeg, () => b.Cylinder(new(side * legX, knee, 0f), hipJoint - knee, upperLegRadius, upperLegRadius, P.TrousersSlot));
            Part(lowerLeg, () => b.Cylinder(new(side * legX, ankle, 0f), knee - ankle, lowerLegRadius, lowerLegRadius, P.TrousersSlot));
            var footHalf = lowerLegRadius + 0.01f;
            // The toes reach 0.19 forward and grow only once Limbs exceeds 1.25: the brute's 1.5
            // gives 0.19 * 1.2 = 0.228. The boot also overlaps the lower leg by 0.03 * h, with the
            // higher priority.
            Part(foot, () => b.Box(new(side * legX - footHalf, 0f, -footHalf - 0.02f), new(side * legX + footHalf, ankle + 0.03f * h, 0.19f * MathF.Max(1f, v.Limbs * 0.8f)), P.BootsSlot, priority: 1));

            // Each side adds one group for the arm and one for the leg; with the neck's own group
            // below that makes five.
            model.Splitters.Add([upperArm, lowerArm]);
            model.Splitters.Add([upperLeg, lowerLeg]);
        }

        model.Splitters.Add([neck]);
        model.FatalBones.Add(head);

        // The eyes: two dark pupils a voxel in front of the face, turning a little toward the camera.
        var proxy = new SourceProxyBlock { Bone = head };
        foreach (var side in new[] { -1f, 1f })
        {
            // This is a voxel's centre, so half a voxel puts its back flush with the face: by
            // default centre 0.16, cube from 0.14 to 0.18. The second pupil voxel sits directly
            // above.
            var eye = new Vector3(side * 0.065f * v.HeadSize, neckTop + 0.15f * v.HeadSize, headMax.Z + VoxelSize * 0.5f);
            proxy.Voxels.Add((eye, P.PupilSlot));
            proxy.Voxels.Add((eye + new Vector3(0f, VoxelSize, 0f), P.PupilSlot));
        }

        model.HeadProxyBlock = proxy;
        return model;
    }
}
