/*
 * Builds small bone hierarchies in a headless scene and checks how ragdoll control and pose
 * blending act on them. Skeleton supplies the bones for both tests, each bone carrying a body and
 * a box. The first test toggles one controller on and off. The second wires three skeletons into a
 * blender, runs one frame and reads the visible one. Component fields are filled through
 * TemplateSettings by name, before the component is initialized.
 */
using System.Numerics;
using Utilities;
using Velmora.Engine;

namespace Velmora.Game.Tests.bodyphysics;

public class RagdollControllerTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void EnabledRagdoll_switches_every_body_and_collider_and_the_animator_when_there_is_one(bool withAnimator)
    {
        using var host = new HeadlessHost();
        var root = Skeleton("Body", new Vector3(0f, 1f, 0f));
        // The run without an animator checks that switching works when that reference was never
        // set.
        var animator = withAnimator ? root.AddComponent<Animator>() : null;
        var controller = root.AddComponent<RagdollController>();
        if (animator is not null)
        {
            TemplateSettings.Set(controller, "_animator", animator);
        }

        controller.Initialize();
        controller.EnabledRagdoll(true);

        Assert.Equal(3, controller.Rigidbodies.Count);
        Assert.All(controller.Rigidbodies, b => Assert.False(b.IsKinematic));
        Assert.All(controller.Colliders, c => Assert.False(c.IsTrigger));
        if (animator is not null)
        {
            Assert.False(animator.Enabled);
        }

        controller.EnabledRagdoll(false);

        Assert.All(controller.Rigidbodies, b => Assert.True(b.IsKinematic));
        Assert.All(controller.Colliders, c => Assert.True(c.IsTrigger));
        // With no animator the expression falls back to true, so this line only tests something in
        // the first data row.
        Assert.True(animator?.Enabled ?? true);
    }

    /// <summary>
    /// The expected value is the rate limited to 0..1: 1.5 acts as 1, a pure animation pose, and -1
    /// as 0, a pure ragdoll pose.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 1f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(-1f, 0f)]
    public void Blender_poses_the_visible_skeleton_between_ragdoll_and_animation(float rate, float expected)
    {
        using var host = new HeadlessHost { FrameTime = 0.02f };
        // The target ragdoll keeps non-kinematic bodies, so gravity would pull it off its starting
        // pose during the frame.
        PhysicsWorld.For(host.Scene).Gravity = Vector3.Zero;
        var visible = Skeleton("Visible", Vector3.Zero);
        var ragdoll = Skeleton("Ragdoll", new Vector3(0f, 0f, 0f));
        // Two units along x and a 90° spine turn are the only differences from the ragdoll pose,
        // so a rate of 0.5 must give x = 1 and a 45° spine.
        var animated = Skeleton("Animated", new Vector3(2f, 0f, 0f));
        animated.Transform.Find("Spine")!.LocalRotation = MathX.Euler(0f, 90f, 0f);
        var blender = new GameObject("Blender").AddComponent<RagdollAnimationBlender>();
        foreach (var (field, skeleton) in new[] { ("_visibleMeshRagdollController", visible), ("_targetRagdollController", ragdoll), ("_targetAnimatorRagdollController", animated) })
        {
            TemplateSettings.Set(blender, field, skeleton.AddComponent<RagdollController>());
        }

        TemplateSettings.Set(blender, "_visibleMeshBoneRoot", visible.Transform);
        TemplateSettings.Set(blender, "_targetRagdollBoneRoot", ragdoll.Transform);
        TemplateSettings.Set(blender, "_targetAnimationBoneRoot", animated.Transform);
        TemplateSettings.Set(blender, "_blendRate", rate);

        blender.Init();
        host.RunFrame();

        // The root comes first, once from the roots and once from the walk of the visible tree.
        Assert.Equal(4, blender.SyncTargets.Count);
        Assert.Same(blender.SyncTargets[0].TargetTransform, blender.SyncTargets[1].TargetTransform);
        Assert.Equal(2f * expected, visible.Transform.Position.X, 3);
        var spine = visible.Transform.Find("Spine")!;
        Assert.Equal(90f * expected, MathX.Angle(Quaternion.Identity, spine.LocalRotation), 1);
        // Only the target ragdoll stays under physics; the visible skeleton is posed by the
        // blender, so its bodies must be kinematic.
        Assert.True(visible.GetComponentsInChildren<Rigidbody>().All(b => b.IsKinematic));
        Assert.True(animated.GetComponentsInChildren<Collider>().All(c => c.IsTrigger));
        Assert.False(ragdoll.GetComponentsInChildren<Rigidbody>().Any(b => b.IsKinematic));
    }

    /// <summary>Three stacked bones under a holder, each a body with a box, named alike in every skeleton.</summary>
    private static GameObject Skeleton(string name, Vector3 position)
    {
        // The holder carries the distinguishing name and the returned object is the hips bone, so
        // bone names match across skeletons.
        var root = new GameObject("Hips", new GameObject(name).Transform);
        root.Transform.Position = position;
        var parent = root.Transform;
        foreach (var bone in new[] { "Hips", "Spine", "Head" })
        {
            // The hips reuse the root instead of adding a child, which keeps the count at three
            // bodies.
            var go = bone == "Hips" ? root : new GameObject(bone, parent);
            if (bone != "Hips")
            {
                go.Transform.LocalPosition = new Vector3(0f, 0.5f, 0f);
            }

            go.AddComponent<BoxCollider>().Size = new Vector3(0.2f);
            go.AddComponent<Rigidbody>();
            parent = go.Transform;
        }

        return root;
    }
}
