using System.Diagnostics;
using Velmora.Engine;

namespace Velmora.App.Sandboxes;

/// <summary>Times each physics step from the first per-step hook to the end of the physics update.</summary>
public sealed class StepClock : Component, IFixedStepSystem
{
    private readonly List<double> _milliseconds = new();
    private long _start;

    public double MedianMilliseconds()
    {
        if (_milliseconds.Count == 0)
        {
            return 0;
        }

        var sorted = _milliseconds.Order().ToArray();
        return sorted[sorted.Length / 2];
    }

    public void FixedStep(float deltaTime) => _milliseconds.Add(Stopwatch.GetElapsedTime(_start).TotalMilliseconds);

    protected override void FixedUpdate() => _start = Stopwatch.GetTimestamp();
}
