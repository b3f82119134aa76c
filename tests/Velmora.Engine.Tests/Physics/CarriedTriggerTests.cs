/*
 * Checks trigger colliders that sit on children of a rigid body. Bone builds a floating box with
 * three trigger chunks in a row above it, SweepBall sends a ball through that row and returns its
 * Recorder, and Entered reads from the record which chunks the ball met. Each chunk must report
 * under its own name, not through the box around them all, and must neither stop the ball nor push
 * the bone. Further tests cover layers, disabled chunks, listeners added late and rays.
 */
using System.Numerics;
using Velmora.Engine;

namespace Velmora.Engine.Tests.Simulation;

/// <summary>Triggers a body carries beside its solid shape, the way a fighter's bone carries its chunks.</summary>
public class CarriedTriggerTests
{
    /// <summary>
    /// With a size of 0.5 the chunks span -1.75 to -1.25, -0.25 to 0.25 and 1.25 to 1.75 along X,
    /// which leaves gaps 1 m wide between them.
    /// </summary>
    private static readonly float[] ChunkX = [-1.5f, 0f, 1.5f];

    /// <summary>A weightless-floating bone: a solid box, and a row of three trigger chunks 2 m above it.</summary>
    private static (Rigidbody Bone, GameObject[] Chunks) Bone(PhysicsScene scene)
    {
        var bone = scene.Box("Bone", Vector3.Zero);
        bone.UseGravity = false;
        var chunks = ChunkX.Select((x, i) =>
        {
            var chunk = new GameObject($"Chunk{i}");
            chunk.Transform.SetParent(bone.Transform, worldPositionStays: false);
            chunk.Transform.LocalPosition = new Vector3(x, 2f, 0f);
            var box = chunk.AddComponent<BoxCollider>();
            box.Size = new Vector3(0.5f);
            box.IsTrigger = true;
            return chunk;
        }).ToArray();
        return (bone, chunks);
    }

    /// <summary>Sends a small ball along z through the chunks' row at <paramref name="x"/>.</summary>
    private static Recorder SweepBall(PhysicsScene scene, float x, string name = "Ball", int layer = 0)
    {
        var ball = scene.Ball(name, new Vector3(x, 2f, -3f), radius: 0.1f);
        ball.GameObject.Layer = layer;
        ball.UseGravity = false;
        var log = ball.GameObject.AddComponent<Recorder>();
        scene.Run(1);
        ball.Velocity = new Vector3(0f, 0f, 5f);
        // The frames must last until the ball has left the chunk, since exits are counted too:
        // from z = -3 its centre has to pass z = 0.35, which takes 0.67 s at 5 m/s.
        scene.Run(70);
        return log;
    }

    private static string[] Entered(Recorder log) => log.Events.Where(e => e.Kind == "trigger enter").Select(e => e.Other).ToArray();

    /// <summary>
    /// At x = 0.75 a ball of radius 0.1 covers 0.65 to 0.85 and so fits through the gap between
    /// 0.25 and 1.25.
    /// </summary>
    [Theory]
    [InlineData(1.5f, new[] { "Chunk2" })]
    [InlineData(-1.5f, new[] { "Chunk0" })]
    [InlineData(0.75f, new string[0])] // between two chunks, inside the box around them all
    [InlineData(3f, new string[0])]
    public void A_ball_passing_the_chunks_is_told_of_the_one_it_went_through_once(float x, string[] expected)
    {
        using var scene = new PhysicsScene();
        Bone(scene);

        var log = SweepBall(scene, x);

        Assert.Equal(expected, Entered(log));
        // Each enter must be matched by one exit, and none of the contacts may count as a solid
        // collision.
        Assert.Equal(expected.Length, log.Count("trigger exit"));
        Assert.Equal(0, log.Count("collision enter"));
    }

    [Fact]
    public void A_chunk_that_listens_hears_the_ball_that_does_not_and_its_neighbours_hear_nothing()
    {
        using var scene = new PhysicsScene();
        var (_, chunks) = Bone(scene);
        // Only the chunks get a Recorder here; the ball has none, so events must reach a listener
        // on the trigger's side alone.
        var logs = chunks.Select(c => c.AddComponent<Recorder>()).ToArray();

        var ball = scene.Ball("Ball", new Vector3(0f, 2f, -3f), radius: 0.1f);
        ball.UseGravity = false;
        scene.Run(1);
        ball.Velocity = new Vector3(0f, 0f, 5f);
        scene.Run(70);

        Assert.Equal([0, 1, 0], logs.Select(l => l.Count("trigger enter")));
        Assert.Equal(1, logs[1].Count("trigger exit"));
        Assert.All(logs[1].Events, e => Assert.Equal("Ball", e.Other));
    }

    [Fact]
    public void A_chunk_on_a_layer_the_ball_ignores_is_passed_through_unheard_while_the_others_still_report()
    {
        using var scene = new PhysicsScene();
        scene.World.IgnoreLayerCollision(3, 4);
        var (_, chunks) = Bone(scene);
        chunks[2].Layer = 3;

        // The same body gives different answers per chunk: a ball on layer 4 misses Chunk2 on
        // layer 3 but meets Chunk0, which was left on its own layer. A ball on layer 3 meets
        // Chunk2, because only the pair 3 and 4 is ignored.
        Assert.Empty(Entered(SweepBall(scene, 1.5f, "Ignored", layer: 4)));
        Assert.Equal(["Chunk0"], Entered(SweepBall(scene, -1.5f, "Heard", layer: 4)));
        Assert.Equal(["Chunk2"], Entered(SweepBall(scene, 1.5f, "Same layer", layer: 3)));
    }

