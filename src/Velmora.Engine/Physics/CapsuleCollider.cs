/*
 * Treats a capsule as a line segment between its two cap centres plus a radius. ScaledSize turns
 * the local dimensions and a scale into that radius and segment length; Segment places the result
 * in the world for Bounds and ClosestPoint, while CreateShape feeds it to the physics shape with
 * the skin added. The setters call ShapeChanged after storing a new value.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Velmora.Engine;

/// <summary>
/// A capsule collider: <see cref="Height"/> is the full length including both caps, along the local
/// axis <see cref="Direction"/> (0 = X, 1 = Y, 2 = Z).
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;
    private int _direction = 1;

    public float Radius
    {
        get => _radius;
        set
        {
            _radius = MathF.Abs(value);
            ShapeChanged();
        }
    }

    public float Height
    {
        get => _height;
        set
        {
            _height = MathF.Abs(value);
            ShapeChanged();
        }
    }

    public int Direction
    {
        get => _direction;
        set
        {
            // Checked before the assignment, so a rejected value leaves the collider unchanged;
            // the switches below rely on this and treat anything but 0 and 1 as Z.
            if (value is < 0 or > 2)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "Direction is 0 (X), 1 (Y) or 2 (Z).");
            }

            _direction = value;
            ShapeChanged();
        }
    }

    private Vector3 LocalAxis => _direction switch
    {
        0 => Vector3.UnitX,
        1 => Vector3.UnitY,
        _ => Vector3.UnitZ,
    };

    public override Bounds Bounds
    {
        get
        {
            Segment(out var a, out var b, out var radius);
            var bounds = Bounds.FromMinMax(Vector3.Min(a, b), Vector3.Max(a, b));
            bounds.Extents += new Vector3(radius);
            return bounds;
        }
    }

    public override Vector3 ClosestPoint(Vector3 position)
    {
        Segment(out var a, out var b, out var radius);
        var ab = b - a;
        // Fraction along the segment nearest to the position, clamped to the cap centres. A
        // zero-length segment, where the capsule is a sphere, would divide by zero, so it uses a.
        var t = ab.LengthSquared() < 1e-12f ? 0f : Math.Clamp(Vector3.Dot(position - a, ab) / ab.LengthSquared(), 0f, 1f);
        var onAxis = a + ab * t;
        var offset = position - onAxis;
        // Past this test the offset is longer than the radius and so not zero, which makes it fit
        // to normalize.
        return offset.LengthSquared() <= radius * radius ? position : onAxis + Vector3.Normalize(offset) * radius;
    }

    /// <summary>
    /// The rotation turns the shape's Y axis onto the chosen one: -90 degrees about Z takes Y to X,
    /// and 90 degrees about X takes Y to Z.
    /// </summary>
    internal override RigidBodyShape CreateShape(Vector3 scale, float skin, out Quaternion axisRotation)
    {
        // The library's capsule runs along Y.
        axisRotation = _direction switch
        {
            0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f),
            2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
            _ => Quaternion.Identity,
        };
        ScaledSize(scale, out var radius, out var length);
        // Adding skin to the radius alone also lengthens the capsule by skin at each end, so the
        // cylinder length stays as it is.
        return new ColliderCapsuleShape(this, MathF.Max(radius + skin, 1e-4f), MathF.Max(length, 0f));
    }

    private void ScaledSize(Vector3 scale, out float radius, out float cylinderLength)
    {
        var along = _direction switch { 0 => scale.X, 1 => scale.Y, _ => scale.Z };
        // The cross-section stays round under uneven scale by taking the larger of the two
        // sideways factors.
        var across = _direction switch
        {
            0 => MathF.Max(scale.Y, scale.Z),
            1 => MathF.Max(scale.X, scale.Z),
            _ => MathF.Max(scale.X, scale.Y),
        };
        radius = _radius * across;
        // Height includes both caps: height 2 and radius 0.5 leave a cylinder of 1. A height below
        // the diameter gives 0, a sphere.
        cylinderLength = MathF.Max(_height * along - 2f * radius, 0f);
    }

    private void Segment(out Vector3 a, out Vector3 b, out float radius)
    {
        // A mirrored, negative scale must still yield positive sizes.
        ScaledSize(Vector3.Abs(Transform.LossyScale), out radius, out var length);
        var center = Transform.TransformPoint(Center);
        var axis = Vector3.Normalize(Transform.TransformDirection(LocalAxis));
        a = center - axis * (length * 0.5f);
        b = center + axis * (length * 0.5f);
    }
}
