using System.Numerics;

namespace Velmora.Engine;

/// <summary>
/// Turns the pointer into interface events once per frame: every raycaster is asked about the
/// pointer, the topmost hit wins, and the press, drag, release and click go to the nearest handler
/// on that object or its ancestors. A click needs the release over the element that took the press.
/// </summary>
public sealed class EventSystem : Component
{
    [ThreadStatic] private static EventSystem? _current;

    private readonly PointerEventData _pointer = new();

    // For queries at a point: the game asks whether the finger is over the interface every frame it is down.
    private readonly PointerEventData _query = new();
    private readonly List<RaycastResult> _results = new();
    private readonly List<RaycastResult> _queryResults = new();
    private IDragHandler? _dragTarget;
    private IPointerClickHandler? _clickTarget;
    private IPointerUpHandler? _upTarget;
    private bool _wasDown;
    private bool _hasRead;

    /// <summary>The enabled event system of this thread's scene, if any.</summary>
    public static EventSystem? Current => _current is { IsActiveAndEnabled: true } current ? current : null;

    /// <summary>Where the pointer comes from: the scene's engine input unless set.</summary>
    public IPointerSource? PointerSource { get; set; }

    /// <summary>The latest pointer event.</summary>
    public PointerEventData Pointer => _pointer;

    /// <summary>The object the latest cast found on top, if any.</summary>
    public GameObject? CurrentHit => _pointer.CurrentRaycast?.GameObject;

    /// <summary>All hits at <paramref name="position"/> from every enabled raycaster of this scene, topmost first.</summary>
    public void RaycastAll(Vector2 position, List<RaycastResult> results)
    {
        _query.Position = position;
        _query.PressPosition = position;
        RaycastAll(_query, results);
    }

    /// <summary>Whether any interface element lies under <paramref name="position"/>.</summary>
    public bool IsPointerOverUI(Vector2 position)
    {
        _queryResults.Clear();
        RaycastAll(position, _queryResults);
        return _queryResults.Count > 0;
    }

    protected internal override void Awake() => PointerSource ??= new InputPointerSource(GameObject.Scene);

    protected internal override void OnEnable() => _current = this;

    protected internal override void OnDisable()
    {
        if (_current == this)
        {
            _current = null;
        }
    }

    protected internal override void Update()
    {
        if (PointerSource is null)
        {
            return;
        }

        var state = PointerSource.Read();
        _pointer.Delta = _hasRead ? state.Position - _pointer.Position : Vector2.Zero;
        _pointer.Position = state.Position;
        _pointer.IsDown = state.IsDown;
        _hasRead = true;

        _results.Clear();
        RaycastAll(_pointer, _results);
        _pointer.CurrentRaycast = _results.Count > 0 ? _results[0] : null;

        var pressed = state.IsDown && !_wasDown;
        var released = !state.IsDown && _wasDown;
        _wasDown = state.IsDown;

        if (pressed)
        {
            Press();
        }
        else if (state.IsDown && _dragTarget is not null && _pointer.Delta != Vector2.Zero)
        {
            Send(_dragTarget, static (h, e) => h.OnDrag(e));
        }
        else if (released)
        {
            Release();
        }
    }

    private void Press()
    {
        _pointer.PressPosition = _pointer.Position;
        _pointer.EligibleForClick = true;
        var hit = CurrentHit;
        _pointer.PointerPress = hit;
        _clickTarget = Find<IPointerClickHandler>(hit);
        _dragTarget = Find<IDragHandler>(hit);
        _upTarget = Find<IPointerUpHandler>(hit);
        if (Find<IPointerDownHandler>(hit) is { } down)
        {
            Send(down, static (h, e) => h.OnPointerDown(e));
        }
    }

    private void Release()
    {
        if (_upTarget is not null)
        {
            Send(_upTarget, static (h, e) => h.OnPointerUp(e));
        }

        if (_clickTarget is not null && _pointer.EligibleForClick && Find<IPointerClickHandler>(CurrentHit) == _clickTarget)
        {
            Send(_clickTarget, static (h, e) => h.OnPointerClick(e));
        }

        _pointer.EligibleForClick = false;
        _pointer.PointerPress = null;
        _clickTarget = null;
        _dragTarget = null;
        _upTarget = null;
    }

    private void RaycastAll(PointerEventData eventData, List<RaycastResult> results)
    {
        var scene = GameObject.Scene;
        var raycasters = Raycaster.Active;
        for (var i = 0; i < raycasters.Count; i++)
        {
            var raycaster = raycasters[i];
            if (raycaster.GameObject.Scene == scene && raycaster.IsActiveAndEnabled)
            {
                raycaster.Raycast(eventData, results);
            }
        }

        results.Sort(static (a, b) =>
        {
            var byPriority = b.Module.Priority.CompareTo(a.Module.Priority);
            if (byPriority != 0)
            {
                return byPriority;
            }

            var byDepth = b.Depth.CompareTo(a.Depth);
            return byDepth != 0 ? byDepth : a.Distance.CompareTo(b.Distance);
        });
    }

    /// <summary>The nearest enabled handler of type <typeparamref name="T"/> on the object or its ancestors.</summary>
    private static T? Find<T>(GameObject? gameObject) where T : class
    {
        for (var t = gameObject?.Transform; t is not null; t = t.Parent)
        {
            foreach (var component in t.GameObject.Components)
            {
                if (component is T handler && component.IsActiveAndEnabled)
                {
                    return handler;
                }
            }
        }

        return null;
    }

    private void Send<T>(T handler, Action<T, PointerEventData> send)
    {
        try
        {
            send(handler, _pointer);
        }
        catch (Exception exception) when (exception is not ContentException)
        {
            Log.Exception(exception);
        }
    }
}
