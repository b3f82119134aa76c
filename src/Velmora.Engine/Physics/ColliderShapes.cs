using System.Runtime.CompilerServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Velmora.Engine;

/// <summary>A library shape that knows the collider it stands for.</summary>
internal interface IColliderShape
{
    Collider Collider { get; }

    /// <summary>What the pair filter needs of the shape's body, packed (see <see cref="PairKey"/>); its body keeps it current.</summary>
    ulong FilterKey { get; set; }
}

// A collider centred on its body's centre of mass and aligned with it uses its primitive directly:
// wrapping it in a transformed shape would cost every support and bounds query a matrix product.

internal sealed class ColliderBoxShape(Collider collider, float x, float y, float z) : BoxShape(x, y, z), IColliderShape, IDynamicTreeProxy
{
    public Collider Collider { get; } = collider;
    public ulong FilterKey { get; set; }
    public int OthersMet;
    JVector IDynamicTreeProxy.Velocity => Velocity * BroadPhaseMotion.Share(FilterKey, ref OthersMet);
}

internal sealed class ColliderSphereShape(Collider collider, float radius) : SphereShape(radius), IColliderShape, IDynamicTreeProxy
{
    public Collider Collider { get; } = collider;
    public ulong FilterKey { get; set; }
    public int OthersMet;
    JVector IDynamicTreeProxy.Velocity => Velocity * BroadPhaseMotion.Share(FilterKey, ref OthersMet);
}

internal sealed class ColliderCapsuleShape(Collider collider, float radius, float length) : CapsuleShape(radius, length), IColliderShape, IDynamicTreeProxy
{
    public Collider Collider { get; } = collider;
    public ulong FilterKey { get; set; }
    public int OthersMet;
    JVector IDynamicTreeProxy.Velocity => Velocity * BroadPhaseMotion.Share(FilterKey, ref OthersMet);
}

/// <summary>A collider's primitive placed off its body's centre of mass or turned against it.</summary>
internal sealed class ColliderOffsetShape(Collider collider, RigidBodyShape shape, JVector translation, JMatrix rotation)
    : TransformedShape(shape, translation, rotation), IColliderShape, IDynamicTreeProxy
{
    public Collider Collider { get; } = collider;
    public ulong FilterKey { get; set; }
    public int OthersMet;
    JVector IDynamicTreeProxy.Velocity => Velocity * BroadPhaseMotion.Share(FilterKey, ref OthersMet);
}

/// <summary>
/// The pair filter's key of a shape: its body's collision group (low 32 bits), whether the body is
/// dynamic, whether it is joined to another body, the layer of the shape's collider as it was when
/// the key was made, whether the collider is a trigger (a shape is made anew when that changes) and
/// whether its object has listened for trigger notifications since the shape was made. Read by exact
/// type, since the filter runs for every overlap the broad phase meets — tens of thousands a step
/// among standing chunks — and most pairs (two kinematic chunks, two bones of one fighter, shapes on
/// layers that ignore each other, trigger pairs nobody hears) are turned away on these bits alone.
/// </summary>
internal static class PairKey
{
    public const ulong Dynamic = 1ul << 32;
    public const ulong Jointed = 1ul << 33;
    private const int LayerShift = 34;
    public const ulong Trigger = 1ul << 39;
    public const ulong Listener = 1ul << 40;

    /// <summary>Marks a trigger cluster whose members lie on more than one layer: its key's layer says nothing.</summary>
    public const ulong MixedLayers = 1ul << 41;

    /// <summary>Marks a proxy that is not one of ours: the filter then asks the slow way.</summary>
    public const ulong Foreign = 1ul << 63;

    public static ulong Of(int group, bool dynamic, bool jointed, int layer, bool trigger, bool listener) =>
        (uint)group | (dynamic ? Dynamic : 0ul) | (jointed ? Jointed : 0ul) | ((ulong)(layer & (PhysicsWorld.LayerCount - 1)) << LayerShift) |
        (trigger ? Trigger : 0ul) | (listener ? Listener : 0ul);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static ulong Read(IDynamicTreeProxy proxy) => proxy switch
    {
        ColliderBoxShape box => box.FilterKey,
        ColliderOffsetShape offset => offset.FilterKey,
        ColliderSphereShape sphere => sphere.FilterKey,
        ColliderCapsuleShape capsule => capsule.FilterKey,
        TriggerClusterShape cluster => cluster.FilterKey,
        _ => Foreign,
    };

    public static int Group(ulong key) => (int)(uint)key;

