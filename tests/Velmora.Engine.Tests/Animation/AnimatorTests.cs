/*
 * Tests how Animator plays procedural clips on bound bones through layers, states and an IK pass.
 * Most tests step time by hand with Evaluate, so phases are exact; one lets the HeadlessHost run
 * frames instead. Body builds the usual one-bone rig, while Journal and HandGoal are probes that
 * record the callbacks the animator makes. Each test opens a HeadlessHost before it creates game
 * objects.
 */
using System.Numerics;
using Velmora.Engine;

namespace Velmora.Engine.Tests.Animation;

public class AnimatorTests
{
    /// <summary>
    /// The wave turns the chest about X and reaches its 40 degrees at phase 0.25, which the
    /// rest-rotation test relies on.
    /// </summary>
    private static readonly BoneWave ChestWave = new(HumanBodyBones.Chest, Vector3.UnitX, 0f, 40f);
    private static readonly ProceduralClip Sway = new("Sway", 1f, loop: true, new[] { ChestWave });

    /// <summary>
    /// The expected phase is seconds times speed plus offset, over a clip one second long: 0.4 s at
    /// speed 0.5 from offset 0.5 gives 0.7.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0.2f, 0.2f)]
    [InlineData(2f, 0f, 0.2f, 0.4f)]
    [InlineData(0f, 0f, 0.2f, 0f)]
    [InlineData(1f, 0.25f, 0.2f, 0.45f)]
    [InlineData(0.5f, 0.5f, 0.4f, 0.7f)]
    public void Speed_and_cycle_offset_parameters_drive_the_clip(float speed, float offset, float seconds, float expectedPhase)
    {
        using var host = new HeadlessHost();
        var (animator, chest) = Body(new AnimatorState("Move", Sway) { SpeedParameter = "Speed", CycleOffsetParameter = "Offset" });
        animator.SetFloat("Speed", speed);
        animator.SetFloat("Offset", offset);

        // Subtracting 1e-4 keeps rounding in the summed steps from adding an extra one: 0.2 s must
        // take exactly ten steps of 0.02.
        for (var t = 0f; t < seconds - 1e-4f; t += 0.02f)
        {
            animator.Evaluate(0.02f);
        }

        var expected = MathX.AngleAxis(ChestWave.AngleAt(expectedPhase), Vector3.UnitX);
        Assert.True(MathX.Angle(expected, chest.LocalRotation) < 0.05f, $"chest off by {MathX.Angle(expected, chest.LocalRotation)}°");
    }

    [Fact]
    public void Clip_turns_bones_away_from_their_rest_rotation_and_leaves_unmasked_bones_alone()
    {
        using var host = new HeadlessHost();
        var root = new GameObject("Root");
        var chest = new GameObject("Chest", root.Transform).Transform;
        var head = new GameObject("Head", chest).Transform;
        var rest = MathX.Euler(0f, 90f, 0f);
        // A rest rotation other than identity, set before binding, shows that the clip adds to the
        // rest pose and does not overwrite it.
        chest.LocalRotation = rest;
        var animator = root.AddComponent<Animator>();
        // Chest and Head are matched by name; Root is not a bone name, hence 2.
        Assert.Equal(2, animator.BindBonesByName(root.Transform));
        var clip = new ProceduralClip("Both", 1f, true, new[] { ChestWave, new BoneWave(HumanBodyBones.Head, Vector3.UnitY, 30f, 0f) });
        // The clip drives both bones but the layer's mask lists only the chest, so the head must
        // stay at identity.
        animator.AddLayer(new AnimatorLayer("Chest only", new[] { HumanBodyBones.Chest }, ikPass: false)).AddState(new AnimatorState("S", clip));

        animator.Evaluate(0.25f);

        // A quarter of the one-second clip puts the wave at its 40 degree peak, multiplied on the
        // right of the rest rotation and so turned about the bone's own X axis.
        Assert.True(MathX.Angle(rest * MathX.AngleAxis(40f, Vector3.UnitX), chest.LocalRotation) < 0.05f);
        Assert.Equal(Quaternion.Identity, head.LocalRotation);
    }

    [Fact]
    public void Animator_runs_on_physics_steps_and_stops_when_disabled()
    {
        using var host = new HeadlessHost { FrameTime = 0.02f };
        var (animator, chest) = Body(new AnimatorState("Move", Sway));
        host.RunFrames(5);
        var moved = chest.LocalRotation;
        Assert.True(MathX.Angle(Quaternion.Identity, moved) > 1f);

        // Disabling freezes the pose: the chest keeps its last rotation exactly and does not
        // return to rest.
        animator.Enabled = false;
        host.RunFrames(5);

        Assert.Equal(moved, chest.LocalRotation);
    }

    [Fact]
    public void Behaviours_hear_enter_and_exit_and_a_one_shot_state_moves_on()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var idle = new AnimatorState("Idle", Sway);
        // The hit clip lasts 0.1 s and does not loop, so two steps of 0.06 carry it past its end
        // and NextState takes over.
        var hit = new AnimatorState("Hit", new ProceduralClip("Hit", 0.1f, loop: false, new[] { ChestWave })) { NextState = "Idle" };
        idle.Behaviours.Add(new Journal("idle", journal));
        hit.Behaviours.Add(new Journal("hit", journal));
        var (animator, _) = Body(idle, hit);

