/*
 * Tests the graphics below its canvas against the pointer and appends one result per hit.
 * EventSystem then sorts the results of all raycasters by Priority first and Depth second.
 */
namespace Velmora.Engine;

/// <summary>Hits the raycast-target graphics of the canvas on its object whose rectangle holds the pointer.</summary>
public sealed class GraphicRaycaster : Raycaster
{
    private readonly List<Graphic> _graphics = new();

    public override int Priority => GetComponent<Canvas>()?.SortOrder ?? 0;

    public override void Raycast(PointerEventData eventData, List<RaycastResult> results)
    {
        if (GetComponent<Canvas>() is not { IsActiveAndEnabled: true })
        {
            return;
        }

        _graphics.Clear();
        GameObject.GetComponentsInChildren(_graphics);
        // Depth is the position in the collected list, skipped graphics included. With hits at 2
        // and 5, EventSystem puts 5 on top.
        for (var depth = 0; depth < _graphics.Count; depth++)
        {
            var graphic = _graphics[depth];
            // The walk up the ancestors comes last, so it runs only for graphics under the
            // pointer.
            if (!graphic.RaycastTarget || !graphic.IsActiveAndEnabled
                || !graphic.RectTransform.ScreenRect.Contains(eventData.Position)
                || !CanvasGroup.BlocksRaycastsAbove(graphic.GameObject))
            {
                continue;
            }

            results.Add(new RaycastResult
            {
                GameObject = graphic.GameObject,
                Module = this,
                ScreenPosition = eventData.Position,
                Index = results.Count,
                Depth = depth,
            });
        }
    }
}
