/*
 * Checks helpers that merge axis-aligned boxes into the smallest box holding them and that resize
 * a box around its centre. Merging works for a pair, an array or a list, with equal results for
 * the last two.
 */
using System.Numerics;
using Utilities;
using Velmora.Engine;

namespace Velmora.Game.Tests.Foundation.Helpers;

public class BoundsUtilitiesTests
{
    private static Bounds Box(float min, float max) => Bounds.FromMinMax(new Vector3(min), new Vector3(max));

    [Fact]
    public void Merging_two_boxes_spans_both()
    {
        var merged = BoundsUtilities.MergeBounds(Box(0f, 1f), Box(2f, 3f));

        Assert.Equal(new Vector3(1.5f), merged.Center);
        Assert.Equal(new Vector3(3f), merged.Size);
    }

    [Fact]
    public void Merging_a_list_folds_from_the_first_box()
    {
        // The extremes are spread over the boxes: the second gives the lowest X, the third the
        // highest Y and Z, so skipping either one changes the result.
        var boxes = new[]
        {
            Bounds.FromMinMax(new Vector3(0f, 0f, 0f), new Vector3(1f, 1f, 1f)),
            Bounds.FromMinMax(new Vector3(-2f, 0.5f, 0f), new Vector3(0f, 0.6f, 0.1f)),
            Bounds.FromMinMax(new Vector3(0f, 0f, 4f), new Vector3(0.5f, 3f, 5f)),
        };

        var merged = BoundsUtilities.MergeBounds(boxes);

        Assert.Equal(new Vector3(-2f, 0f, 0f), merged.Min);
        Assert.Equal(new Vector3(1f, 3f, 5f), merged.Max);
        Assert.Equal(merged, BoundsUtilities.MergeBounds(boxes.ToList()));
        // A single box comes back unchanged. Starting the fold from an empty box at the origin
        // would pull its minimum Z from 4 to 0.
        Assert.Equal(boxes[2], BoundsUtilities.MergeBounds(new[] { boxes[2] }));
    }

    [Fact]
    public void Scale_keeps_the_centre_and_scales_the_size_per_axis()
    {
        var scaled = BoundsUtilities.Scale(new Bounds(new Vector3(1f, 2f, 3f), new Vector3(2f, 4f, 6f)), new Vector3(0.5f, 2f, 1f));

        Assert.Equal(new Vector3(1f, 2f, 3f), scaled.Center);
        Assert.Equal(new Vector3(1f, 8f, 6f), scaled.Size);
    }
}
