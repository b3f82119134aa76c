using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Velmora.Bench.Physics;

/// <summary>The pair and contact rules the engine applies, for raw library worlds that are compared with it.</summary>
internal static class RawWorldRules
{
    /// <summary>
    /// No pairs without a dynamic body, none inside a group (the body's tag holds its group), none
    /// between two sensors (standing chunks that ride on their bones: nobody listens to those pairs).
    /// </summary>
    public static bool PairFilter(IDynamicTreeProxy a, IDynamicTreeProxy b)
    {
        if (a is not RigidBodyShape sa || b is not RigidBodyShape sb)
        {
            return true;
        }

        var (ba, bb) = (sa.RigidBody, sb.RigidBody);
        if (ba == bb || (ba.MotionType != MotionType.Dynamic && bb.MotionType != MotionType.Dynamic) ||
            (sa is SensorShape && sb is SensorShape))
        {
            return false;
        }

        return ba.Tag is not int group || !group.Equals(bb.Tag);
    }

    /// <summary>Kinematic bodies and sensor shapes only sense others (they are the engine's triggers); they never push.</summary>
    public sealed class DiscardKinematicContacts : INarrowPhaseFilter
    {
        public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration) =>
            shapeA is not SensorShape && shapeB is not SensorShape &&
            (shapeA.RigidBody.MotionType == MotionType.Dynamic && shapeB.RigidBody.MotionType == MotionType.Dynamic ||
             shapeA.RigidBody.MotionType == MotionType.Static || shapeB.RigidBody.MotionType == MotionType.Static);
    }

    /// <summary>A shape placed on its body that senses and never pushes, like a trigger collider beside solid ones.</summary>
    public sealed class SensorShape(RigidBodyShape shape, JVector translation) : TransformedShape(shape, translation);
}
