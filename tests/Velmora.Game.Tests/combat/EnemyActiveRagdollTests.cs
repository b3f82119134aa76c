/*
 * Builds one fighter in a physics scene, wires an EnemyActiveRagdoll to its mesh, controller and
 * spine, and checks three stages in order: travel under its own force, one joint breaking with its
 * chunk, and the remaining joints breaking when the mesh dies.
 */
using System.Numerics;
using ActiveRagdoll;
using Game;
using MeshVoxelization;
using Velmora.Engine;

namespace Velmora.Game.Tests.combat;

public class EnemyActiveRagdollTests
{
    [Fact]
    public void It_pushes_itself_and_its_joints_break_with_its_chunks_and_all_at_its_death()
    {
        using var scene = new FighterScene();
        EnemyActiveRagdoll enemy;
        ActiveRagdollController controller;
        DestructibleVoxelSkinnedMesh mesh;
        using (scene.Host.Scene.BeginConstruction())
        {
            var root = new GameObject("Enemy");
            var character = FighterFactory.Build(root, new FighterTemplateData());
            var ragdoll = character.ControlDestructibleVoxelRagdoll;
            controller = ragdoll.ActiveRagdollController;
            mesh = ragdoll.DestructibleVoxelSkinnedMesh;
            enemy = root.AddComponent<EnemyActiveRagdoll>();
            TemplateSettings.Set(enemy, "_destructibleVoxelMesh", mesh);
            TemplateSettings.Set(enemy, "_activeRagdollController", controller);
            TemplateSettings.Set(enemy, "_spineRigidbody", ragdoll.SpineRigidbody);
            // With 0.02 s frames, the 50 frames run below last one second, in which this force has
            // to carry the spine more than 0.5 m along X.
            TemplateSettings.Set(enemy, "_moveForce", new Vector3(600f, 0f, 0f));
        }

        // The fighter does not come from FighterScene.Add, which calls Initialize on the
        // character, so the test initialises the controller itself before it reads the spine.
        controller.Initialize();
        var start = controller.SpineRigidbody!.Position;
        scene.Run(50);
        Assert.True(controller.SpineRigidbody.Position.X - start.X > 0.5f);

        var chunk = mesh.VoxelParts.First(p => p.ParentVoxelBone?.Name == "Head");
        chunk.Destruct(null);
        Assert.True(controller.ActiveRagdollJoints.Single(j => j.Name == "Head").IsBroken);
        Assert.False(enemy.IsDead);

        mesh.Dead();
        Assert.True(enemy.IsDead);
        Assert.All(controller.ActiveRagdollJoints, j => Assert.True(j.IsBroken));
    }
}
