/*
 * Checks that templates turn into fighters with the expected parts. The named templates are
 * loaded, placed in a FighterScene and run for two seconds before weapons, joints, layers and
 * pelvis height are compared. The other tests build fighters from default or partly filled data
 * and inspect collision groups and materials without stepping the physics.
 */
using System.Numerics;
using Game;
using Velmora.Engine;

namespace Velmora.Game.Tests.combat;

public class FighterTemplateTests
{
    [Theory]
    [InlineData("Player", 1)]
    [InlineData("EnemyGrunt", 1)]
    [InlineData("EnemySlim", 1)]
    [InlineData("EnemyBrute", 2)]
    public void Every_fighter_template_builds_a_standing_armed_fighter(string name, int swords)
    {
        using var scene = new FighterScene();
        var template = FighterTemplates.Load(name);
        Assert.NotNull(template);

        var fighter = scene.Add(Vector3.Zero, template);
        var hips = fighter.ControlDestructibleVoxelRagdoll.ActiveRagdollJoints[0].Transform;
        // Read before any step runs, so the range check below compares the pelvis after 100 steps
        // with the pose as built.
        var rest = hips.Position.Y;
        scene.Run(100);

        Assert.Equal(swords, fighter.Weapons.Count);
        Assert.All(fighter.Weapons, w => Assert.True(w.CanAttack));
        // The counts of 19 joints and 7 look transforms hold for all four templates; only the
        // number of swords differs, with two for EnemyBrute.
        Assert.Equal(19, fighter.ControlDestructibleVoxelRagdoll.ActiveRagdollJoints.Count);
        Assert.Equal(7, fighter.LookTransforms.Count);
        Assert.InRange(hips.Position.Y, rest * 0.85f, rest * 1.15f);
        Assert.Equal(20f, fighter.Weapons[0].AttackingDamageValue);
        Assert.All(fighter.ControlDestructibleVoxelSkinnedMesh.VoxelParts, p => Assert.Equal(FighterLayers.Chunk, p.GameObject.Layer));
    }

    [Fact]
    public void One_fighters_bodies_share_a_group_that_no_other_fighter_has()
    {
        using var scene = new FighterScene();
        var a = scene.Add(Vector3.Zero);
        var b = scene.Add(new Vector3(3f, 0f, 0f));

        // Distinct leaves one entry only if all bodies found under the fighter agree on their
        // group, so a single stray body makes Assert.Single fail.
        var groupsA = a.GetComponentsInChildren<Rigidbody>().Select(r => r.CollisionGroup).Distinct().ToList();
        var groupsB = b.GetComponentsInChildren<Rigidbody>().Select(r => r.CollisionGroup).Distinct().ToList();

        Assert.Single(groupsA);
        Assert.Single(groupsB);
        // Assert.Single would also pass if both fighters had group 0 or shared another one, hence
        // these two further checks.
        Assert.NotEqual(0, groupsA[0]);
        Assert.NotEqual(groupsA[0], groupsB[0]);
    }

    [Fact]
    public void A_templates_sole_and_debris_materials_reach_the_feet_and_every_chunk()
    {
        using var scene = new FighterScene();
        var data = JsonRecords.FromJson<FighterTemplateData>("""
            { "FootMaterial": { "Friction": 0.3, "FrictionCombine": "Minimum" },
              "DebrisMaterial": { "Friction": 0.9, "Bounciness": 0.25, "BounceCombine": "Maximum" } }
            """)!;

        var fighter = scene.Add(Vector3.Zero, FighterFactory.CreateTemplate("Fighter", data));

        var joints = fighter.ControlDestructibleVoxelRagdoll.ActiveRagdollJoints;
        // Bounciness is set neither here nor in the JSON, so the comparison also expects a missing
        // material field to keep its default.
        var sole = new PhysicsMaterial { Friction = 0.3f, FrictionCombine = PhysicsMaterialCombine.Minimum };
        foreach (var joint in joints)
        {
            var isFoot = joint.Name is nameof(HumanBodyBones.LeftFoot) or nameof(HumanBodyBones.RightFoot);
            // Joints other than the feet must still have the default material, which shows that
            // the sole's material stays off the rest of the body.
            Assert.Equal(isFoot ? sole : PhysicsMaterial.Default, joint.Collider!.Material);
        }

        var debris = new PhysicsMaterial { Friction = 0.9f, Bounciness = 0.25f, BounceCombine = PhysicsMaterialCombine.Maximum };
        Assert.All(fighter.ControlDestructibleVoxelSkinnedMesh.VoxelParts, p => Assert.Equal(debris, p.Collider!.Material));
    }
}
