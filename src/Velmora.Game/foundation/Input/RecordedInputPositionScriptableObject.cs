using System.Numerics;

namespace Utilities;

/// <summary>A recorded drag as data: normalised positions and the same drag mirrored about the vertical axis.</summary>
public sealed class RecordedInputPositionScriptableObject
{
    private List<InputMotionTypes> _inputMotionTypes = new();
    private List<Vector3> _normalizedInputPositions = new();
    private List<Vector3> _mirroredNormalizedInputPositions = new();

    public IReadOnlyList<InputMotionTypes> InputMotionTypes => _inputMotionTypes;
    public List<Vector3> NormalizedInputPositions => _normalizedInputPositions;
    public List<Vector3> MirroredNormalizedInputPositions => _mirroredNormalizedInputPositions;

    /// <summary>Keeps <paramref name="positions"/> itself (not a copy) and builds the mirrored list with x negated.</summary>
    public void SetNormalizedInputPositions(List<Vector3> positions)
    {
        _normalizedInputPositions = positions;
        _mirroredNormalizedInputPositions = positions.Select(p => new Vector3(-p.X, p.Y, p.Z)).ToList();
    }
}
