/*
 * Assembles a whole fighter under a root object in one ordered pass. The baked mesh yields the
 * bone list, CheckHumanoid refuses a body that the later lookups could not handle, and the bones
 * then give the animated skeleton, the physical joints, the controller, the ragdoll, the limb
 * targets, the swords and the triggers. Components are wired by field name through
 * TemplateSettings, and the template's JSON overrides are laid over them at set points. The
 * collision group is stamped on the rigid bodies last, when they all exist.
 */
using System.Numerics;
using ActiveRagdoll;
using MeshVoxelization;
using Utilities;
using Velmora.Engine;

namespace Game;

/// <summary>
/// Builds a fighter from its template data and a baked humanoid body:
/// <code>
/// Fighter → Character [Character]
///             Body [ActiveRagdollController, DestructibleVoxelRagdoll]
///               Mesh [DestructibleVoxelSkinnedMesh]: bones with rigid bodies, joints, voxel bones and chunks; swords in the hands
///             AnimatedSkeleton [Animator, HumanoidIKController]: the hidden pose the bones follow, with the four limb targets
///             CharacterBounds, AttackRange
/// </code>
/// Each fighter gets its own collision group, so its bones, chunks, sword and triggers never meet each other.
/// </summary>
public static class FighterFactory
{
    public const float AttackRangeRadius = 1.6f;
    public static readonly (int Solver, int Relaxation) SolverIterations = (16, 4);

    /// <summary>
    /// Must stay above RequiredBones, which is built from it: static initialisers run in textual
    /// order. A bone added here also becomes one that every body must have.
    /// </summary>
    private static readonly HumanBodyBones[] LookBones =
    {
        HumanBodyBones.Head, HumanBodyBones.Chest, HumanBodyBones.Hips, HumanBodyBones.LeftHand, HumanBodyBones.RightHand,
        HumanBodyBones.LeftFoot, HumanBodyBones.RightFoot,
    };

    /// <summary>The bones the fighter's builders and controllers find by role.</summary>
    private static readonly HumanBodyBones[] RequiredBones = LookBones.Concat(new[]
    {
        HumanBodyBones.Spine, HumanBodyBones.LeftUpperArm, HumanBodyBones.RightUpperArm, HumanBodyBones.LeftUpperLeg, HumanBodyBones.RightUpperLeg,
    }).ToArray();

    /// <summary>
    /// Shared by every Build call in the process and only counted up, so the first fighter gets
    /// group 1 and a removed fighter's number is not handed out again.
    /// </summary>
    private static int _lastCollisionGroup;

    /// <summary>
    /// The callback runs Build anew, so each fighter made through it draws its own collision group
    /// while reading the same data object.
    /// </summary>
    public static Template CreateTemplate(string name, FighterTemplateData data) => new(name, root => Build(root, data));

