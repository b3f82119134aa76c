using System.Numerics;

namespace Utilities;

public interface ISpline3d
{
    float BeginTime { get; }
    float EndTime { get; }
    int IntervalCount { get; }

    /// <summary>Samples the curve at 0, <paramref name="stepT"/>, 2·<paramref name="stepT"/>, … up to the end.</summary>
    void Evaluate(List<Vector3> outputPoints, float stepT);

    Vector3 Evaluate(float t);
    Vector3 EvaluateDerivative(float t);

    /// <summary>Writes every piece to the log.</summary>
    void Dump();
}
