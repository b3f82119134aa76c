/*
 * Walks a position along a polyline held by a line controller; it moves no object itself, and
 * callers read the position, direction and index. StartMove sets the starting point and clock,
 * then each ManualFixedUpdate either advances within the segments or, once the index is on the
 * last point, marks the arrival. The state is the index of the segment's first point plus the
 * distance covered inside that segment. The line's count is read anew at each step, so points
 * added during a run lengthen it.
 */
using System.Numerics;
using Velmora.Engine;

namespace Utilities;

/// <summary>
/// Travels along the points of a line once per physics step, speeding up from the minimum to the
/// maximum step distance over <see cref="_speedUpDuration"/> along a curve, and marks its arrival in
/// the step after it reached the last segment.
/// </summary>
public sealed class LineMover : Component
{
    public LineRendererController? _lineRendererController;
    public float _minDeltaMoveDistance = 0.1f;
    public float _maxDeltaMoveDistance = 0.1f;
    public int _maxPositionCount = 100;
    /// <summary>
    /// Turn off when other code calls ManualFixedUpdate, or the mover takes two steps in one
    /// physics step.
    /// </summary>
    public bool _enabledAutoUpdate = true;
    public AnimationCurve _gainDeltaMoveDistanceCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
    public float _speedUpDuration = 0.5f;

    private float _currentDeltaMoveDistance;
    private Vector3 _currentMovedPosition;
    private Vector3 _lastMovedPosition;
    private Vector3 _currentMovedDirection;
    private int _currentMovedPositionIndex;
    private float _currentMovedDistanceBetweenPositions;
    private float _currentMovedRateBetweenPositions;
    private bool _isArrived;
    private bool _isMoving;
    private float _moveStartTime = float.NegativeInfinity;

    public LineRendererController? TargetLine => _lineRendererController;
    public Vector3 CurrentMovedPosition => _currentMovedPosition;
    public Vector3 CurrentMovedDirection => _currentMovedDirection;
    public int CurrentMovePositionIndex => _currentMovedPositionIndex;
    public float CurrentDeltaMoveDistance => _currentDeltaMoveDistance;
    public float CurrentMovedRateBetweenPositions => _currentMovedRateBetweenPositions;
    public bool IsArrived => _isArrived;
    public bool IsMoving => _isMoving;
    public bool HasPosition => _lineRendererController?.HasPosition ?? false;
    /// <summary>
    /// Looks at the index alone, so it is also true before a start or after StopMove while points
    /// remain ahead. An empty line gives 0 &lt; -1, which is false.
    /// </summary>
    public bool IsNotArrivedWhenMoving => _currentMovedPositionIndex < Count - 1;

    public Vector3 StartToEndDirection =>
        HasPosition ? MathX.NormalizeSafe(_lineRendererController!.GetPosition(Count - 1) - _lineRendererController.GetPosition(0)) : Vector3.Zero;

    private int Count => _lineRendererController?.PositionCount ?? 0;

    public void SetLineRendererController(LineRendererController controller) => _lineRendererController = controller;

    public void SetDeltaMoveDistance(float min, float max)
    {
        _minDeltaMoveDistance = min;
        _maxDeltaMoveDistance = max;
    }

    public Vector3 GetStartDirection(int count) =>
        HasPosition ? MathX.NormalizeSafe(_lineRendererController!.GetPosition(1) - _lineRendererController.GetPosition(0)) : Vector3.Zero;

    public Vector3[] GetLinePositions() => _lineRendererController?.GetLinePositions() ?? [];

    public void AddPosition(Vector3 p)
    {
        if (_lineRendererController is not null && Count < _maxPositionCount)
        {
            _lineRendererController.AddPosition(p);
        }
    }

    public void Clear()
    {
        ClearLine();
        ClearState();
    }

    public void ClearLine() => _lineRendererController?.Clear();

    /// <summary>
    /// StartMove does not reset the arrival flag, so call this before a second run if IsArrived is
    /// to be false again. Index and position keep their values until StartMove.
    /// </summary>
    public void ClearState()
    {
        _isArrived = false;
        _isMoving = false;
    }

