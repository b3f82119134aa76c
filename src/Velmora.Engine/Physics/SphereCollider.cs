/*
 * Keeps a sphere as a local centre and a radius: Bounds and ClosestPoint work them out in world
 * space on each call, while CreateShape builds the simulated shape from the scale it is given.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Velmora.Engine;

/// <summary>A sphere collider; the radius scales with the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set
        {
            _radius = MathF.Abs(value);
            ShapeChanged();
        }
    }

    private Vector3 WorldCenter => Transform.TransformPoint(Center);
    private float WorldRadius => _radius * MaxScale();

    public override Bounds Bounds => new(WorldCenter, new Vector3(2f * WorldRadius));

    public override Vector3 ClosestPoint(Vector3 position)
    {
        var center = WorldCenter;
        var offset = position - center;
        var radius = WorldRadius;
        // A point inside or on the sphere is its own closest point; this also keeps a zero offset
        // away from Normalize, which would give NaN.
        return offset.LengthSquared() <= radius * radius ? position : center + Vector3.Normalize(offset) * radius;
    }

    internal override RigidBodyShape CreateShape(Vector3 scale, float skin, out Quaternion axisRotation)
    {
        axisRotation = Quaternion.Identity;
        var s = MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z));
        // The floor keeps the radius above zero: radius 0 with skin 0 gives 1e-4.
        return new ColliderSphereShape(this, MathF.Max(_radius * s + skin, 1e-4f));
    }
}
