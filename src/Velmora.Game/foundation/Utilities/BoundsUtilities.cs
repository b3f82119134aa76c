using System.Numerics;
using Velmora.Engine;

namespace Utilities;

public static class BoundsUtilities
{
    /// <summary>The smallest box holding both.</summary>
    public static Bounds MergeBounds(Bounds bounds1, Bounds bounds2) =>
        Bounds.FromMinMax(Vector3.Min(bounds1.Min, bounds2.Min), Vector3.Max(bounds1.Max, bounds2.Max));

    /// <summary>The smallest box holding all. Needs at least one.</summary>
    public static Bounds MergeBounds(IReadOnlyList<Bounds> bounds)
    {
        if (bounds.Count == 0)
        {
            throw new ArgumentException("Merging needs at least one box.", nameof(bounds));
        }

        var merged = bounds[0];
        for (var i = 1; i < bounds.Count; i++)
        {
            merged = MergeBounds(merged, bounds[i]);
        }

        return merged;
    }

    /// <summary>Same centre, size scaled componentwise.</summary>
    public static Bounds Scale(Bounds b, Vector3 scale) => new(b.Center, scale * (b.Max - b.Min));
}
