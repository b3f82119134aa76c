namespace Tavrik.HyperCasual;

public sealed partial class AdService
{
    /// <summary>
    /// A format's whole load state in one float: above 1e10 ready; in (0, 1e10) seconds until the next
    /// load request; in (-1e10, 0] a request is outstanding; -1e10 or less idle.
    /// </summary>
    internal static class LoadState
    {
        public const float Threshold = 1e10f;
        public const float Ready = float.MaxValue;
        public const float Idle = -float.MaxValue;

        /// <summary>A wait short enough that the next frame requests the load.</summary>
        public const float NextFrame = 0.001f;

        /// <summary>Longest back-off is 2^6 seconds.</summary>
        public const int MaxBackOffExponent = 6;

        public static bool IsQueued(float timer) => timer > -Threshold && timer < Threshold;

        public static bool IsLoading(float timer) => timer > -Threshold && timer <= 0f;

        public static float BackOff(int failCount) => MathF.Pow(2f, Math.Min(failCount, MaxBackOffExponent));
    }
}
