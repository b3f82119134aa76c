using Velmora.Engine;

namespace Utilities;

/// <summary>Weighted random choice; the weights are percentages and should sum to 100.</summary>
public sealed class ProbabilityPicker<T>
{
    public struct ProbabilityPair
    {
        public T Data;
        public float Percentage;

        public ProbabilityPair(T data, float percentage)
        {
            Data = data;
            Percentage = percentage;
        }
    }

    private readonly List<ProbabilityPair> _probabilityList;

    /// <param name="probabilityList">Shared, not copied.</param>
    public ProbabilityPicker(List<ProbabilityPair> probabilityList) => _probabilityList = probabilityList;

    public T? Sample() => SampleAt(Rand.Range(0f, 100f));

    /// <summary>The pair that a draw of <paramref name="r"/> (0..100) lands in; none (logged) if the weights fall short.</summary>
    internal T? SampleAt(float r)
    {
        var sum = 0f;
        foreach (var pair in _probabilityList)
        {
            sum += pair.Percentage;
            if (r < sum)
            {
                return pair.Data;
            }
        }

        Log.Warning("[ProbabilityPicker] invalid probabilites");
        return default;
    }
}
