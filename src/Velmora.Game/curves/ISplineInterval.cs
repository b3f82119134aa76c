namespace Utilities;

/// <summary>One polynomial piece of a spline, valid from <see cref="BeginT"/> to <see cref="EndT"/>.</summary>
public interface ISplineInterval<T>
{
    float BeginT { get; }
    float EndT { get; }
    T Evaluate(float t);
    T EvaluateDerivative(float t);
}
