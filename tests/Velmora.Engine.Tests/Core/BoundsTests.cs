/*
 * Pins down the Bounds box: it can be built from a centre and a size or from two corners, it grows
 * to take in points and other boxes, and its surface counts as inside.
 */
using System.Numerics;
using Velmora.Engine;

namespace Velmora.Engine.Tests.Core;

public class BoundsTests
{
    [Fact]
    public void Centre_and_size_give_the_corners_and_back()
    {
        // The second argument is the full size, so half of it, (1, 2, 3), is taken from and added
        // to the centre to give the corners.
        var box = new Bounds(new Vector3(1f, 2f, 3f), new Vector3(2f, 4f, 6f));

        Assert.Equal(new Vector3(0f, 0f, 0f), box.Min);
        Assert.Equal(new Vector3(2f, 4f, 6f), box.Max);
        Assert.Equal(new Vector3(1f, 2f, 3f), box.Extents);
        Assert.Equal(box, Bounds.FromMinMax(box.Min, box.Max));
    }

    [Fact]
    public void Encapsulate_grows_only_as_far_as_needed()
    {
        var box = Bounds.FromMinMax(Vector3.Zero, Vector3.One);

        // A point already inside must leave the box unchanged.
        box.Encapsulate(new Vector3(0.5f, 0.5f, 0.5f));
        Assert.Equal(Bounds.FromMinMax(Vector3.Zero, Vector3.One), box);

        box.Encapsulate(new Vector3(-1f, 0.5f, 3f));
        // This box is flat in X and Z and lies within the grown box except for Y = -2, so it moves
        // only Min.Y.
        box.Encapsulate(Bounds.FromMinMax(new Vector3(0f, -2f, 0f), new Vector3(0f, 0f, 0f)));

        Assert.Equal(new Vector3(-1f, -2f, 0f), box.Min);
        Assert.Equal(new Vector3(1f, 1f, 3f), box.Max);
    }

    [Theory]
    [InlineData(0.5f, 0.5f, 0.5f, true)]
    [InlineData(1f, 0f, 1f, true)] // on the surface
    [InlineData(1.01f, 0.5f, 0.5f, false)]
    [InlineData(0.5f, -0.01f, 0.5f, false)]
    public void Contains_includes_the_surface(float x, float y, float z, bool inside)
    {
        Assert.Equal(inside, Bounds.FromMinMax(Vector3.Zero, Vector3.One).Contains(new Vector3(x, y, z)));
    }
}
