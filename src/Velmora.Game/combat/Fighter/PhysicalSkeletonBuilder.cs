using System.Numerics;
using ActiveRagdoll;
using Velmora.Engine;

namespace Game;

/// <summary>
/// Builds a fighter's physical skeleton on its bone objects (made where the body has none): one rigid
/// body with a box collider per bone, joined to its parent bone by a configurable joint whose drives
/// follow the animated bone of the same name. The root
/// joint holds to the world with free linear motion, so its drive keeps the body upright. All bones of
/// one fighter share a collision group and never touch each other. The feet wear the sole material.
/// </summary>
public static class PhysicalSkeletonBuilder
{
    public static List<ActiveRagdollJoint> Build(
        GameObject root, IReadOnlyList<RagdollBone> bones, Animator animatedSkeleton, int collisionGroup,
        ActiveRagdollJointAttributes rootAttributes, ActiveRagdollJointAttributes childAttributes, float driveDamper, float rootDriveDamper,
        PhysicsMaterial? footMaterial = null)
    {
        var joints = new List<ActiveRagdollJoint>(bones.Count);
        for (var i = 0; i < bones.Count; i++)
        {
            var bone = bones[i];
            var isRoot = bone.Parent < 0;
            var parent = isRoot ? root.Transform : joints[bone.Parent].Transform;
            var go = parent.Find(bone.Name)?.GameObject ?? new GameObject(bone.Name, parent);
            go.Layer = FighterLayers.Bone;
            go.Transform.Position = root.Transform.TransformPoint(bone.BindPosition);
            go.Transform.Rotation = root.Transform.Rotation;

            var collider = go.AddComponent<BoxCollider>();
            collider.Center = bone.BoxCenter - bone.BindPosition;
            collider.Size = bone.BoxSize;
            if (bone.HumanBone is HumanBodyBones.LeftFoot or HumanBodyBones.RightFoot)
            {
                collider.Material = footMaterial ?? PhysicsMaterial.Default;
            }

            // A bone that carries voxel chunks has its body already, kinematic until now.
            var body = go.GetComponent<Rigidbody>() ?? go.AddComponent<Rigidbody>();
            body.IsKinematic = false;
            body.UseGravity = true;
            body.CollisionGroup = collisionGroup;

            var attributes = isRoot ? rootAttributes : childAttributes;
            var damper = isRoot ? rootDriveDamper : driveDamper;
            var joint = go.AddComponent<ConfigurableJoint>();
            joint.ConnectedBody = isRoot ? null : joints[bone.Parent].Rigidbody;
            // The root's twist axis points down, so a target turn of a degrees about its x axis faces the body a degrees round from +Z towards +X.
            joint.Axis = isRoot ? -Vector3.UnitY : Vector3.UnitX;
            joint.SecondaryAxis = isRoot ? Vector3.UnitZ : Vector3.UnitY;
            joint.AngularXDrive = new JointDrive(attributes.AngularXDrivePositionSpring, damper, float.MaxValue);
            joint.AngularYZDrive = new JointDrive(attributes.AngularYZDrivePositionSpring, damper, float.MaxValue);

            var ragdollJoint = go.AddComponent<ActiveRagdollJoint>();
            ragdollJoint.Setup(animatedSkeleton.Transform.FindDeep(bone.Name));
            ragdollJoint.AssignAttributes(attributes, isRoot);
            joints.Add(ragdollJoint);
        }

        // A bone map without layers, so the ragdoll can find its bones by humanoid role.
        var boneMap = root.AddComponent<Animator>();
        for (var i = 0; i < bones.Count; i++)
        {
            if (bones[i].HumanBone is { } human)
            {
                boneMap.BindBone(human, joints[i].Transform);
            }
        }

        return joints;
    }
}
