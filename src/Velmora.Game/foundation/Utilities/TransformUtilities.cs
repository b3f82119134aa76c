using System.Numerics;
using Velmora.Engine;

namespace Utilities;

public static class TransformUtilities
{
    /// <summary>Depth first, children in order: the first descendant named <paramref name="childName"/>.</summary>
    public static Transform? RecursiveFindChild(Transform parent, string childName)
    {
        foreach (var child in parent.Children)
        {
            if (child.GameObject.Name == childName)
            {
                return child;
            }

            if (RecursiveFindChild(child, childName) is { } found)
            {
                return found;
            }
        }

        return null;
    }

    public static Transform? RecursiveFindChildWithSelf(Transform parent, string childName) =>
        parent.GameObject.Name == childName ? parent : RecursiveFindChild(parent, childName);

    /// <summary>Sets the local scale so that the world scale becomes <paramref name="scale"/> (world scale must not be 0 on an axis).</summary>
    public static void SetLossyScale(Transform target, Vector3 scale) =>
        target.LocalScale = scale * (target.LocalScale / target.LossyScale);

    public static void AddLocalPosition(Transform target, Vector3 offset) => target.LocalPosition += offset;
}
