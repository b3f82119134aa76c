/*
 * Checks transform poses in a parent and child hierarchy, together with the rotation helpers in
 * MathX that the poses are built from. Most expectations are small poses worked out by hand and
 * compared through Near, which allows for rounding. The randomized test instead compares cached
 * world positions with Composed, which walks up the parents from local values, and uses move
 * counts to decide when a version has to have grown. Tests that create objects make a HeadlessHost
 * first and keep it until they end.
 */
using System.Numerics;
using Velmora.Engine;

namespace Velmora.Engine.Tests.Scene;

public class TransformTests
{
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void World_pose_composes_parent_scale_rotation_and_position()
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.Rotation = MathX.Euler(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = new GameObject("child", parent.Transform);
        child.Transform.LocalPosition = new Vector3(0, 0, 1);

        // Yaw 90 turns local forward into world right; the parent's scale doubles the offset.
        Near(new Vector3(12, 0, 0), child.Transform.Position);
        Near(Vector3.UnitX, child.Transform.Forward);
        Near(-Vector3.UnitZ, child.Transform.Right);
        Near(Vector3.UnitY, child.Transform.Up);
        Near(new Vector3(2, 2, 2), child.Transform.LossyScale);

        // The child has no scale of its own, so the parent's 2 stretches this point to two units
        // along world right: 12 + 2 = 14.
        var world = child.Transform.TransformPoint(new Vector3(0, 0, 1));
        Near(new Vector3(14, 0, 0), world);
        Near(new Vector3(0, 0, 1), child.Transform.InverseTransformPoint(world));
        // Directions take the rotation but neither scale nor position, so the result keeps length
        // 1 under a parent scaled by 2.
        Near(Vector3.UnitX, child.Transform.TransformDirection(Vector3.UnitZ));
        Near(Vector3.UnitZ, child.Transform.InverseTransformDirection(Vector3.UnitX));
    }

    [Fact]
    public void Moving_a_parent_moves_cached_children()
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("parent");
        var child = new GameObject("child", parent.Transform);
        child.Transform.LocalPosition = new Vector3(1, 0, 0);
        // Reading the position fills the cache. Without this read the test would not show that a
        // parent's move makes an already computed child pose stale.
        _ = child.Transform.Position;
        var version = child.Transform.Version;

        parent.Transform.Position = new Vector3(0, 5, 0);

        Near(new Vector3(1, 5, 0), child.Transform.Position);
        Assert.True(child.Transform.Version > version);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void World_poses_and_versions_keep_up_with_any_mix_of_moves_looks_and_re_parenting(int seed)
    {
        // Moves that nobody looks at are not passed down again; whatever is looked at later must still
        // show its true pose, and a version read before any move above it must differ afterwards.
        using var host = new HeadlessHost();
        // The fixed seed repeats the same 400 steps, so a failure message that names a step can be
        // reproduced.
        var random = new Random(seed);
        var transforms = new List<Transform>();
        for (var i = 0; i < 8; i++)
        {
            // Parents come from transforms made earlier, so the starting hierarchy cannot contain
            // a cycle. The first has no parent.
            var parent = i == 0 ? null : transforms[random.Next(i)];
            transforms.Add(new GameObject("t" + i, parent).Transform);
        }

        var seen = new Dictionary<Transform, (int Version, int Moves)>();
        var moves = new Dictionary<Transform, int>();
        // Adds up the moves of t and all its ancestors. A changed sum proves that something on the
        // path moved, which is when the version must have grown.
        int MovesAbove(Transform t) => t.Parent is null ? moves.GetValueOrDefault(t) : moves.GetValueOrDefault(t) + MovesAbove(t.Parent);

        for (var step = 0; step < 400; step++)
        {
            var t = transforms[random.Next(transforms.Count)];
            switch (random.Next(6))
            {
                case 0:
                    t.LocalPosition = new Vector3(random.Next(-3, 4), random.Next(-3, 4), random.Next(-3, 4));
                    moves[t] = moves.GetValueOrDefault(t) + 1;
                    break;
                case 1:
                    t.LocalRotation = MathX.Euler(0, random.Next(0, 4) * 90, random.Next(0, 4) * 90);
                    moves[t] = moves.GetValueOrDefault(t) + 1;
                    break;
                case 2:
                    // Transforms below t are left out, since SetParent throws when a transform
                    // would become its own ancestor. With no candidate left, or in one draw out of
                    // four, t becomes a root.
                    var candidates = transforms.Where(c => !c.IsChildOf(t)).ToList();
                    var newParent = random.Next(4) == 0 || candidates.Count == 0 ? null : candidates[random.Next(candidates.Count)];
                    // Setting the same parent again is skipped, so it is not counted as a move
                    // that would demand a new version.
                    if (newParent != t.Parent)
                    {
                        t.SetParent(newParent, worldPositionStays: random.Next(2) == 0);
                        moves[t] = moves.GetValueOrDefault(t) + 1;
                    }

                    break;
                case 3:
                    // Besides checking, this reads Position in the middle of the run, so later
                    // moves meet a mixture of fresh and stale caches.
                    Near(Composed(t), t.Position, 1e-3f);
                    break;
                // A root drawn with 4 fails this guard and goes to the default case. With a
                // parent, t.Root is a different transform, so the two writes below touch two
                // objects.
                case 4 when t.Parent is not null:
                    // As the physics write-back does: a write above leaves this one to its own.
                    t.AwaitsWrite = true;
                    var above = t.Root;
                    above.LocalPosition += Vector3.UnitX;
                    moves[above] = moves.GetValueOrDefault(above) + 1;
                    t.AwaitsWrite = false;
                    // This write gives t the world pose that it did not take from the root's move,
                    // so it has to follow before anything reads t.
                    t.SetPositionAndRotation(new Vector3(random.Next(-3, 4), 0f, 0f), Quaternion.Identity);
                    moves[t] = moves.GetValueOrDefault(t) + 1;
                    break;
                default:
                    var version = t.Version;
                    var movesNow = MovesAbove(t);
                    // The first look at a transform just records it. Equal sums prove nothing and
                    // are skipped: moving t from a parent with sum 3 to one with sum 2 adds one to
                    // its own count and leaves the total as it was.
                    if (seen.TryGetValue(t, out var last) && last.Moves != movesNow)
                    {
                        Assert.True(version > last.Version, $"step {step}: {t.GameObject.Name} moved but kept version {version}");
                    }

                    seen[t] = (version, movesNow);
                    break;
            }
        }

        // Looks at all eight at the end, including any whose position was not read during the
        // steps.
        foreach (var t in transforms)
        {
            Near(Composed(t), t.Position, 1e-3f);
        }
    }

