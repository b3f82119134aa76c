using System.Numerics;
using Velmora.Engine;

namespace Utilities;

/// <summary>Collects normalised input positions of one drag; a finger at rest is stored once.</summary>
public sealed class InputPositionRecorder : Component
{
    private const float SameSquaredDistance = 9.9999994e-11f;

    private readonly List<Vector3> _normalizedInputPositions = new();

    public IReadOnlyList<Vector3> NormalizedInputPositions => _normalizedInputPositions;

    public void ClearPositions()
    {
        Log.Message("[InputPositionRecorder.ClearPositions] clear position");
        _normalizedInputPositions.Clear();
    }

    public void AddNormalizedInputPosition(Vector3 p)
    {
        if (_normalizedInputPositions.Count > 0 && Vector3.DistanceSquared(_normalizedInputPositions[^1], p) < SameSquaredDistance)
        {
            return;
        }

        _normalizedInputPositions.Add(p);
    }

    /// <summary>Recordings are written by tools, not at run time: nothing to do here.</summary>
    public void Save()
    {
    }
}
