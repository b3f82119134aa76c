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

    // Borrowed from the scene's lists while on; empty (shared, never written) while off.
    private List<(Vector3 Position, double Time)> _points = NoPoints;

    /// <summary>Seconds a point lives.</summary>
    public float Time { get; set; } = 0.5f;

    public float MinVertexDistance { get; set; } = 0.1f;
    public float StartWidth { get; set; } = 0.2f;
    public float EndWidth { get; set; }
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = new(1f, 1f, 1f, 0f);

    /// <summary>False: no new points (old ones still fade out).</summary>
    public bool Emitting { get; set; } = true;

    public int PositionCount => _points.Count;

    /// <summary>Recorded point <paramref name="index"/>, oldest first.</summary>
    public Vector3 GetPosition(int index) => _points[index].Position;

    /// <summary>Age in seconds of point <paramref name="index"/>.</summary>
    public float GetAge(int index) => (float)(GameObject.Scene.Clock.GameTime - _points[index].Time);

    public void Clear()
    {
        if (_points != NoPoints)
        {
            _points.Clear();
        }
    }

    /// <summary>Width at a point whose age is <paramref name="age"/> seconds.</summary>
    public float WidthAt(float age) => StartWidth + (EndWidth - StartWidth) * Math.Clamp(age / Math.Max(Time, 1e-6f), 0f, 1f);

    public Color ColorAt(float age) => Color.Lerp(StartColor, EndColor, age / Math.Max(Time, 1e-6f));

    protected internal override void OnDisable()
    {
        base.OnDisable();
        if (_points != NoPoints)
        {
            GameObject.Scene.Service<TrailPointLists>().Return(_points);
            _points = NoPoints;
        }
    }

    protected internal override void LateUpdate()
    {
        var now = GameObject.Scene.Clock.GameTime;
        var expired = 0;
        while (expired < _points.Count && now - _points[expired].Time > Time)
        {
            expired++;
        }

        if (expired > 0)
        {
            _points.RemoveRange(0, expired);
        }

        if (!Emitting)
        {
            return;
        }

        var position = Transform.Position;
        if (_points.Count == 0 || Vector3.Distance(_points[^1].Position, position) >= MinVertexDistance)
        {
            if (_points == NoPoints)
            {
                _points = GameObject.Scene.Service<TrailPointLists>().Take();
            }

            _points.Add((position, now));
        }
    }
}
