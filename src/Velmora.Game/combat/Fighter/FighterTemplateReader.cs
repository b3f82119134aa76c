using System.Text.Json.Nodes;
using ActiveRagdoll;
using MeshVoxelization;
using Velmora.Engine;

namespace Game;

/// <summary>
/// Reads a fighter template file (content/Fighters/NAME.json) without trusting it: the JSON must be
/// one object of the template's members; every number must be finite and in its range; the body it
/// names must be a plain name of a baked body that exists; and the overrides may only set settings
/// (numbers, switches, text, enums, small value records) of their target, never an object reference.
/// Any fault is a <see cref="ContentException"/> naming the file, the member and the reason; names
/// that match nothing are warned about and dropped.
/// </summary>
public static class FighterTemplateReader
{
    /// <summary>
    /// What each override section sets. The same template serves as player or enemy, so the
    /// participant's and controller's sections may name the settings of either kind.
    /// </summary>
    private static readonly (string Section, Type[] Targets)[] OverrideTargets =
    {
        (nameof(FighterTemplateData.Character), [typeof(Character)]),
        (nameof(FighterTemplateData.Sword), [typeof(WeaponSword)]),
        (nameof(FighterTemplateData.Parts), [typeof(DestructibleVoxelPartsAttributes)]),
        (nameof(FighterTemplateData.Bones), [typeof(DestructibleVoxelBoneAttributes)]),
        (nameof(FighterTemplateData.Mesh), [typeof(DestructibleVoxelSkinnedMeshAttributes)]),
        (nameof(FighterTemplateData.Participant), [typeof(Player), typeof(Game.Enemy)]),
        (nameof(FighterTemplateData.Controller), [typeof(PlayerController), typeof(EnemyAIController)]),
    };

    public static FighterTemplateData Read(string path) => Parse(ContentFile.ReadBytes(path, ContentJson.MaxFileBytes), path);

    public static FighterTemplateData Parse(ReadOnlySpan<byte> utf8, string path)
    {
        var data = ContentJson.Parse<FighterTemplateData>(utf8, path);
        Check(data, path);
        return data;
    }

    private static void Check(FighterTemplateData data, string path)
    {
        if (!ContentLocation.IsPlainName(data.Body))
        {
            throw new ContentException(path, nameof(data.Body), $"'{data.Body}' is not a body name (letters, digits, '_' and '-')");
        }

        if (!File.Exists(DestructibleVoxelMeshResources.PathOf(data.Body)))
        {
            throw new ContentException(path, nameof(data.Body), $"no baked body '{data.Body}' ({DestructibleVoxelMeshResources.PathOf(data.Body)} is missing)");
        }

        CheckJoint(path, nameof(data.RootJoint), data.RootJoint);
        CheckJoint(path, nameof(data.ChildJoints), data.ChildJoints);
        ContentJson.Range(path, nameof(data.RootDriveDamper), data.RootDriveDamper, 0f, ContentOverrides.MaxMagnitude);
        ContentJson.Range(path, nameof(data.DriveDamper), data.DriveDamper, 0f, ContentOverrides.MaxMagnitude);
        // Zero would freeze the hand targets; above one they overshoot and oscillate.
        ContentJson.Range(path, nameof(data.IKChaseMultiplier), data.IKChaseMultiplier, float.Epsilon, 1f);

        foreach (var (section, targets) in OverrideTargets)
        {
            var overrides = (JsonObject?)typeof(FighterTemplateData).GetField(section)!.GetValue(data)
                ?? throw new ContentException(path, section, "is null; leave it out or give an object");
            ContentOverrides.Check(path, section, targets, overrides);
        }
    }

    private static void CheckJoint(string path, string place, ActiveRagdollJointAttributes? joint)
    {
        if (joint is null)
        {
            throw new ContentException(path, place, "is null; leave it out or give an object");
        }

        void Field(string name, float value, float min, float max) => ContentJson.Range(path, place + "." + name, value, min, max);
        Field(nameof(joint.AngularXDrivePositionSpring), joint.AngularXDrivePositionSpring, 0f, ContentOverrides.MaxMagnitude);
        Field(nameof(joint.AngularYZDrivePositionSpring), joint.AngularYZDrivePositionSpring, 0f, ContentOverrides.MaxMagnitude);
        Field(nameof(joint.LinearLimitSpringSpring), joint.LinearLimitSpringSpring, 0f, ContentOverrides.MaxMagnitude);
        Field(nameof(joint.LinearLimitSpringDampler), joint.LinearLimitSpringDampler, 0f, ContentOverrides.MaxMagnitude);
        Field(nameof(joint.LinearLimitLimit), joint.LinearLimitLimit, 0f, ContentOverrides.MaxMagnitude);
        Field(nameof(joint.LinearLimitBounciness), joint.LinearLimitBounciness, 0f, 1f);
        Field(nameof(joint.LinearLimitContactDistance), joint.LinearLimitContactDistance, 0f, ContentOverrides.MaxMagnitude);
        // A body needs mass: zero or less makes the solver divide by it.
        Field(nameof(joint.RigidbodyMass), joint.RigidbodyMass, 1e-3f, ContentOverrides.MaxMagnitude);
        Field(nameof(joint.RigidbodyDrag), joint.RigidbodyDrag, 0f, ContentOverrides.MaxMagnitude);
        Field(nameof(joint.RigidbodyAngularDrag), joint.RigidbodyAngularDrag, 0f, ContentOverrides.MaxMagnitude);
        // Unbreakable (infinite) is the default; JSON cannot write it, so only an omitted value keeps it.
        Field(nameof(joint.BreakForce), joint.BreakForce, 0f, float.PositiveInfinity);
        Field(nameof(joint.BreakTorque), joint.BreakTorque, 0f, float.PositiveInfinity);
        Field(nameof(joint.JointWeight), joint.JointWeight, 0f, 1f);
    }
}
