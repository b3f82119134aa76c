/*
 * Assembles an active ragdoll from two skeletons over the same TestRig bones: an animated one, and
 * a physical one built with the first one's Animator. The constructor works in a fixed order, from
 * world and ground through both skeletons to the controller's settings and its Initialize call. A
 * test then reads joints, controller and attributes from the properties and steps the Host itself.
 */
using System.Numerics;
using ActiveRagdoll;
using Game;
using Velmora.Engine;

namespace Velmora.Game.Tests.combat;

/// <summary>A headless physics scene with a ground and one active ragdoll of the test humanoid, controller initialised.</summary>
internal sealed class RagdollFixture : IDisposable
{
    /// <summary>
    /// Attributes passed in replace those of the child joints only; the root keeps its own. By
    /// default the children get a spring of 5000, a quarter of the root's 20000.
    /// </summary>
    public RagdollFixture(ActiveRagdollJointAttributes? children = null, bool enabledRuntimeSetup = false, float damper = 80f)
    {
        Log.Quiet = true;
        Host = new HeadlessHost(seed: 1) { FrameTime = 0.02f };
        PhysicsWorld.For(Host.Scene).MultiThreaded = false;
        PhysicsWorld.For(Host.Scene).SolverIterations = (16, 4);
        var ground = new GameObject("Ground");
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(80f, 1f, 80f);
        var bones = TestRig.Humanoid();
        using (Host.Scene.BeginConstruction())
        {
            var fighter = new GameObject("Fighter");
            var animated = new GameObject("Animated", fighter.Transform);
            // Has to come before the physical skeleton, whose builder takes this Animator as an
            // argument.
            Animator = AnimatedSkeletonBuilder.Build(animated, bones);
            var physical = new GameObject("Physical", fighter.Transform);
            RootAttributes = new ActiveRagdollJointAttributes { AngularXDrivePositionSpring = 20000f, AngularYZDrivePositionSpring = 20000f, RigidbodyMass = 7f, RigidbodyDrag = 1.5f };
            ChildAttributes = children ?? new ActiveRagdollJointAttributes { AngularXDrivePositionSpring = 5000f, AngularYZDrivePositionSpring = 5000f, RigidbodyMass = 7f, RigidbodyDrag = 1.5f };
            Joints = PhysicalSkeletonBuilder.Build(physical, bones, Animator, 1, RootAttributes, ChildAttributes, damper, 800f);
            Controller = physical.AddComponent<ActiveRagdollController>();
            TemplateSettings.Set(Controller, "_animator", Animator);
            // The physical object starts out bare, so this lookup depends on
            // PhysicalSkeletonBuilder having put an Animator on it.
            TemplateSettings.Set(Controller, "_ragdollAnimator", physical.GetComponent<Animator>());
            // Joints[0] is used both as the root bone and as the root joint, so the builder must
            // return the root first.
            TemplateSettings.Set(Controller, "_rootBone", Joints[0].Transform);
            TemplateSettings.Set(Controller, "_spineRigidbody", Joint(HumanBodyBones.Spine).Rigidbody);
            TemplateSettings.Set(Controller, "_spineCollider", Joint(HumanBodyBones.Spine).Collider);
            TemplateSettings.Set(Controller, "_rootActiveRagdollJoint", Joints[0]);
            TemplateSettings.Set(Controller, "_rootActiveRagdollJointAttributes", RootAttributes);
            TemplateSettings.Set(Controller, "_childrenActiveRagdollJointsAttributes", ChildAttributes);
            TemplateSettings.Set(Controller, "_enabledRuntimeSetup", enabledRuntimeSetup);
        }

        // Called after the construction block has closed, when the settings above are all in
        // place.
        Controller.Initialize();
    }

    public HeadlessHost Host { get; }
    public Animator Animator { get; }
    public List<ActiveRagdollJoint> Joints { get; }
    public ActiveRagdollController Controller { get; }
    public ActiveRagdollJointAttributes RootAttributes { get; }
    public ActiveRagdollJointAttributes ChildAttributes { get; }

    /// <summary>
    /// Joints are named after HumanBodyBones values, and Single throws if a name is missing or
    /// occurs twice. The constructor already uses this lookup for the spine, so Joints must be
    /// assigned before that.
    /// </summary>
    public ActiveRagdollJoint Joint(HumanBodyBones bone) => Joints.Single(j => j.Name == bone.ToString());

    public void Dispose() => Host.Dispose();
}
