namespace Velmora.Engine;

/// <summary>
/// Shared settings of the elements below it: an alpha that multiplies theirs, whether they take
/// input, and whether pointer casts see them at all. Groups nest: alphas multiply and either
/// switch turned off anywhere above an element counts.
/// </summary>
public sealed class CanvasGroup : Component
{
    public float Alpha { get; set; } = 1f;
    public bool Interactable { get; set; } = true;
    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>Product of the alphas of the enabled groups on <paramref name="gameObject"/> and its ancestors.</summary>
    public static float AlphaAbove(GameObject gameObject)
    {
        var alpha = 1f;
        for (var t = gameObject.Transform; t is not null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<CanvasGroup>() is { Enabled: true } group)
            {
                alpha *= MathX.Clamp01(group.Alpha);
            }
        }

        return alpha;
    }

    public static bool InteractableAbove(GameObject gameObject) => AllAbove(gameObject, static g => g.Interactable);

    public static bool BlocksRaycastsAbove(GameObject gameObject) => AllAbove(gameObject, static g => g.BlocksRaycasts);

    private static bool AllAbove(GameObject gameObject, Func<CanvasGroup, bool> flag)
    {
        for (var t = gameObject.Transform; t is not null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<CanvasGroup>() is { Enabled: true } group && !flag(group))
            {
                return false;
            }
        }

        return true;
    }
}
