/*
 * Answers bounds and closest-point queries for a box from its local size and its Transform, and
 * builds the matching physics shape. The queries use the plain size, while CreateShape takes the
 * scale from its caller and adds the skin. Changes to Size go through ShapeChanged.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Velmora.Engine;

/// <summary>A box collider; <see cref="Size"/> is in the object's local space.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    public Vector3 Size
    {
        get => _size;
        set
        {
            _size = Vector3.Abs(value);
            ShapeChanged();
        }
    }

    public override Bounds Bounds
    {
        get
        {
            var half = _size * 0.5f;
            var matrix = Transform.LocalToWorldMatrix;
            var bounds = new Bounds(Vector3.Transform(Center, matrix), Vector3.Zero);
            for (var i = 0; i < 8; i++)
            {
                // Bits 0, 1 and 2 of i pick the signs of X, Y and Z, so i = 5 is (+, -, +).
                var corner = Center + new Vector3((i & 1) == 0 ? -half.X : half.X, (i & 2) == 0 ? -half.Y : half.Y, (i & 4) == 0 ? -half.Z : half.Z);
                bounds.Encapsulate(Vector3.Transform(corner, matrix));
            }

            return bounds;
        }
    }

    public override Vector3 ClosestPoint(Vector3 position)
    {
        var local = Transform.InverseTransformPoint(position);
        var half = _size * 0.5f;
        var clamped = Vector3.Clamp(local, Center - half, Center + half);
        // A point inside is returned as given, without rounding from the round trip.
        return clamped == local ? position : Transform.TransformPoint(clamped);
    }

    internal override RigidBodyShape CreateShape(Vector3 scale, float skin, out Quaternion axisRotation)
    {
        axisRotation = Quaternion.Identity;
        // Skin pads both faces: size 1 with skin 0.01 becomes 1.02. The floor keeps a flat box
        // from having zero thickness.
        var size = Vector3.Max(_size * scale + new Vector3(2f * skin), new Vector3(1e-4f));
        return new ColliderBoxShape(this, size.X, size.Y, size.Z);
    }
}
