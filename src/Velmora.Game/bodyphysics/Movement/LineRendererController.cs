using System.Numerics;
using Velmora.Engine;

namespace Utilities;

/// <summary>Keeps the points of a line renderer, laid at a fixed spacing as the line is drawn.</summary>
public sealed class LineRendererController : Component
{
    public LineRenderer? _lineRenderer;
    public float _allowAddPointDistance = 1f;
    public Vector3 _globalOffset;

    private LineRenderer Line => _lineRenderer ??= GetComponent<LineRenderer>() ?? GameObject.AddComponent<LineRenderer>();

    public int PositionCount => Line.PositionCount;

    public bool HasPosition => PositionCount > 1;

    /// <summary>
    /// Lays points from the last one towards <paramref name="p"/> at exactly the spacing; <paramref name="p"/>
    /// itself is added only when it falls on the spacing (or the line is empty).
    /// </summary>
    public void AddPosition(Vector3 p)
    {
        if (PositionCount == 0)
        {
            Append(p);
            return;
        }

        if (!(_allowAddPointDistance > 0f))
        {
            return;
        }

        while (true)
        {
            var last = Line.GetPosition(PositionCount - 1);
            if (Vector3.Distance(p, last) < _allowAddPointDistance)
            {
                return;
            }

            Append(last + Vector3.Normalize(p - last) * _allowAddPointDistance);
        }
    }

    public void AddLastPosition(Vector3 p) => Append(p + _globalOffset);

    public void Clear() => Line.PositionCount = 0;

    public Vector3 GetPosition(int index) => Line.GetPosition(index);

    public Vector3[] GetLinePositions()
    {
        var positions = new Vector3[PositionCount];
        for (var i = 0; i < positions.Length; i++)
        {
            positions[i] = Line.GetPosition(i);
        }

        return positions;
    }

    private void Append(Vector3 p)
    {
        var line = Line;
        line.PositionCount++;
        line.SetPosition(line.PositionCount - 1, p);
    }
}
