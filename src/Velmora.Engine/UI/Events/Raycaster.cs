namespace Velmora.Engine;

/// <summary>
/// Something the event system asks about every pointer event: it appends what lies under the
/// pointer. The canvases' <see cref="GraphicRaycaster"/> is one; games add their own (full-screen
/// catchers, hidden tap codes). Enabled raycasters register themselves.
/// </summary>
public abstract class Raycaster : Component
{
    [ThreadStatic] private static List<Raycaster>? _active;

    /// <summary>Hits of a higher priority come first; canvases use their sort order, others sit behind them.</summary>
    public virtual int Priority => int.MinValue / 2;

    internal static List<Raycaster> Active => _active ??= new List<Raycaster>();

    public abstract void Raycast(PointerEventData eventData, List<RaycastResult> results);

    protected internal override void OnEnable() => Active.Add(this);

    protected internal override void OnDisable() => Active.Remove(this);
}
