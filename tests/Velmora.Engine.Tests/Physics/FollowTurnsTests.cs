/*
 * Checks that a FollowTurns that has answered before gives the same answers as a new one, for both
 * Predict and Turn. Each theory sends one long-lived instance a base question, its repeat and a
 * variant, and compares every answer with that of an instance made for that question alone. A
 * separate test pins down what Turn returns: a rotation vector along the shorter arc.
 */
using System.Numerics;
using System.Runtime.Intrinsics;
using Velmora.Engine;

namespace Velmora.Engine.Tests.Simulation;

public class FollowTurnsTests
{
    private static readonly Quaternion Rotation = Quaternion.Normalize(MathX.Euler(10f, 35f, -5f));
    private static readonly Quaternion Previous = Quaternion.Normalize(MathX.Euler(8f, 31f, -4f));
    private static readonly Vector3 PreviousStep = new(0.03f, 0.06f, -0.01f);

    // Each case asks the same question twice and then one that differs in a single input: the second
    // answer must be the first, the third a fresh one. Answers are compared bit for bit with those of
    // one that has never answered before.
    public static TheoryData<string, Quaternion, Quaternion, Vector3> Changes => new()
    {
        { "rotation", Quaternion.Normalize(MathX.Euler(10f, 36f, -5f)), Previous, PreviousStep },
        { "previous rotation", Rotation, Quaternion.Normalize(MathX.Euler(8f, 30f, -4f)), PreviousStep },
        { "previous step", Rotation, Previous, new Vector3(0.03f, 0.02f, -0.01f) },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_kept_prediction_is_the_one_working_it_out_again_gives(string change, Quaternion rotation, Quaternion previous, Vector3 previousStep)
    {
        var turns = new FollowTurns();
        var questions = new[] { (Rotation, Previous, PreviousStep), (Rotation, Previous, PreviousStep), (rotation, previous, previousStep) };
        foreach (var (r, p, s) in questions)
        {
            var target = turns.Predict(r, p, s, out var step);
            var expected = new FollowTurns().Predict(r, p, s, out var expectedStep);

            Assert.True(SameBits(expected, target), $"{change}: target {target}, worked out again {expected}");
            Assert.True(SameBits(expectedStep, step), $"{change}: step {step}, worked out again {expectedStep}");
        }
    }

    /// <summary>
    /// The base question is Previous to Previous * Rotation; the first row replaces only its start,
    /// the second only its end.
    /// </summary>
    public static TheoryData<string, Quaternion, Quaternion> TurnChanges => new()
    {
        { "from", Rotation, Previous * Rotation },
        { "to", Previous, Rotation },
    };

    [Theory]
    [MemberData(nameof(TurnChanges))]
    public void A_kept_turn_is_the_one_working_it_out_again_gives(string change, Quaternion from, Quaternion to)
    {
        var turns = new FollowTurns();
        foreach (var (f, t) in new[] { (Previous, Previous * Rotation), (Previous, Previous * Rotation), (from, to) })
        {
            var turn = turns.Turn(f, t);
            var expected = new FollowTurns().Turn(f, t);

            Assert.True(SameBits(expected, turn), $"{change}: turn {turn}, worked out again {expected}");
        }
    }

    [Fact]
    public void A_turn_is_axis_times_angle_the_shorter_way_round()
    {
        var turns = new FollowTurns();
        var from = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.3f);

        // Both targets are turned from the start pose about its own Y axis, so the 0.3 cancels and
        // the turns are 0.5 and 5.5 rad.
        var small = turns.Turn(from, Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f) * from);
        var large = turns.Turn(from, Quaternion.CreateFromAxisAngle(Vector3.UnitY, 5.5f) * from);

        Assert.Equal(0.5f, small.Y, 5);
        // 5.5 rad is more than half a turn, so the result is 5.5 − 2π ≈ −0.783, the same pose
        // reached backwards.
        Assert.Equal(5.5f - 2f * MathF.PI, large.Y, 5);
        Assert.Equal(0f, small.X + small.Z + large.X + large.Z, 6);
    }

    /// <summary>
    /// Comparing lanes as integers is stricter than float equality: 0 and −0 differ, while a NaN
    /// equals another with the same bits.
    /// </summary>
    private static bool SameBits(Quaternion a, Quaternion b) => a.AsVector128().AsInt32() == b.AsVector128().AsInt32();

    /// <summary>
    /// The conversion zeroes the fourth lane, which a Vector3 lacks, so it cannot upset the
    /// comparison.
    /// </summary>
    private static bool SameBits(Vector3 a, Vector3 b) => a.AsVector128().AsInt32() == b.AsVector128().AsInt32();
}