        animator.Evaluate(0.02f);
        animator.Play("Hit");
        animator.Evaluate(0.06f);
        animator.Evaluate(0.06f);
        // Playing an unknown state name is ignored: it adds no journal entry and leaves Idle
        // current.
        animator.Play("Missing");

        Assert.Equal(new[] { "idle enter", "idle exit", "hit enter", "hit exit", "idle enter" }, journal);
        // Both states carry a Journal; the one returned is Idle's, which here is the first state
        // added and also the current one.
        Assert.Equal("idle", animator.GetBehaviour<Journal>()!.Label);
        Assert.Equal("Idle", animator.Layers[0].CurrentState!.Name);
    }

    [Fact]
    public void IK_pass_calls_handlers_per_layer_and_puts_the_hand_on_the_goal()
    {
        using var host = new HeadlessHost();
        var root = new GameObject("Root");
        var (upper, lower, hand) = TwoBoneIKTests.Arm();
        upper.SetParent(root.Transform);
        var animator = root.AddComponent<Animator>();
        animator.BindBone(HumanBodyBones.RightUpperArm, upper);
        animator.BindBone(HumanBodyBones.RightLowerArm, lower);
        animator.BindBone(HumanBodyBones.RightHand, hand);
        // Sway turns only the chest, which is not bound here, so nothing but the IK pass can move
        // the arm. Of the two layers only the one at index 1 asks for that pass, hence the single
        // 1 in handler.Layers.
        animator.AddLayer(new AnimatorLayer("Base", Array.Empty<HumanBodyBones>(), ikPass: false)).AddState(new AnimatorState("S", Sway));
        animator.AddLayer(new AnimatorLayer("Arms", Array.Empty<HumanBodyBones>(), ikPass: true)).AddState(new AnimatorState("S", Sway));
        var handler = root.AddComponent<HandGoal>();
        handler.Goal = new Vector3(0.5f, -0.5f, 0.9f);
        handler.GoalRotation = MathX.Euler(0f, 45f, 0f);
        handler.Hint = new Vector3(0f, -3f, 0f);

        animator.Evaluate(0.02f);

        Assert.Equal(new[] { 1 }, handler.Layers);
        Assert.True(Vector3.Distance(hand.Position, handler.Goal) < 1e-3f, $"hand at {hand.Position}");
        Assert.True(MathX.Angle(handler.GoalRotation, hand.Rotation) < 0.1f);

        // Goals hold only for the pass that set them.
        handler.Enabled = false;
        // With the handler disabled no goal is set in the next pass, so the hand must stay where
        // it is.
        var before = hand.Position;
        animator.Evaluate(0.02f);
        Assert.Equal(before, hand.Position);
    }

    /// <summary>
    /// Builds a root with one chest bone and a single layer masked to it. The chest exists before
    /// binding, as it is found by name, and the first state passed is the one that starts.
    /// </summary>
    private static (Animator Animator, Transform Chest) Body(params AnimatorState[] states)
    {
        var root = new GameObject("Root");
        var chest = new GameObject("Chest", root.Transform).Transform;
        var animator = root.AddComponent<Animator>();
        animator.BindBonesByName(root.Transform);
        var layer = animator.AddLayer(new AnimatorLayer("Upper", new[] { HumanBodyBones.Chest }, ikPass: false));
        foreach (var state in states)
        {
            layer.AddState(state);
        }

        return (animator, chest);
    }

    /// <summary>
    /// Instances share the caller's list, so entries from different states land in one sequence and
    /// their order can be checked.
    /// </summary>
    private sealed class Journal(string label, List<string> journal) : StateMachineBehaviour
    {
        public string Label => label;

        public override void OnStateEnter(Animator animator, AnimatorState state, int layerIndex) => journal.Add($"{label} enter");

        public override void OnStateExit(Animator animator, AnimatorState state, int layerIndex) => journal.Add($"{label} exit");
    }

    private sealed class HandGoal : Component
    {
        public List<int> Layers { get; } = new();
        public Vector3 Goal { get; set; }
        public Quaternion GoalRotation { get; set; }
        public Vector3 Hint { get; set; }

        /// <summary>
        /// Sets goal, rotation and hint at full weight on every call, since they do not carry over
        /// to a later pass. It looks the Animator up on its own object, so both components must sit
        /// together.
        /// </summary>
        protected internal override void OnAnimatorIK(int layerIndex)
        {
            Layers.Add(layerIndex);
            var animator = GetComponent<Animator>()!;
            animator.SetIKPosition(AvatarIKGoal.RightHand, Goal);
            animator.SetIKPositionWeight(AvatarIKGoal.RightHand, 1f);
            animator.SetIKRotation(AvatarIKGoal.RightHand, GoalRotation);
            animator.SetIKRotationWeight(AvatarIKGoal.RightHand, 1f);
            animator.SetIKHintPosition(AvatarIKHint.RightElbow, Hint);
            animator.SetIKHintPositionWeight(AvatarIKHint.RightElbow, 1f);
        }
    }
}