    // The world position worked out from the local poses alone, no caches.
    private static Vector3 Composed(Transform t)
    {
        var position = t.LocalPosition;
        for (var p = t.Parent; p is not null; p = p.Parent)
        {
            // Scale comes before rotation because LocalScale runs along the parent's own axes; the
            // other way round, an uneven scale would stretch along the wrong ones.
            position = p.LocalPosition + Vector3.Transform(position * p.LocalScale, p.LocalRotation);
        }

        return position;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Re_parenting_keeps_either_the_world_or_the_local_pose(bool worldPositionStays)
    {
        using var host = new HeadlessHost();
        var a = new GameObject("a");
        a.Transform.Position = new Vector3(1, 2, 3);
        var b = new GameObject("b");
        b.Transform.Position = new Vector3(-5, 0, 0);
        b.Transform.Rotation = MathX.Euler(0, 180, 0);

        a.Transform.SetParent(b.Transform, worldPositionStays);

        if (worldPositionStays)
        {
            Near(new Vector3(1, 2, 3), a.Transform.Position);
        }
        else
        {
            Near(new Vector3(1, 2, 3), a.Transform.LocalPosition);
            // The half turn about Y makes (1, 2, 3) into (-1, 2, -3), and the parent's -5 along X
            // brings it to (-6, 2, -3).
            Near(new Vector3(-6, 2, -3), a.Transform.Position);
        }

        Assert.Same(b.Transform, a.Transform.Parent);
        Assert.DoesNotContain(a, host.Scene.RootObjects);
        // Detaching has to put the object back among the scene's roots, which it left when it got
        // a parent.
        a.Transform.SetParent(null);
        Assert.Contains(a, host.Scene.RootObjects);
    }

    [Fact]
    public void A_transform_cannot_become_its_own_ancestor()
    {
        using var host = new HeadlessHost();
        var a = new GameObject("a");
        var b = new GameObject("b", a.Transform);
        Assert.Throws<InvalidOperationException>(() => a.Transform.SetParent(b.Transform));
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(30f, 45f, 60f)]
    [InlineData(350f, 10f, 200f)]
    [InlineData(80f, 270f, 5f)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        var q = MathX.Euler(x, y, z);
        var back = MathX.Euler(MathX.ToEuler(q));
        // Compares the rotations and not the three angles, because different angles can describe
        // the same rotation, such as 350 and -10.
        Assert.True(MathX.Angle(q, back) < 0.01f, $"{MathX.ToEuler(q)}");
    }

    [Fact]
    public void Euler_applies_z_then_x_then_y()
    {
        var q = MathX.Euler(90, 90, 0);
        // Pitch 90 points forward down; yaw 90 then turns that about world up, which leaves down as down.
        Near(-Vector3.UnitY, Vector3.Transform(Vector3.UnitZ, q));
        // This axis tells the order apart: pitch leaves X alone and yaw turns it to -Z. With yaw
        // first, the pitch would carry it on to +Y.
        Near(new Vector3(0, 0, -1), Vector3.Transform(Vector3.UnitX, q));
    }

    [Fact]
    public void Look_rotation_points_forward_and_keeps_up()
    {
        var q = MathX.LookRotation(new Vector3(1, 0, 1), Vector3.UnitY);
        Near(Vector3.Normalize(new Vector3(1, 0, 1)), Vector3.Transform(Vector3.UnitZ, q));
        Near(Vector3.UnitY, Vector3.Transform(Vector3.UnitY, q));
        // Here forward and up are parallel, so up cannot settle the roll; the result still has to
        // point forward.
        Near(Vector3.UnitY, Vector3.Transform(Vector3.UnitZ, MathX.LookRotation(Vector3.UnitY, Vector3.UnitY)));
    }

    [Fact]
    public void Find_walks_paths_of_child_names()
    {
        using var host = new HeadlessHost();
        var root = new GameObject("root");
        var arm = new GameObject("arm", root.Transform);
        var hand = new GameObject("hand", arm.Transform);
        Assert.Same(hand.Transform, root.Transform.Find("arm/hand"));
        // Find matches the first name against direct children, and hand is a grandchild of root.
        // FindDeep searches further down.
        Assert.Null(root.Transform.Find("hand"));
        Assert.Same(hand.Transform, root.Transform.FindDeep("hand"));
    }
}
