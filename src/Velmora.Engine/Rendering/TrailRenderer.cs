using System.Numerics;

namespace Velmora.Engine;

/// <summary>
/// Leaves a ribbon behind its moving object: after each frame it records the object's position when
/// it has moved at least <see cref="MinVertexDistance"/>, and forgets points older than
/// <see cref="Time"/> seconds. The width runs from <see cref="StartWidth"/> at the object to
/// <see cref="EndWidth"/> at the oldest point.
/// </summary>
public sealed class TrailRenderer : Renderer
{
    private static readonly List<(Vector3 Position, double Time)> NoPoints = new();

    // Borrowed from the scene's lists while two points or more are kept; empty (shared, never
    // written) otherwise. A single point is kept in _lone: a resting object's trail holds one point
    // at a time, and thousands of resting chunks each holding a list was most of the lists.
    private List<(Vector3 Position, double Time)> _points = NoPoints;
    private (Vector3 Position, double Time) _lone;
    private bool _hasLone;

    /// <summary>Seconds a point lives.</summary>
    public float Time { get; set; } = 0.5f;

    public float MinVertexDistance { get; set; } = 0.1f;
    public float StartWidth { get; set; } = 0.2f;
    public float EndWidth { get; set; }
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = new(1f, 1f, 1f, 0f);

    /// <summary>False: no new points (old ones still fade out).</summary>
    public bool Emitting { get; set; } = true;

    public int PositionCount => _points != NoPoints ? _points.Count : _hasLone ? 1 : 0;

    /// <summary>Recorded point <paramref name="index"/>, oldest first.</summary>
    public Vector3 GetPosition(int index) => PointAt(index).Position;

    /// <summary>Age in seconds of point <paramref name="index"/>.</summary>
    public float GetAge(int index) => (float)(GameObject.Scene.Clock.GameTime - PointAt(index).Time);

    public void Clear()
    {
        ReturnPoints();
        _hasLone = false;
    }

    /// <summary>Width at a point whose age is <paramref name="age"/> seconds.</summary>
    public float WidthAt(float age) => StartWidth + (EndWidth - StartWidth) * Math.Clamp(age / Math.Max(Time, 1e-6f), 0f, 1f);

    public Color ColorAt(float age) => Color.Lerp(StartColor, EndColor, age / Math.Max(Time, 1e-6f));

    protected internal override void OnDisable()
    {
        base.OnDisable();
        Clear();
    }

    protected internal override void LateUpdate()
    {
        var now = GameObject.Scene.Clock.GameTime;
        Expire(now);
        if (!Emitting)
        {
            return;
        }

        var position = Transform.Position;
        var count = PositionCount;
        if (count == 0 || Vector3.Distance(PointAt(count - 1).Position, position) >= MinVertexDistance)
        {
            Add((position, now));
        }
    }

    private (Vector3 Position, double Time) PointAt(int index)
    {
        if (_points != NoPoints)
        {
            return _points[index];
        }

        if (!_hasLone || index != 0)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, "no such point");
        }

        return _lone;
    }

    private void Expire(double now)
    {
        if (_points == NoPoints)
        {
            _hasLone &= now - _lone.Time <= Time;
            return;
        }

        var expired = 0;
        while (expired < _points.Count && now - _points[expired].Time > Time)
        {
            expired++;
        }

        if (expired > 0)
        {
            _points.RemoveRange(0, expired);
        }

        if (_points.Count <= 1)
        {
            _hasLone = _points.Count == 1;
            _lone = _hasLone ? _points[0] : default;
            ReturnPoints();
        }
    }

    private void Add((Vector3 Position, double Time) point)
    {
        if (_points != NoPoints)
        {
            _points.Add(point);
        }
        else if (!_hasLone)
        {
            _lone = point;
            _hasLone = true;
        }
        else
        {
            _points = GameObject.Scene.Service<TrailPointLists>().Take();
            _points.Add(_lone);
            _points.Add(point);
            _hasLone = false;
        }
    }

    private void ReturnPoints()
    {
        if (_points != NoPoints)
        {
            GameObject.Scene.Service<TrailPointLists>().Return(_points);
            _points = NoPoints;
        }
    }
}
