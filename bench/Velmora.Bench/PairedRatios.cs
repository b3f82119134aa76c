using System.Diagnostics;
using System.Reflection;
using BenchmarkDotNet.Attributes;

namespace Velmora.Bench;

/// <summary>
/// The engine against the raw library on the same bodies, both in one process, in short blocks taken in
/// turn (which goes first alternates): the ratio of each engine block to the raw block beside it. Each
/// benchmark case runs in a process of its own, and on a shared machine the same case differs by a
/// quarter from one process to the next, more than the gaps these ratios are about; blocks side by side
/// see the same machine. Runs every case of the benchmarks that have a Raw and an Engine method, or
/// those whose name contains the filter, compiled as the app compiles.
/// `dotnet run -c Release --project bench/Velmora.Bench -- paired [filter] [--blocks N]`
/// </summary>
public static class PairedRatios
{
    public const string Command = "paired";
    private const int CallsPerBlock = 10;
    private const string QuickJitVariable = "DOTNET_TC_QuickJit";

    public static int Run(string[] args)
    {
        if (Environment.GetEnvironmentVariable(QuickJitVariable) != "0")
        {
            return RunAsTheAppCompiles(args);
        }

        var filter = args.FirstOrDefault(a => !a.StartsWith("--", StringComparison.Ordinal) && !int.TryParse(a, out _));
        var blocksAt = Array.IndexOf(args, "--blocks");
        var blocks = 100;
        if (blocksAt >= 0 && (blocksAt + 1 >= args.Length || !int.TryParse(args[blocksAt + 1], out blocks) || blocks < 4))
        {
            Console.Error.WriteLine("usage: paired [filter] [--blocks N], N at least 4");
            return 2;
        }
        var types = typeof(PairedRatios).Assembly.GetTypes()
            .Where(t => IsBenchmark(t.GetMethod("Raw")) && IsBenchmark(t.GetMethod("Engine")))
            .Where(t => filter is null || t.Name.Contains(filter, StringComparison.OrdinalIgnoreCase))
            .OrderBy(t => t.Name)
            .ToList();
        if (types.Count == 0)
        {
            Console.Error.WriteLine($"no engine-against-raw benchmark matches '{filter}'");
            return 1;
        }

        Console.WriteLine($"{"case",-80} {"engine us",10} {"raw us",10} {"ratio",7} {"quartiles",15}");
        foreach (var type in types)
        {
            foreach (var settings in Cases(type))
            {
                Console.WriteLine(Measure(type, settings, blocks));
            }
        }

        return 0;
    }

    private static bool IsBenchmark(MethodInfo? method) => method?.GetCustomAttribute<BenchmarkAttribute>() is not null;

    // The app turns quick JIT off, which only takes effect when the process starts.
    private static int RunAsTheAppCompiles(string[] args)
    {
        var host = Environment.ProcessPath!;
        var start = new ProcessStartInfo(host) { UseShellExecute = false };
        if (Path.GetFileNameWithoutExtension(host) == "dotnet")
        {
            start.ArgumentList.Add(typeof(PairedRatios).Assembly.Location);
        }

        start.ArgumentList.Add(Command);
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        start.Environment[QuickJitVariable] = "0";
        using var child = Process.Start(start)!;
        child.WaitForExit();
        return child.ExitCode;
    }

    // Every combination of the parameter values, in the order the benchmark lists them.
    private static IEnumerable<List<(PropertyInfo Property, object? Value)>> Cases(Type type)
    {
        var parameters = type.GetProperties()
            .Select(p => (Property: p, Values: p.GetCustomAttribute<ParamsAttribute>()?.Values))
            .Where(p => p.Values is not null)
            .ToList();
        IEnumerable<List<(PropertyInfo, object?)>> cases = [[]];
        foreach (var (property, values) in parameters)
        {
            cases = cases.SelectMany(c => values!.Select(v => new List<(PropertyInfo, object?)>(c) { (property, v) })).ToList();
        }

        return cases;
    }

    private static string Measure(Type type, List<(PropertyInfo Property, object? Value)> settings, int blocks)
    {
        var benchmark = Activator.CreateInstance(type)!;
        foreach (var (property, value) in settings)
        {
            property.SetValue(benchmark, value);
        }

        Invoke<GlobalSetupAttribute>(benchmark);
        var engine = type.GetMethod("Engine")!.CreateDelegate<Action>(benchmark);
        var raw = type.GetMethod("Raw")!.CreateDelegate<Action>(benchmark);
        var engineTimes = new double[blocks];
        var rawTimes = new double[blocks];
        var ratios = new double[blocks];
        for (var block = 0; block < blocks; block++)
        {
            if (block % 2 == 0)
            {
                engineTimes[block] = Time(engine);
                rawTimes[block] = Time(raw);
            }
            else
            {
                rawTimes[block] = Time(raw);
                engineTimes[block] = Time(engine);
            }

            ratios[block] = engineTimes[block] / rawTimes[block];
        }

        Invoke<GlobalCleanupAttribute>(benchmark);
        Array.Sort(engineTimes);
        Array.Sort(rawTimes);
        Array.Sort(ratios);
        var name = type.Name + " " + string.Join(" ", settings.Select(s => $"{s.Property.Name}={s.Value}"));
        return $"{name,-80} {Median(engineTimes),10:F0} {Median(rawTimes),10:F0} {Median(ratios),7:F3} {ratios[blocks / 4],7:F3}-{ratios[3 * blocks / 4]:F3}";
    }

    private static void Invoke<T>(object benchmark)
        where T : Attribute
    {
        foreach (var method in benchmark.GetType().GetMethods().Where(m => m.GetCustomAttribute<T>() is not null))
        {
            method.Invoke(benchmark, null);
        }
    }

    // Microseconds per call over one block.
    private static double Time(Action step)
    {
        var started = Stopwatch.GetTimestamp();
        for (var i = 0; i < CallsPerBlock; i++)
        {
            step();
        }

        return Stopwatch.GetElapsedTime(started).TotalMicroseconds / CallsPerBlock;
    }

    private static double Median(double[] sorted) => sorted[sorted.Length / 2];
}
