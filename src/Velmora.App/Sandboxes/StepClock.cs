using System.Diagnostics;
using Velmora.Engine;

namespace Velmora.App.Sandboxes;

/// <summary>
/// Times each physics step from the first per-step hook to the end of the physics update, into a
/// histogram: an hour-long run keeps the same few hundred kilobytes as a second-long one.
/// </summary>
public sealed class StepClock : Component, IFixedStepSystem
{
    private readonly TimeHistogram _milliseconds = new();
    private long _start;

    public double MedianMilliseconds() => _milliseconds.Median();

    public void FixedStep(float deltaTime) => _milliseconds.Add(Stopwatch.GetElapsedTime(_start).TotalMilliseconds);

    protected override void FixedUpdate() => _start = Stopwatch.GetTimestamp();
}