    public static Character Build(GameObject root, FighterTemplateData data)
    {
        var world = PhysicsWorld.For(root.Scene);
        FighterLayers.Configure(world);
        // Fighters' handlers read a collision during the call and keep only what they copy.
        world.ReuseCollisionRecords = true;
        // Acts as a floor: both counts are replaced together when the solver count is below 16,
        // and a world already at 16 or more keeps its own pair.
        if (world.SolverIterations.Solver < SolverIterations.Solver)
        {
            world.SolverIterations = SolverIterations;
        }

        // The atomic increment returns the new value, so two builds running at once cannot draw
        // the same group.
        var group = System.Threading.Interlocked.Increment(ref _lastCollisionGroup);
        var characterObject = new GameObject("Character", root.Transform);
        // The body is built upright in world axes; which way it faces is the root joint's drive.
        characterObject.Transform.Rotation = Quaternion.Identity;
        var character = characterObject.AddComponent<Character>();
        var body = new GameObject("Body", characterObject.Transform);
        var bodyFile = DestructibleVoxelMeshResources.PathOf(data.Body);
        // The mesh is created under the body before its kind is known; a missing file and a body
        // of the wrong kind each end the build with an error that names the file.
        var mesh = DestructibleVoxelMesh.InstantiateMesh(data.Body, body.Transform) switch
        {
            DestructibleVoxelSkinnedMesh skinned => skinned,
            null => throw new ContentException(bodyFile, "file", "is missing"),
            _ => throw new ContentException(bodyFile, "kind", "is a static body; a fighter wears a skinned one"),
        };
        mesh.GameObject.Name = "Mesh";
        var bones = ReadBones(mesh);
        // Has to come before the builders and the Joint lookup below, whose Single would fail
        // without saying which body or bone is at fault.
        CheckHumanoid(bodyFile, bones);

        var animated = new GameObject("AnimatedSkeleton", characterObject.Transform);
        var animator = AnimatedSkeletonBuilder.Build(animated, bones);
        var joints = PhysicalSkeletonBuilder.Build(mesh.GameObject, bones, animator, group, data.RootJoint, data.ChildJoints, data.DriveDamper, data.RootDriveDamper, data.FootMaterial);
        // Finds a joint by the name of its role, which works because CheckHumanoid made bone names
        // unique and equal to their roles.
        ActiveRagdollJoint Joint(HumanBodyBones bone) => joints.Single(j => j.Name == bone.ToString());

        var controller = body.AddComponent<ActiveRagdollController>();
        TemplateSettings.Set(controller, "_animator", animator);
        TemplateSettings.Set(controller, "_ragdollAnimator", mesh.GetComponent<Animator>());
        // Index 0 is taken as the root here and for the root joint below, so the joint list has to
        // start with it.
        TemplateSettings.Set(controller, "_rootBone", joints[0].Transform);
        TemplateSettings.Set(controller, "_spineRigidbody", Joint(HumanBodyBones.Spine).Rigidbody);
        TemplateSettings.Set(controller, "_spineCollider", Joint(HumanBodyBones.Spine).Collider);
        TemplateSettings.Set(controller, "_rootActiveRagdollJoint", joints[0]);
        TemplateSettings.Set(controller, "_rootActiveRagdollJointAttributes", data.RootJoint);
        TemplateSettings.Set(controller, "_childrenActiveRagdollJointsAttributes", data.ChildJoints);
        TemplateSettings.Set(controller, "_jointLayer", FighterLayers.Bone);

        var parts = mesh.DestructibleVoxelPartsAttributes;
        // Set before the overrides are applied, so a layer given in the template data has the last
        // word.
        parts.LayerId = FighterLayers.Chunk;
        foreach (var part in mesh.GetComponentsInChildren<DestructibleVoxelParts>(includeInactive: true))
        {
            if (part.Collider is { } chunk)
            {
                chunk.Material = data.DebrisMaterial;
            }
        }

        // These three run before the ragdoll receives the attributes, so it is handed the adjusted
        // values.
        Override(parts, data.Parts);
        Override(mesh.DestructibleVoxelSkinnedMeshAttributes, data.Mesh);
        Override(mesh.DestructibleVoxelBoneAttributes, data.Bones);
        var ragdoll = body.AddComponent<DestructibleVoxelRagdoll>();
        TemplateSettings.Set(ragdoll, "_animator", animator);
        TemplateSettings.Set(ragdoll, "_destructibleVoxelSkinnedMesh", mesh);
        TemplateSettings.Set(ragdoll, "_activeRagdollController", controller);
        TemplateSettings.Set(ragdoll, "_spineRigidbody", Joint(HumanBodyBones.Spine).Rigidbody);
        TemplateSettings.Set(ragdoll, "_upperBodyRigidbody", Joint(HumanBodyBones.Chest).Rigidbody);
        TemplateSettings.Set(ragdoll, "_destructibleVoxelSkinnedMeshAttributes", mesh.DestructibleVoxelSkinnedMeshAttributes);
        TemplateSettings.Set(ragdoll, "_destructibleVoxelBoneAttributes", mesh.DestructibleVoxelBoneAttributes);
        TemplateSettings.Set(ragdoll, "_destructibleVoxelPartsAttributes", parts);

        // The targets are read by index below, in the order left hand, right hand, left foot,
        // right foot; a change of order in the builder would swap limbs without an error.
        var (ik, targets) = IKRigBuilder.Build(animator, data.IKChaseMultiplier, footWeight: 0f);
        var weapons = new List<Character.WeaponInfo>();
        // The right hand goes first, so with two swords its entry leads the weapon list; with none
        // the list stays empty.
        foreach (var (carries, hand) in new[] { (data.RightHandSword, HumanBodyBones.RightHand), (data.LeftHandSword, HumanBodyBones.LeftHand) })
        {
            if (!carries)
            {
                continue;
            }

            var handJoint = Joint(hand);
            var sword = SwordBuilder.Build(handJoint.Transform, GripOf(handJoint), handJoint, FighterLayers.Weapon);
            Override(sword, data.Sword);
            weapons.Add(new Character.WeaponInfo { ConstraintJoint = handJoint, WeaponPrefab = sword });
        }

        var attackRange = BuildTriggers(characterObject, Joint(HumanBodyBones.Spine).Transform, group);
        TemplateSettings.Set(character, "_destructibleVoxelRagdoll", ragdoll);
        TemplateSettings.Set(character, "_attackCollisionEventHandlersBroadcast", attackRange);
        TemplateSettings.Set(character, "_weaponsInfo", weapons);
        TemplateSettings.Set(character, "_humanoidIKController", ik);
        TemplateSettings.Set(character, "_leftHandIKTargetController", targets[0]);
        TemplateSettings.Set(character, "_rightHandIKTargetController", targets[1]);
        TemplateSettings.Set(character, "_leftFootIKTargetController", targets[2]);
        TemplateSettings.Set(character, "_rightFootIKTargetController", targets[3]);
        // Read after the overrides, so a tag changed by the template data also reaches the
        // character's test for hit chunks.
        TemplateSettings.Set(character, "_voxelPartsTagName", parts.TagName);
        TemplateSettings.Set(character, "_lookHumanBodyBonesList", LookBones.ToList());
        // Follows the settings above, so a value in the template data wins over one just written.
        Override(character, data.Character);

        // Waits until the bodies exist, the bounds' kinematic one included, and takes in inactive
        // objects. The attack range is given no body, so BuildTriggers sets the group on its
        // sensor directly.
        foreach (var rigidbody in characterObject.GetComponentsInChildren<Rigidbody>(includeInactive: true))
        {
            rigidbody.CollisionGroup = group;
        }

        return character;
    }

