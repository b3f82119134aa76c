using Velmora.Engine;

namespace Velmora.Game.Tests.Foundation.Timers;

/// <summary>
/// A headless host whose frame is exactly one physics step of a binary-exact length, so the
/// physics-step clock lands on the times a test names.
/// </summary>
internal sealed class StepClock : IDisposable
{
    public const float Step = 0.25f;

    public StepClock()
    {
        Host = new HeadlessHost(seed: 1) { FrameTime = Step };
        Host.Scene.Clock.FixedDeltaTime = Step;
        Host.RunFrame(); // the first step begins at 0
    }

    public HeadlessHost Host { get; }

    public float Now => Time.FixedTime;

    /// <summary>Runs steps until the physics-step clock has moved on by <paramref name="seconds"/>.</summary>
    public void Advance(float seconds) => Host.RunFrames((int)MathF.Round(seconds / Step));

    public void Dispose() => Host.Dispose();
}