    [Fact]
    public void A_chunk_taken_off_stops_reporting_and_the_last_one_taken_leaves_the_solid_box_alone()
    {
        using var scene = new PhysicsScene();
        var (bone, chunks) = Bone(scene);
        // Lets the chunks take part in the simulation first, so that disabling one removes a
        // trigger already in use.
        scene.Run(2);

        chunks[2].GetComponent<BoxCollider>()!.Enabled = false;
        Assert.Empty(Entered(SweepBall(scene, 1.5f, "Late")));
        Assert.Equal(["Chunk0"], Entered(SweepBall(scene, -1.5f, "Early")));

        // With these two gone the bone carries no enabled trigger, and only its solid box remains
        // to be tested below.
        chunks[0].GetComponent<BoxCollider>()!.Enabled = false;
        chunks[1].GetComponent<BoxCollider>()!.Enabled = false;
        Assert.Empty(Entered(SweepBall(scene, 0f, "None")));

        // The bone still stops a ball thrown at its box, and it was never pushed by the triggers.
        Assert.Equal(Vector3.Zero, bone.Velocity);
        // This ball flies at y = 0, through the bone's centre, and not at y = 2 where the chunks
        // are.
        var thrown = scene.Ball("Thrown", new Vector3(0f, 0f, -3f), radius: 0.1f);
        thrown.UseGravity = false;
        var log = thrown.GameObject.AddComponent<Recorder>();
        scene.Run(1);
        thrown.Velocity = new Vector3(0f, 0f, 5f);
        scene.Run(40);
        Assert.Equal(1, log.Count("collision enter"));
    }

    /// <summary>
    /// Three frames leave the box awake and 200 let it fall asleep, which is asserted below,
    /// because the two states differ in the step at which the contact is first heard.
    /// </summary>
    [Theory]
    [InlineData(3)]
    [InlineData(200)]
    public void A_chunk_that_starts_listening_after_a_box_settled_in_it_hears_it_from_the_next_step(int settleFrames)
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        var bone = scene.Box("Bone", new Vector3(3f, 0.25f, 0f), size: new Vector3(0.5f));
        // Clear of the ground, so the box is all a chunk has to tell.
        var chunks = new[] { new Vector3(-3f, 0.3f, 0f), new Vector3(-3f, 0.3f, 3f) }.Select((at, i) =>
        {
            var chunk = new GameObject($"Chunk{i}");
            chunk.Transform.SetParent(bone.Transform, worldPositionStays: false);
            chunk.Transform.Position = at;
            var zone = chunk.AddComponent<BoxCollider>();
            zone.Size = new Vector3(2f, 0.4f, 2f);
            zone.IsTrigger = true;
            return chunk;
        }).ToArray();
        var box = scene.Box("Box", new Vector3(-3f, 0.25f, 0f), size: new Vector3(0.5f));
        scene.Run(settleFrames);
        Assert.Equal(settleFrames > 100, box.IsSleeping);

        var log = chunks[0].AddComponent<Recorder>();
        // Read before the frames run, this count is the number that the next fixed step will carry
        // in the events.
        var first = scene.Host.Scene.Clock.FixedStepCount;
        scene.Run(5);

        // An awake box is heard in the very next step, a sleeping one a step later.
        var enter = first + (settleFrames > 100 ? 1 : 0);
        Assert.Equal(new[] { ("trigger enter", "Box", enter) }, log.Events.Where(e => e.Kind != "trigger stay"));
        // A stay is expected in every step from the enter onwards, the enter's own step included.
        // If first is 10, a sleeping box enters at 11 and stays through 11 to 14, while an awake
        // one stays through 10 to 14.
        Assert.Equal(Enumerable.Range((int)enter, (int)(first + 5 - enter)).Select(s => (long)s), log.Events.Where(e => e.Kind == "trigger stay").Select(e => e.Step));
    }

    /// <summary>
    /// From x = 3 the ray meets the near face of Chunk2 at 1.75, a distance of 1.25. The ray going
    /// down at x = 0.75 passes between the faces at 0.25 and 1.25 and ends at y = 1.
    /// </summary>
    [Theory]
    [InlineData(3f, 2f, true, "Chunk2", 1.25f)]
    [InlineData(3f, 2f, false, null, 0f)]
    [InlineData(0.75f, 4f, true, null, 0f)] // down between two chunks, through the box around them
    public void A_ray_that_may_hit_triggers_stops_at_the_nearest_chunk_not_at_the_box_around_them(float x, float y, bool hitTriggers, string? expected, float distance)
    {
        using var scene = new PhysicsScene();
        Bone(scene);
        scene.Run(1);

        // The start position selects the direction: from x = 3 the ray runs along the row,
        // otherwise it points straight down across it.
        var direction = x > 2f ? -Vector3.UnitX : -Vector3.UnitY;
        var found = Physics.Raycast(new Vector3(x, y, 0f), direction, out var hit, maxDistance: 3f, hitTriggers: hitTriggers);

        Assert.Equal(expected is not null, found);
        if (expected is not null)
        {
            Assert.Equal(expected, hit.Collider.GameObject.Name);
            Assert.Equal(distance, hit.Distance, 3);
        }
    }
}