    /// <summary>
    /// The builders look bones up by role and by name: a body missing one, or naming two bones alike,
    /// would fail deep inside them. Say which bone instead.
    /// </summary>
    private static void CheckHumanoid(string bodyFile, IReadOnlyList<RagdollBone> bones)
    {
        // Ordinal comparison makes case count: "Head" and "head" are two different names here.
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var bone in bones)
        {
            if (!names.Add(bone.Name))
            {
                throw new ContentException(bodyFile, "bone " + bone.Name, "two bones have this name");
            }

            // ReadBones parses the role from the name, and Enum.TryParse also accepts surrounding
            // spaces and numbers. Such a bone gets a role whose name differs from its own and is
            // refused here; a bone without a role may have any other name.
            if (bone.HumanBone is { } human && human.ToString() != bone.Name)
            {
                throw new ContentException(bodyFile, "bone " + bone.Name, $"has the role {human}; a fighter's bones are named after their roles");
            }
        }

        foreach (var required in RequiredBones)
        {
            if (!bones.Any(b => b.HumanBone == required))
            {
                throw new ContentException(bodyFile, "bones", $"no {required} bone; a fighter needs {string.Join(", ", RequiredBones)}");
            }
        }
    }

    /// <summary>The skeleton of a baked body: its bones in tree order, each with the box its chunks fill.</summary>
    public static List<RagdollBone> ReadBones(DestructibleVoxelSkinnedMesh mesh)
    {
        var voxelBones = mesh.GetComponentsInChildren<DestructibleVoxelBone>(includeInactive: true);
        var bones = new List<RagdollBone>(voxelBones.Length);
        foreach (var bone in voxelBones)
        {
            // Taken into the mesh's space, so the place where the fighter is being built does not
            // enter the skeleton.
            var position = mesh.Transform.InverseTransformPoint(bone.Transform.Position);
            var (center, size) = ChunkBox(mesh.Transform, bone, position);
            // A name that is no role gives null: the bone stays in the skeleton but is not bound
            // to the animator.
            var human = Enum.TryParse<HumanBodyBones>(bone.Name, out var parsed) ? parsed : (HumanBodyBones?)null;
            // A value of -1 marks a root. IndexOf returns the same for a parent outside the array,
            // so such a bone would also count as a root.
            var parent = bone.Parent is { } p ? Array.IndexOf(voxelBones, p) : -1;
            bones.Add(new RagdollBone(bone.Name, human, parent, position, center, size));
        }

        return bones;
    }

    private static (Vector3 Center, Vector3 Size) ChunkBox(Transform meshRoot, DestructibleVoxelBone bone, Vector3 bonePosition)
    {
        // Starts inside out, so the first collider's box replaces both corners; if none is found,
        // min stays above max, which the return tests for.
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var part in bone.VoxelParts)
        {
            if (part.Collider is not { } collider)
            {
                continue;
            }

            var bounds = collider.Bounds;
            // Converting only two corners gives the right box while the mesh's axes line up with
            // the world's; Build resets the character's rotation before it makes the mesh.
            min = Vector3.Min(min, meshRoot.InverseTransformPoint(bounds.Min));
            max = Vector3.Max(max, meshRoot.InverseTransformPoint(bounds.Max));
        }

        // Chunks spanning 0 to 1 and 1 to 3 on an axis give centre 1.5 and size 3. A bone without
        // chunk colliders gets a 0.1 cube at its own position, so its size is never negative.
        return min.X > max.X ? (bonePosition, new Vector3(0.1f)) : ((min + max) * 0.5f, max - min);
    }

    /// <summary>The middle of the hand's box, where the fist closes on the hilt.</summary>
    private static Vector3 GripOf(ActiveRagdollJoint hand) =>
        hand.Collider is BoxCollider box ? box.Center : Vector3.Zero;

    private static CollisionEventHandlersBroadcast BuildTriggers(GameObject characterObject, Transform spine, int group)
    {
        // Has to be a direct child of the character and carry this tag, because
        // Character.TryGetComponentByTag checks the tag and then looks only at the parent.
        var bounds = new GameObject("CharacterBounds", characterObject.Transform) { Tag = Character.CharacterBoundsTag, Layer = FighterLayers.Bounds };
        var capsule = bounds.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.35f;
        capsule.Height = 1.8f;
        capsule.IsTrigger = true;
        // Kinematic, so forces and gravity do not move it; the spine transform given to the next
        // component is what it goes by.
        bounds.AddComponent<Rigidbody>().IsKinematic = true;
        bounds.AddComponent<TransformSynchronization>()._targetTransform = spine;

        // A query, not a trigger body: a sphere teleported every step would pair with every chunk near it.
        var range = new GameObject("AttackRange", characterObject.Transform) { Layer = FighterLayers.AttackRange };
        // Only the starting place: Character.ManualFixedUpdate puts the range back on the spine at
        // every step.
        range.Transform.Position = spine.Position;
        var sensor = range.AddComponent<SphereSensor>();
        sensor.Radius = AttackRangeRadius;
        // A mask with one bit set, so the sensor looks at the bounds layer alone; a layer number
        // of 5, for instance, would give 32.
        sensor.LayerMask = 1 << FighterLayers.Bounds;
        // The same group that Build stamps on this fighter's bounds, which keeps the fighter from
        // sensing itself as an opponent.
        sensor.CollisionGroup = group;
        // Returned to be stored on the character, which subscribes to its enter and exit events in
        // Initialize.
        return range.AddComponent<CollisionEventHandlersBroadcast>();
    }

    internal static void Override(object target, System.Text.Json.Nodes.JsonObject overrides)
    {
        if (overrides.Count == 0)
        {
            return;
        }

        // Names that match no setting come back from the call and only raise a warning, so a
        // misspelled override leaves the default in place and the build goes on.
        foreach (var unknown in JsonRecords.FromJsonOverwrite(overrides.ToJsonString(), target))
        {
            Log.Warning("[FighterFactory] {0} has no setting {1}", target.GetType().Name, unknown);
        }
    }
}
