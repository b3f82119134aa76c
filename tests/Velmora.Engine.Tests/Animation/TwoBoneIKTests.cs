/*
 * Tests TwoBoneIK at two levels: SolvePositions, which works on plain points and bone lengths, and
 * Solve, which turns a chain of transforms. The position tests root the limb at the origin, so the
 * length of a result is its distance from the root. Arm builds the transform chain and also serves
 * AnimatorTests.
 */
using System.Numerics;
using Velmora.Engine;

namespace Velmora.Engine.Tests.Animation;

public class TwoBoneIKTests
{
    private const float UpperLength = 1f;
    private const float LowerLength = 0.8f;

    /// <summary>
    /// Bones of 1 and 0.8 reach distances from 0.2 to 1.8; these goals lie between about 0.54 and
    /// 1.7 from the root.
    /// </summary>
    public static TheoryData<Vector3> ReachableGoals => new()
    {
        new Vector3(0.5f, -1f, 0.3f),
        new Vector3(0f, -1.7f, 0f),
        new Vector3(1.2f, 0.4f, -0.5f),
        new Vector3(-0.3f, 0.2f, 0.4f),
    };

    /// <summary>
    /// At distances of 5 and about 3.74, both goals lie beyond the 1.8 reach.
    /// </summary>
    public static TheoryData<Vector3> UnreachableGoals => new()
    {
        new Vector3(0f, -5f, 0f),
        new Vector3(3f, 2f, -1f),
    };

    [Theory]
    [MemberData(nameof(ReachableGoals))]
    public void Reachable_goal_is_met_with_bone_lengths_kept(Vector3 goal)
    {
        var (middle, end) = TwoBoneIK.SolvePositions(Vector3.Zero, UpperLength, LowerLength, goal, new Vector3(0f, 0f, 1f), Vector3.UnitZ);

        Assert.True(Vector3.Distance(end, goal) < 1e-3f, $"end {end} misses {goal}");
        Assert.Equal(UpperLength, middle.Length(), 3);
        Assert.Equal(LowerLength, Vector3.Distance(middle, end), 3);
    }

    [Theory]
    [MemberData(nameof(UnreachableGoals))]
    public void Unreachable_goal_is_approached_by_the_straight_limb(Vector3 goal)
    {
        var (middle, end) = TwoBoneIK.SolvePositions(Vector3.Zero, UpperLength, LowerLength, goal, Vector3.UnitZ, Vector3.UnitZ);

        Assert.Equal(UpperLength + LowerLength, end.Length(), 3);
        Assert.True(Vector3.Dot(Vector3.Normalize(end), Vector3.Normalize(goal)) > 0.9999f);
        Assert.Equal(UpperLength, middle.Length(), 3);
        Assert.Equal(LowerLength, Vector3.Distance(middle, end), 3);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void Middle_joint_bends_towards_the_hint(float side)
    {
        var goal = new Vector3(0f, -1.2f, 0f);
        var hint = new Vector3(side * 2f, -0.6f, 0f);

        var (middle, _) = TwoBoneIK.SolvePositions(Vector3.Zero, UpperLength, LowerLength, goal, hint, Vector3.UnitZ);

        // By the cosine rule the joint sits 0.75 along the 1.2 line to the goal and sqrt(1 -
        // 0.75²) = 0.66 to the side, well over 0.3.
        Assert.True(middle.X * side > 0.3f, $"middle {middle} does not lean to side {side}");
        Assert.Equal(0f, middle.Z, 4);
    }

    [Fact]
    public void Solving_transforms_moves_the_end_onto_the_goal()
    {
        using var host = new HeadlessHost();
        var (upper, lower, end) = Arm();
        var goal = new Vector3(0.6f, -0.9f, 0.7f);

        // The arm starts bent towards +Z and the hint lies at -Z, so the solver has to swing the
        // elbow over to the other side.
        TwoBoneIK.Solve(upper, lower, end, goal, 1f, new Vector3(0f, 0f, -3f), 1f);

        Assert.True(Vector3.Distance(end.Position, goal) < 1e-3f, $"hand at {end.Position}");
        Assert.True(lower.Position.Z < 0f, "the elbow should point to the hint behind");
    }

    [Fact]
    public void Half_weight_moves_the_end_half_way()
    {
        using var host = new HeadlessHost();
        var (upper, lower, end) = Arm();
        var start = end.Position;
        var goal = new Vector3(0.8f, -0.6f, 0f);

        // A hint weight of 0 leaves the zero hint without effect. The hand starts at (0, -1.8,
        // 0.05), so half weight should bring it to (0.4, -1.2, 0.025).
        TwoBoneIK.Solve(upper, lower, end, goal, 0.5f, Vector3.Zero, 0f);

        Assert.True(Vector3.Distance(end.Position, Vector3.Lerp(start, goal, 0.5f)) < 1e-3f);
    }

    /// <summary>A hanging arm with a slight elbow bend forward, rooted at the origin.</summary>
    internal static (Transform Upper, Transform Lower, Transform End) Arm()
    {
        var upper = new GameObject("UpperArm").Transform;
        var lower = new GameObject("LowerArm", upper).Transform;
        // The 0.05 offset keeps the arm from being perfectly straight, which gives it a bend
        // direction of its own.
        lower.LocalPosition = new Vector3(0f, -UpperLength, 0.05f);
        var end = new GameObject("Hand", lower).Transform;
        end.LocalPosition = new Vector3(0f, -LowerLength, 0f);
        return (upper, lower, end);
    }
}
