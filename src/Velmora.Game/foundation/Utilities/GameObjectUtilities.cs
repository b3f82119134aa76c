using Velmora.Engine;

namespace Utilities;

public static class GameObjectUtilities
{
    /// <summary>The first direct child with the tag (no deeper search).</summary>
    public static GameObject? FindChildByTag(GameObject obj, string needleTag)
    {
        foreach (var child in obj.Transform.Children)
        {
            if (child.GameObject.CompareTag(needleTag))
            {
                return child.GameObject;
            }
        }

        return null;
    }

    /// <summary>Destroys every direct child, at once or at the end of the frame.</summary>
    public static void DestroyChildren(GameObject obj, bool immediate)
    {
        // Destroying at once detaches the child, so walk a copy.
        foreach (var child in obj.Transform.Children.ToArray())
        {
            if (immediate)
            {
                GameObject.DestroyImmediate(child.GameObject);
            }
            else
            {
                GameObject.Destroy(child.GameObject);
            }
        }
    }

    public static void SetUntagged(GameObject obj) => obj.Tag = TagUtilities.UNTAGGED;
}
