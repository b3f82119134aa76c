using BenchmarkDotNet.Running;

namespace Velmora.Bench;

public static class Program
{
    // `dotnet run -c Release --project bench/Velmora.Bench -- --filter '*Timer*'` runs a subset;
    // `-- paired [filter]` compares engine and raw side by side (see PairedRatios).
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == PairedRatios.Command)
        {
            return PairedRatios.Run(args[1..]);
        }

        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
