using System.Globalization;
using Velmora.Engine;
using Velmora.Fuzz;

// dotnet run -c Release --project bench/Velmora.Fuzz -- --minutes M [--seed N] [--workers N] [--out DIR]
// Each case damages one file the game reads (the shipped content, or the player's settings, save data
// and event store from a seed run), runs its reader here and a short strict headless scene of the game
// on it; every eighth case kills a running game at a random moment and reopens what it stored instead.
// Findings are saved under OUT/findings with their input.
var minutes = 1.0;
var seed = 1;
var workers = 3;
var output = Path.Combine(Path.GetTempPath(), "velmora-fuzz");
for (var i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--minutes" when i + 1 < args.Length && double.TryParse(args[i + 1], CultureInfo.InvariantCulture, out var m) && m > 0:
            minutes = m;
            i++;
            break;
        case "--seed" when i + 1 < args.Length && int.TryParse(args[i + 1], CultureInfo.InvariantCulture, out var s):
            seed = s;
            i++;
            break;
        case "--workers" when i + 1 < args.Length && int.TryParse(args[i + 1], CultureInfo.InvariantCulture, out var w) && w is > 0 and <= 16:
            workers = w;
            i++;
            break;
        case "--out" when i + 1 < args.Length:
            output = Path.GetFullPath(args[++i]);
            break;
        default:
            Console.Error.WriteLine("usage: Velmora.Fuzz --minutes M [--seed N] [--workers 1-16] [--out DIR]");
            return 2;
    }
}

Log.Console = null;
if (Directory.Exists(output))
{
    Directory.Delete(output, recursive: true);
}

var seedData = Path.Combine(output, "seed");
var seedRun = GameRun.Scene(ContentLocation.Root, seedData, 1);
if (seedRun.ExitCode != 0)
{
    Console.Error.WriteLine($"the seed run failed ({seedRun.ExitCode}): {seedRun.Errors}");
    return 1;
}

var fuzz = new Fuzzer(Targets.All(seedData), output, seed);
var deadline = DateTime.UtcNow.AddMinutes(minutes);
var threads = Enumerable.Range(0, workers).Select(w => new Thread(() => fuzz.Work(w, deadline))).ToList();
threads.ForEach(t => t.Start());
threads.ForEach(t => t.Join());
fuzz.PrintSummary(minutes);
return fuzz.Findings > 0 ? 1 : 0;
