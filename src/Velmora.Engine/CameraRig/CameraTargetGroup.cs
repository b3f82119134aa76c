using System.Numerics;

namespace Velmora.Engine;

/// <summary>One member of a <see cref="CameraTargetGroup"/>: an object, how much it pulls the centre, and its size.</summary>
public record struct CameraTarget(Transform? Object, float Weight, float Radius);

/// <summary>
/// A set of weighted objects a virtual camera frames as one: it aims at their weighted centre and
/// backs off until the sphere around them all fits the screen.
/// </summary>
public sealed class CameraTargetGroup : Component
{
    public CameraTarget[] Targets { get; set; } = Array.Empty<CameraTarget>();

    /// <summary>Weighted centre of the live members with weight above 0; the group's own position when there are none.</summary>
    public Vector3 Center
    {
        get
        {
            var sum = Vector3.Zero;
            var weight = 0f;
            foreach (var target in Targets)
            {
                if (IsLive(target))
                {
                    sum += target.Object!.Position * target.Weight;
                    weight += target.Weight;
                }
            }

            return weight > 0f ? sum / weight : Transform.Position;
        }
    }

    /// <summary>Smallest sphere about <see cref="Center"/> that holds every live member's own sphere.</summary>
    public (Vector3 Center, float Radius) BoundingSphere
    {
        get
        {
            var center = Center;
            var radius = 0f;
            foreach (var target in Targets)
            {
                if (IsLive(target))
                {
                    radius = MathF.Max(radius, Vector3.Distance(center, target.Object!.Position) + MathF.Max(target.Radius, 0f));
                }
            }

            return (center, radius);
        }
    }

    public bool IsEmpty
    {
        get
        {
            foreach (var target in Targets)
            {
                if (IsLive(target))
                {
                    return false;
                }
            }

            return true;
        }
    }

    private static bool IsLive(CameraTarget target) =>
        target.Object is { } t && !t.GameObject.IsDestroyed && target.Weight > 0f;
}