    /// <summary>Starts at point <paramref name="beginIndex"/> (which must have a next point); nothing without two points.</summary>
    public void StartMove(int beginIndex)
    {
        if (!HasPosition)
        {
            return;
        }

        var line = _lineRendererController!;
        _moveStartTime = Time.FixedTime;
        // A negative index starts at the first point.
        _currentMovedPositionIndex = Math.Max(beginIndex, 0);
        _currentMovedDistanceBetweenPositions = 0f;
        _currentMovedRateBetweenPositions = 0f;
        _currentMovedPosition = _lastMovedPosition = line.GetPosition(_currentMovedPositionIndex);
        // Set here so that the direction is usable before the first step.
        _currentMovedDirection = MathX.NormalizeSafe(line.GetPosition(_currentMovedPositionIndex + 1) - _currentMovedPosition);
        _isMoving = true;
    }

    public void StopMove() => _isMoving = false;

    public void ManualFixedUpdate()
    {
        if (!HasPosition || !_isMoving)
        {
            return;
        }

        // Advance can bring the index to the last point, but then returns without moving the
        // position. The arrival below therefore runs one step later and puts the position exactly
        // on the last point.
        if (_currentMovedPositionIndex < Count - 1)
        {
            Advance();
            return;
        }

        _isArrived = true;
        // Ends the stepping, so the arrival is handled once per run.
        _isMoving = false;
        _lastMovedPosition = _currentMovedPosition;
        _currentMovedPosition = _lineRendererController!.GetPosition(Count - 1);
        _currentMovedDistanceBetweenPositions = 0f;
        _currentMovedRateBetweenPositions = 1f;
    }

    /// <summary>
    /// Gives readers the minimum step distance until the first advance computes one.
    /// </summary>
    protected override void Awake() => _currentDeltaMoveDistance = _minDeltaMoveDistance;

    protected override void FixedUpdate()
    {
        if (_enabledAutoUpdate)
        {
            ManualFixedUpdate();
        }
    }

    private void Advance()
    {
        var line = _lineRendererController!;
        // Share of the speed-up time that has passed, held at 1 afterwards. With a duration of
        // 0.5, a quarter second after the start gives 0.5; a linear curve between distances 0.1
        // and 0.3 then yields a step of 0.2.
        var t = Math.Clamp((Time.FixedTime - _moveStartTime) / _speedUpDuration, 0f, 1f);
        _currentDeltaMoveDistance = _minDeltaMoveDistance + (_maxDeltaMoveDistance - _minDeltaMoveDistance) * Math.Clamp(_gainDeltaMoveDistanceCurve.Evaluate(t), 0f, 1f);
        // The distance is added once per physics step without a time factor, so real speed depends
        // on the step rate.
        _currentMovedDistanceBetweenPositions += _currentDeltaMoveDistance;

        var count = Count;
        var segment = Vector3.Distance(line.GetPosition(_currentMovedPositionIndex), line.GetPosition(_currentMovedPositionIndex + 1));
        // Carries the excess into the following segments, so one step may cross several short
        // ones. With segments of length 1 and a distance of 2.5 from index 0, two are subtracted,
        // leaving index 2 and 0.5. A distance equal to the length stays on the segment at its end.
        while (segment < _currentMovedDistanceBetweenPositions)
        {
            _currentMovedDistanceBetweenPositions -= segment;
            _currentMovedPositionIndex++;
            if (_currentMovedPositionIndex >= count - 1)
            {
                // The next step arrives.
                return;
            }

            segment = Vector3.Distance(line.GetPosition(_currentMovedPositionIndex), line.GetPosition(_currentMovedPositionIndex + 1));
        }

        // A segment of zero length gets here only when the distance is zero too; rate 1 avoids the
        // division and takes the segment's end.
        _currentMovedRateBetweenPositions = segment > 0f ? _currentMovedDistanceBetweenPositions / segment : 1f;
        _lastMovedPosition = _currentMovedPosition;
        _currentMovedPosition = Vector3.Lerp(line.GetPosition(_currentMovedPositionIndex), line.GetPosition(_currentMovedPositionIndex + 1), Math.Clamp(_currentMovedRateBetweenPositions, 0f, 1f));
        // Taken from the actual displacement, so a step round a corner points along the shortcut
        // between the two positions, not along the new segment.
        _currentMovedDirection = MathX.NormalizeSafe(_currentMovedPosition - _lastMovedPosition);
    }
}
