using System.Numerics;

namespace Utilities;

/// <summary>Moving average over the latest vectors; the first push fills the whole window.</summary>
public sealed class Vector3Accumulator
{
    private readonly List<Vector3> _vectors;
    private readonly int _cacheCount;

    public Vector3Accumulator(int cacheCount)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(cacheCount, 1);
        _cacheCount = cacheCount;
        _vectors = new List<Vector3>(cacheCount);
    }

    /// <summary>The window's mean; defined after the first <see cref="Push"/> or <see cref="Fill"/>.</summary>
    public Vector3 AverageVector => Vector3Utilities.Average(_vectors);

    public void Fill(Vector3 v)
    {
        _vectors.Clear();
        for (var i = 0; i < _cacheCount; i++)
        {
            _vectors.Add(v);
        }
    }

    public void Push(Vector3 v)
    {
        if (_vectors.Count < _cacheCount)
        {
            Fill(v);
            return;
        }

        _vectors.RemoveAt(0);
        _vectors.Add(v);
    }
}
