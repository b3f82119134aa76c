/*
 * Checks the point-to-line projection and the clamped inverse interpolation of VectorUtilities
 * against hand-worked vectors, with exact comparison, including a line whose two ends coincide.
 */
using System.Numerics;
using Utilities;

namespace Velmora.Game.Tests.Foundation.Helpers;

public class VectorUtilitiesTests
{
    /// <summary>
    /// The line runs on past both ends: (5, 3, 0) against the segment from 0 to 2 on X gives (5, 0,
    /// 0), not the end point (2, 0, 0).
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3, Vector3> NearestPoints => new()
    {
        { new Vector3(1f, 1f, 0f), Vector3.Zero, new Vector3(2f, 0f, 0f), new Vector3(1f, 0f, 0f) },
        { new Vector3(5f, 3f, 0f), Vector3.Zero, new Vector3(2f, 0f, 0f), new Vector3(5f, 0f, 0f) }, // beyond the end
        { new Vector3(-1f, 0f, 4f), Vector3.Zero, new Vector3(0f, 0f, 1f), new Vector3(0f, 0f, 4f) },
        { new Vector3(3f, 3f, 3f), Vector3.One, Vector3.One, Vector3.One }, // degenerate line: its point
    };

    [Theory]
    [MemberData(nameof(NearestPoints))]
    public void GetNearestPointOnLine_drops_a_perpendicular_on_the_infinite_line(Vector3 p, Vector3 begin, Vector3 end, Vector3 expected)
    {
        Assert.Equal(expected, VectorUtilities.GetNearestPointOnLine(p, begin, end));
    }

    /// <summary>
    /// Measured on the line from zero to (2, 0, 0): (1, -7, 0) gives 2 / 4 = 0.5, (3, 5, 0) gives
    /// 1.5 and is clamped to 1, and (-4, 0, 2) gives -2 and is clamped to 0.
    /// </summary>
    public static TheoryData<Vector3, float> InverseLerpCases => new()
    {
        { new Vector3(3f, 5f, 0f), 1f },
        { new Vector3(1f, -7f, 0f), 0.5f },
        { new Vector3(-4f, 0f, 2f), 0f },
    };

    [Theory]
    [MemberData(nameof(InverseLerpCases))]
    public void InverseLerp_projects_and_clamps(Vector3 t, float expected)
    {
        Assert.Equal(expected, VectorUtilities.InverseLerp(Vector3.Zero, new Vector3(2f, 0f, 0f), t));
    }

    [Fact]
    public void InverseLerp_between_one_point_and_itself_is_zero_not_undefined()
    {
        Assert.Equal(0f, VectorUtilities.InverseLerp(Vector3.One, Vector3.One, Vector3.Zero));
    }
}
