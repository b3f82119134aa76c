/*
 * Builds a flat list of bones for ragdoll tests, in which a bone refers to its parent by list
 * index. Parents are added before their children, so the index returned for one bone can be passed
 * straight on to the next. The trunk comes first, then one pass per side adds an arm chain and a
 * leg chain.
 */
using System.Numerics;
using Game;
using Velmora.Engine;

namespace Velmora.Game.Tests.combat;

/// <summary>A 1.8 m humanoid skeleton standing on the origin, facing +Z, with a box per bone.</summary>
internal static class TestRig
{
    /// <summary>
    /// Returns a new list of 19 bones per call: 5 for the trunk and 7 for each side, left before
    /// right. Reordering the calls changes the indices.
    /// </summary>
    public static List<RagdollBone> Humanoid()
    {
        var bones = new List<RagdollBone>();
        // Takes the box as two corners and stores centre and size. The hips, from (-0.18, 0.84,
        // -0.11) to (0.18, 1.04, 0.11), become centre (0, 0.94, 0) and size (0.36, 0.2, 0.22).
        // Positions and corners share one space, not the parent's.
        int Add(HumanBodyBones human, int parent, Vector3 at, Vector3 boxMin, Vector3 boxMax)
        {
            bones.Add(new RagdollBone(human.ToString(), human, parent, at, (boxMin + boxMax) * 0.5f, boxMax - boxMin));
            return bones.Count - 1;
        }

        // Parent -1 marks the root.
        var hips = Add(HumanBodyBones.Hips, -1, new(0f, 0.9f, 0f), new(-0.18f, 0.84f, -0.11f), new(0.18f, 1.04f, 0.11f));
        var spine = Add(HumanBodyBones.Spine, hips, new(0f, 1.04f, 0f), new(-0.165f, 1.04f, -0.1f), new(0.165f, 1.22f, 0.1f));
        var chest = Add(HumanBodyBones.Chest, spine, new(0f, 1.22f, 0f), new(-0.19f, 1.22f, -0.12f), new(0.19f, 1.46f, 0.12f));
        var neck = Add(HumanBodyBones.Neck, chest, new(0f, 1.46f, 0f), new(-0.06f, 1.44f, -0.06f), new(0.06f, 1.55f, 0.06f));
        Add(HumanBodyBones.Head, neck, new(0f, 1.53f, 0f), new(-0.15f, 1.53f, -0.14f), new(0.15f, 1.83f, 0.14f));
        // Left is -X because the figure faces +Z; the sign mirrors the X positions.
        foreach (var side in new[] { -1f, 1f })
        {
            var left = side < 0f;
            var armX = side * 0.295f;
            // The shoulder box runs outwards from the body, so on the left the outer edge, -0.325,
            // is the smaller X. Min and Max keep the size positive on both sides.
            var shoulder = Add(left ? HumanBodyBones.LeftShoulder : HumanBodyBones.RightShoulder, chest, new(side * 0.12f, 1.40f, 0f),
                new(MathF.Min(side * 0.12f, side * 0.325f), 1.34f, -0.09f), new(MathF.Max(side * 0.12f, side * 0.325f), 1.46f, 0.09f));
            var upperArm = Add(left ? HumanBodyBones.LeftUpperArm : HumanBodyBones.RightUpperArm, shoulder, new(armX, 1.43f, 0f),
                new(armX - 0.06f, 1.15f, -0.06f), new(armX + 0.06f, 1.43f, 0.06f));
            var lowerArm = Add(left ? HumanBodyBones.LeftLowerArm : HumanBodyBones.RightLowerArm, upperArm, new(armX, 1.15f, 0f),
                new(armX - 0.05f, 0.90f, -0.05f), new(armX + 0.05f, 1.15f, 0.05f));
            Add(left ? HumanBodyBones.LeftHand : HumanBodyBones.RightHand, lowerArm, new(armX, 0.90f, 0f),
                new(armX - 0.045f, 0.74f, -0.04f), new(armX + 0.045f, 0.90f, 0.06f));
            var legX = side * 0.11f;
            var upperLeg = Add(left ? HumanBodyBones.LeftUpperLeg : HumanBodyBones.RightUpperLeg, hips, new(legX, 0.9f, 0f),
                new(legX - 0.078f, 0.5f, -0.078f), new(legX + 0.078f, 0.9f, 0.078f));
            var lowerLeg = Add(left ? HumanBodyBones.LeftLowerLeg : HumanBodyBones.RightLowerLeg, upperLeg, new(legX, 0.5f, 0f),
                new(legX - 0.066f, 0.12f, -0.066f), new(legX + 0.066f, 0.5f, 0.066f));
            // The sole lies at Y = 0, and the box reaches further forward (0.19) than back
            // (0.096).
            Add(left ? HumanBodyBones.LeftFoot : HumanBodyBones.RightFoot, lowerLeg, new(legX, 0.12f, 0f),
                new(legX - 0.076f, 0f, -0.096f), new(legX + 0.076f, 0.15f, 0.19f));
        }

        return bones;
    }
}
