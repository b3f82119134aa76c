/*
 * Tests the runner character, Core.Character under the alias RunnerBody, on an object tree built
 * in code. The nested Runner creates bounds, ragdoll and input, then hands the body to its
 * controller through Prepare. Step runs one host frame, which refreshes the finger, then calls
 * Move and returns the velocity of the bounds body. The tests use this to check movement, and
 * switch the ragdoll or deal damage directly on the body.
 */
using System.Numerics;
using Utilities;
using Velmora.Engine;
using RunnerBody = Core.Character;

namespace Velmora.Game.Tests.combat;

public class RunnerBodyTests
{
    /// <summary>A runner on a 1000 x 1000 screen: a bounds box, a two-bone ragdoll beside it, the finger refreshed every frame.</summary>
    private sealed class Runner : IDisposable
    {
        public readonly HeadlessHost Host = new() { FrameTime = 0.02f };
        public readonly InputController Finger = new();
        public readonly ScriptedInput Input;
        public readonly RunnerBody Body;
        public readonly Core.CharacterController Controller;
        public readonly RagdollController Ragdoll;
        public readonly Collider Bounds;

        public Runner()
        {
            var display = Host.Scene.Service<Display>();
            // With 1000 pixels a side, a drag is easily read as a share of the screen: 60 pixels
            // are 0.06.
            display.Width = 1000;
            display.Height = 1000;
            Input = new ScriptedInput(Host.Loop);
            // The finger is refreshed by the loop's ReadInput event, that is during RunFrame, so
            // the Move call that follows in Step works with the input of that frame.
            Host.Loop.ReadInput += Finger.ManualUpdate;
            // The scene has no ground, so gravity is off; a falling bounds body would spoil the
            // check for a velocity of exactly (0, 0, 2).
            PhysicsWorld.For(Host.Scene).Gravity = Vector3.Zero;
            using (Host.Scene.BeginConstruction())
            {
                var root = new GameObject("Runner");
                var bounds = new GameObject("Bounds", root.Transform);
                Bounds = bounds.AddComponent<BoxCollider>();
                var boundsBody = bounds.AddComponent<Rigidbody>();
                var relay = bounds.AddComponent<CollisionEventHandlersBroadcast>();
                // The hips are a sibling of the bounds, not their parent, so the bounds box lies
                // outside the branch that holds the RagdollController. The tests expect opposite
                // trigger states of the two.
                var hips = new GameObject("Hips", root.Transform);
                hips.AddComponent<BoxCollider>().Size = new Vector3(0.3f);
                hips.AddComponent<Rigidbody>();
                var spine = new GameObject("Spine", hips.Transform);
                spine.Transform.LocalPosition = new Vector3(0f, 0.4f, 0f);
                spine.AddComponent<BoxCollider>().Size = new Vector3(0.3f);
                spine.AddComponent<Rigidbody>();
                Ragdoll = hips.AddComponent<RagdollController>();
                Body = root.AddComponent<RunnerBody>();
                TemplateSettings.Set(Body, "_ragdollController", Ragdoll);
                TemplateSettings.Set(Body, "_boundsCollisionEventHandlersBroadcast", relay);
                TemplateSettings.Set(Body, "_boundsRigidbody", boundsBody);
                TemplateSettings.Set(Body, "_hitPoint", 30f);
                TemplateSettings.Set(Body, "_moveSideSpeed", 5f);
                TemplateSettings.Set(Body, "_moveForwardSpeed", 2f);
                TemplateSettings.Set(Body, "_moveSideChaserDeltaMultiplier", 1f);
                Controller = root.AddComponent<Core.CharacterController>();
            }

            // Comes after construction, when the body's settings are filled in. The tests start
            // from the state it leaves: ragdoll off, bounds solid.
            Controller.Prepare(Body);
        }

        public Vector3 Step()
        {
            Host.RunFrame();
            Body.Move(Finger, 0.5f);
            // The runner adds the broadcast component only to the bounds object, so finding it
            // leads to the bounds body and not to a ragdoll bone.
            return Body.GetComponentInChildren<CollisionEventHandlersBroadcast>()!.GetComponent<Rigidbody>()!.Velocity;
        }

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void Prepared_runner_runs_with_the_ragdoll_off()
    {
        using var r = new Runner();

        Assert.Same(r.Body, r.Controller.GetControlledCharacter());
        Assert.All(r.Ragdoll.Rigidbodies, b => Assert.True(b.IsKinematic));
        Assert.All(r.Ragdoll.Colliders, c => Assert.True(c.IsTrigger));
        Assert.True(r.Bounds.Enabled);
        Assert.False(r.Bounds.IsTrigger);
        // Without a touch there is no sideways part, and only the forward speed of 2 along Z
        // remains.
        Assert.Equal(new Vector3(0f, 0f, 2f), r.Step());
    }

    /// <summary>
    /// The rows fit the drag as a share of the width times the side speed of 5: 60 pixels give 0.06
    /// * 5 = 0.3. 200 pixels would give 1 but end at 0.5, the value Step hands to Move, and 40
    /// pixels stay below the threshold.
    /// </summary>
    [Theory]
    [InlineData(60f, 0.3f)]
    [InlineData(-60f, -0.3f)]
    [InlineData(200f, 0.5f)]
    [InlineData(40f, 0f)]
    public void A_horizontal_drag_past_the_threshold_moves_the_runner_sideways_within_its_limit(float dragPixels, float expectedSide)
    {
        using var r = new Runner();
        r.Input.Press(new Vector2(500f, 500f)).DragAlong(new Vector2(500f + dragPixels, 500f));
        // The result of this step is dropped; the side speed is checked on the next one, when
        // press and drag have both had a frame to come in.
        r.Step();

        var velocity = r.Step();

        Assert.Equal(expectedSide, velocity.X, 4);
        Assert.Equal(2f, velocity.Z, 4);
    }

    [Fact]
    public void Ragdoll_on_frees_the_bodies_and_takes_the_bounds_out_of_play()
    {
        using var r = new Runner();

        r.Body.EnabledRagdoll(true, true);

        Assert.All(r.Ragdoll.Rigidbodies, b => Assert.False(b.IsKinematic));
        Assert.All(r.Ragdoll.Colliders, c => Assert.False(c.IsTrigger));
        Assert.False(r.Bounds.Enabled);
        // Checked besides Enabled, because a trigger would not block other bodies even if the
        // collider were switched on again.
        Assert.True(r.Bounds.IsTrigger);
    }

    [Fact]
    public void Damage_takes_hit_points_down_to_zero_and_no_further()
    {
        using var r = new Runner();

        // From the 30 set in Runner, 12 leaves 18; the next 50 would give -32 and must stop at 0.
        r.Body.AnyDamage(new DamageData { Damage = 12f });
        Assert.Equal(18f, r.Body.HitPoint);
        r.Body.AnyDamage(new DamageData { Damage = 50f });
        Assert.Equal(0f, r.Body.HitPoint);
    }
}