    /// <summary>Counts, on the shape the broad phase is placing, a meeting with a shape of another group (see <see cref="BroadPhaseMotion"/>).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void CountOtherMet(IDynamicTreeProxy proxy)
    {
        switch (proxy)
        {
            case ColliderBoxShape box:
                box.OthersMet++;
                break;
            case ColliderOffsetShape offset:
                offset.OthersMet++;
                break;
            case ColliderSphereShape sphere:
                sphere.OthersMet++;
                break;
            case ColliderCapsuleShape capsule:
                capsule.OthersMet++;
                break;
            case TriggerClusterShape cluster:
                cluster.OthersMet++;
                break;
        }
    }

    public static int Layer(ulong key) => (int)(key >> LayerShift) & (PhysicsWorld.LayerCount - 1);
}

/// <summary>
/// How much of a shape's motion the broad phase plans ahead for. The library fattens a moving shape's
/// box by its speed times 0.1–0.2 s, five to ten steps: a blade swung at 10 m/s then spans the
/// thousands of chunks of every fighter near it, and each is paired, filtered and tested every step.
/// A quarter of that (one or two steps) still pairs shapes before they can meet; a fast shape is
/// reinserted more often, against a far smaller box. Kinematic shapes (chunks carried by bones) plan
/// the whole way: a chunk's rescan meets mostly its own body's chunks, and fewer rescans win — unless
/// its last placing met more than <see cref="Crowd"/> shapes of other groups (fighters heaped
/// together), where a longer box meets more than it saves. Only the cost changes: the library pairs
/// every overlap whatever the boxes' size.
/// </summary>
internal static class BroadPhaseMotion
{
    public const float Moving = 0.25f;
    public const int Crowd = 16;

    /// <summary>The share for a shape with this key; starts the count of other groups met anew.</summary>
    public static float Share(ulong key, ref int othersMet)
    {
        var crowded = othersMet > Crowd;
        othersMet = 0;
        return (key & PairKey.Dynamic) != 0 || crowded ? Moving : 1f;
    }
}

/// <summary>
/// The triggers a body carries beside its solid shapes, as one weightless box around them in the
/// broad phase. A fighter's bone carries dozens of standing chunks: as proxies of their own, each was
/// placed anew whenever the bone moved and met the chunks around it, nearly all of its own fighter and
/// turned away, tens of thousands of times a step. The members are shapes placed in the body as they
/// would be on it, but not on it: the narrow phase tests them one by one when something touches the
/// box (see <see cref="TriggerTracker"/>).
/// </summary>
internal sealed class TriggerClusterShape : TransformedShape, IDynamicTreeProxy
{
    private readonly List<Member> _members;

    private TriggerClusterShape(List<Member> members, JBoundingBox bounds)
        : base(new BoxShape(bounds.Max.X - bounds.Min.X, bounds.Max.Y - bounds.Min.Y, bounds.Max.Z - bounds.Min.Z), bounds.Center, JMatrix.Identity)
    {
        _members = members;
    }

    public ulong FilterKey { get; set; }
    public int OthersMet;
    JVector IDynamicTreeProxy.Velocity => Velocity * BroadPhaseMotion.Share(FilterKey, ref OthersMet);

    public int Count => _members.Count;

    /// <summary>A member and the sphere around it, both in the body's frame.</summary>
    public readonly record struct Member(RigidBodyShape Shape, JVector Center, float Radius);

    public Member this[int index] => _members[index];

    /// <summary>The box around <paramref name="members"/>, shapes placed about the body's centre of mass.</summary>
    public static TriggerClusterShape Around(List<RigidBodyShape> members)
    {
        var placed = new List<Member>(members.Count);
        var bounds = default(JBoundingBox);
        foreach (var shape in members)
        {
            shape.CalculateBoundingBox(JQuaternion.Identity, JVector.Zero, out var box);
            bounds = placed.Count == 0 ? box : JBoundingBox.CreateMerged(bounds, box);
            placed.Add(new Member(shape, box.Center, (box.Max - box.Min).Length() * 0.5f));
        }

        return new TriggerClusterShape(placed, bounds);
    }

    public bool Contains(RigidBodyShape shape) => IndexOf(shape) >= 0;

    /// <summary>Takes a member out; the box stays as it was, a little larger than it needs to be.</summary>
    public bool Remove(RigidBodyShape shape)
    {
        var index = IndexOf(shape);
        if (index < 0)
        {
            return false;
        }

        _members.RemoveAt(index);
        return true;
    }

    private int IndexOf(RigidBodyShape shape)
    {
        for (var i = 0; i < _members.Count; i++)
        {
            if (_members[i].Shape == shape)
            {
                return i;
            }
        }

        return -1;
    }
}
