using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Jobs;

namespace Velmora.Bench;

/// <summary>
/// Runs the benchmark process with code compiled optimized on its first call, as the app has it (its
/// project turns quick JIT off, so the app never gets the profile-guided recompiles of the default).
/// Benchmarks that rebuild a level each iteration need it most: under the default quick JIT their
/// figures measured the wait for optimized code instead of the work.
/// </summary>
public sealed class AsTheAppRunsAttribute : JobMutatorConfigBaseAttribute
{
    public AsTheAppRunsAttribute()
        : base(Job.Default.WithEnvironmentVariables(new EnvironmentVariable("DOTNET_TC_QuickJit", "0")))
    {
    }
}
