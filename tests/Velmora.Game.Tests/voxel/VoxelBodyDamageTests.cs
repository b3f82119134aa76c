/*
 * Feeds damaged copies of two bodies, one skinned and one static, through reading, template
 * creation and play. A ContentException from the reader ends a case successfully if it gives path,
 * place and reason. A body that is accepted goes on by kind: skinned ones must fight, static ones
 * must take heavy damage. In both the physics must stay finite and the log free of errors.
 */
using System.Numerics;
using Game;
using MeshVoxelization;
using Velmora.Engine;
using Velmora.Game.Tests.Foundation;
using Velmora.Tests.Shared;

namespace Velmora.Game.Tests.Voxel;

/// <summary>Damaged copies of shipped bodies: each is refused with the file, the byte and the reason, or builds a body that lives through a fight.</summary>
public sealed class VoxelBodyDamageTests : IDisposable
{
    /// <summary>
    /// Shared by the test cases so that each registered body gets its own name in the global
    /// Resources table.
    /// </summary>
    private static int _registered;
    private readonly string _folder = Directory.CreateTempSubdirectory("velmora-bodies").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// Pairs both bodies with each kind of damage that DamagedFiles names, so a new kind there adds
    /// two cases here.
    /// </summary>
    public static TheoryData<string, string> Damage()
    {
        var data = new TheoryData<string, string>();
        foreach (var body in new[] { "Player", "Crate" })
        {
            foreach (var damage in DamagedFiles.Names())
            {
                data.Add(body, damage);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_body_is_refused_by_name_or_lives_through_a_fight(string body, string damage)
    {
        var path = Path.Combine(_folder, body + VoxelBodyFile.Extension);
        DamagedFiles.Make(damage, File.ReadAllBytes(DestructibleVoxelMeshResources.PathOf(body)), path);

        VoxelBodyData data;
        try
        {
            data = VoxelBodyFile.ReadFile(path);
        }
        catch (ContentException error)
        {
            // Only ContentException is caught; another exception type from the reader fails the
            // test.
            Assert.Equal(path, error.FilePath);
            Assert.NotEmpty(error.Place);
            Assert.NotEmpty(error.Reason);
            return;
        }

        // Capture starts after reading, so it judges only a body that the reader has accepted.
        using var log = new LogCapture();
        var template = VoxelBodyTemplate.Create(data);
        if (data.Kind == VoxelBodyKind.Skinned)
        {
            AssertFights(template);
        }
        else
        {
            AssertStandsUnderFire(template);
        }

        Assert.DoesNotContain(log.Lines, l => l.Level is LogLevel.Exception or LogLevel.Error);
    }

    /// <summary>A skinned body either lacks what a fighter needs (said by name) or fights.</summary>
    private static void AssertFights(Template body)
    {
        var name = "Damaged" + System.Threading.Interlocked.Increment(ref _registered);
        Resources.Register(global::MeshVoxelization.MeshVoxelization.DIR_NAME + "/" + name, body);
        // The finally block unregisters the name on the early return and on a failed assertion
        // too.
        try
        {
            using var scene = new combat.FighterScene();
            Character fighter;
            try
            {
                // A readable body may still be unfit for a fighter, so a refusal with a reason is
                // accepted here as well.
                fighter = scene.Add(Vector3.Zero, FighterFactory.CreateTemplate(name, new FighterTemplateData { Body = name }));
            }
            catch (ContentException error)
            {
                Assert.NotEmpty(error.Reason);
                return;
            }

            var enemy = scene.Add(new Vector3(1.2f, 0f, 0f));
            enemy.SetIsAttacking(true);
            scene.Run(60);
            // One check covers three coordinates: a NaN or infinity in any of them spreads to the
            // sum of squares. A coordinate beyond about 1.8e19 also fails, because its square
            // overflows a float.
            Assert.All(fighter.GetComponentsInChildren<Rigidbody>(), b => Assert.True(float.IsFinite(b.Position.LengthSquared())));
        }
        finally
        {
            Resources.Unregister(global::MeshVoxelization.MeshVoxelization.DIR_NAME + "/" + name);
        }
    }

    private static void AssertStandsUnderFire(Template body)
    {
        using var scene = new VoxelScene();
        var ground = new GameObject("Ground");
        // A box one unit high centred at -0.5 puts the ground's surface at y = 0.
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(50f, 1f, 50f);
        var mesh = body.Instantiate().GetComponent<DestructibleVoxelMesh>()!;
        // Take accepts a body with fewer than five parts and then damages those it has.
        foreach (var part in mesh.VoxelParts.Take(5))
        {
            part.ReceiveDamage(1000f);
        }

        scene.Steps(40);
        // Inactive objects are included so that chunks switched off during the run are checked
        // too.
        Assert.All(mesh.GetComponentsInChildren<Rigidbody>(includeInactive: true), b => Assert.True(float.IsFinite(b.Position.LengthSquared())));
    }
}
