using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Velmora.Engine;

/// <summary>The library shape of one collider, placed in its body's frame; knows its collider.</summary>
internal sealed class ColliderShape : TransformedShape
{
    public ColliderShape(Collider collider, RigidBodyShape shape, JVector translation, JMatrix rotation)
        : base(shape, translation, rotation)
    {
        Collider = collider;
    }

    public Collider Collider { get; }

    public PhysicsBody Owner => (PhysicsBody)RigidBody.Tag!;
}
