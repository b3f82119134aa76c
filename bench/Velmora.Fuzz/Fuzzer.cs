/*
 * Each worker runs Work, which draws case numbers from a shared counter until the deadline and
 * turns each into a damaged-file case or a kill case. A damaged file goes to its reader in this
 * process, if it has one, and then to the game as a child process. Workers share the counter, the
 * tally, the findings count and the console through interlocked operations, a concurrent
 * dictionary and a lock, but run their cases in separate folders. Findings end up in one common
 * folder, and PrintSummary prints the totals.
 */
using System.Collections.Concurrent;
using System.Text;

namespace Velmora.Fuzz;

/// <summary>Hands out numbered cases to the workers, runs them, prints each and keeps the findings with their input.</summary>
public sealed class Fuzzer(List<Target> targets, string output, int seed)
{
    private const int KillEvery = 8;

    private readonly ConcurrentDictionary<string, int> _tally = new();
    private readonly object _print = new();
    /// <summary>
    /// Starts at -1 so that the first increment yields case 0, which also makes _next + 1 the
    /// number of cases handed out.
    /// </summary>
    private int _next = -1;
    private int _findings;

    public int Findings => _findings;

    public void Work(int worker, DateTime deadline)
    {
        // Worker numbers must differ, because the folder is cleared and rewritten without any
        // lock.
        var root = Path.Combine(output, "work", "w" + worker);
        var content = Path.Combine(root, "content");
        CopyFolder(Engine.ContentLocation.Root, content);
        var killData = Path.Combine(root, "kill");
        var kills = new KillCheck();
        // The deadline is checked only between cases, so a case begun just before it still runs to
        // its end.
        while (DateTime.UtcNow < deadline)
        {
            var number = Interlocked.Increment(ref _next);
            var random = new Random(HashCode.Combine(seed, number));
            // Cases 7, 15, 23 and so on are kills; the others damage a file.
            if (number % KillEvery == KillEvery - 1)
            {
                Kill(number, killData, content, kills, random);
            }
            else
            {
                Damage(number, targets[number % targets.Count], root, content, random);
            }
        }
    }

    public void PrintSummary(double minutes)
    {
        Console.WriteLine($"{_next + 1} cases in {minutes} minutes, {_findings} findings");
        foreach (var (outcome, count) in _tally.OrderBy(t => t.Key, StringComparer.Ordinal))
        {
            Console.WriteLine($"  {count,6}  {outcome}");
        }
    }

    private void Damage(int number, Target target, string root, string content, Random random)
    {
        var (bytes, what) = Mutator.Mutate(target.Good, target.IsText, random);
        var data = Path.Combine(root, "data");
        ClearFolder(data);
        var scratch = Path.Combine(root, "scratch");
        ClearFolder(scratch);

        // Saved before anything reads it: should the fuzzer itself go down, the input is already kept.
        var input = Path.Combine(root, "current.input");
        File.WriteAllBytes(input, bytes);

        var read = "no reader";
        string? failure = null;
        if (target.Read is { } reader)
        {
            // The reader gets its own copy in the scratch folder, apart from the one the game will
            // load.
            var path = Path.Combine(scratch, target.Kind == "save data" ? "record.json" : target.Name);
            File.WriteAllBytes(path, bytes);
            try
            {
                read = reader(path);
            }
            catch (Exception exception)
            {
                // An exception from the reader is recorded rather than thrown on, so the game
                // still runs on the same bytes and the report covers both.
                read = "crash " + exception.GetType().Name;
                failure = exception.ToString();
            }
        }

        var placed = target.InContent ? Path.Combine(content, target.RelativePath) : Path.Combine(data, target.RelativePath);
        if (target.Kind == "save data")
        {
            Targets.WriteSaveData(placed, bytes);
        }
        else
        {
            File.WriteAllBytes(placed, bytes);
        }

        var run = GameRun.Scene(content, data, target.Level);
        if (target.InContent)
        {
            // The content folder is copied once per worker and reused, so the good bytes must go
            // back or later cases would run with this damage too.
            File.WriteAllBytes(placed, target.Good);
        }

        var scene = SceneOutcome(run, target);
        var line = $"#{number} {target.Kind} {target.Name} ({what}): reader {read}, level {target.Level} {scene}";
        if (failure is not null || scene.StartsWith("crash", StringComparison.Ordinal) || scene.StartsWith("finding", StringComparison.Ordinal))
        {
            Keep(number, target.Kind, bytes, $"{line}\n\n{failure}\n\nexit {run.ExitCode}\n--- stdout\n{run.Output}\n--- stderr\n{run.Errors}");
        }

        Count($"{target.Kind}: reader {read}");
        // Only the first word is tallied: "crash (hung)" and "crash (exit 134, stack trace)" both
        // count as "crash", and a refusal counts as "refused" whatever its message.
        Count($"{target.Kind}: game {scene.Split(' ', ':')[0]}");
        Print(line);
    }

    /// <summary>
    /// Unlike Damage, this does not clear the data folder first, so a run can start on what the
    /// previous killed run left behind. A null from the check means no problem was found.
    /// </summary>
    private void Kill(int number, string data, string content, KillCheck check, Random random)
    {
        var afterMs = random.Next(300, 4000);
        GameRun.Killed(content, data, afterMs);
        var problem = check.Check(data);
        var line = $"#{number} kill after {afterMs} ms: " + (problem ?? "reopened whole");
        if (problem is not null)
        {
            Keep(number, "kill", [], line);
            // A kill has no single input file, so the whole data folder is kept as evidence beside
            // an empty .input file.
            CopyFolder(data, Path.Combine(output, "findings", $"{number}-kill-data"));
        }

        Count(problem is null ? "kill: reopened whole" : "kill: finding");
        Print(line);
    }

    /// <summary>
    /// Played, or refused with one "velmora:" line and exit 1 (content only: the player's own data must
    /// never stop the game). A stack trace, an exception under --strict (exit 3), a hang or any other
    /// exit is a finding, except the one exception the sound manager logs for a clip it cannot load,
    /// by design, when the sound is the damaged file.
    /// </summary>
    private static string SceneOutcome(GameRun.Result run, Target target)
    {
        var playerData = !target.InContent;
        var text = run.Output + run.Errors;
        // Tested before the exit code, which after a timeout only reflects the forced kill.
        if (run.TimedOut)
        {
            return "crash (hung)";
        }

        // Also comes before the exit code, so a run that printed a stack trace is a crash even if
        // it exited with 0.
        if (text.Contains("\n   at ", StringComparison.Ordinal) || text.Contains("Unhandled exception", StringComparison.Ordinal))
        {
            return $"crash (exit {run.ExitCode}, stack trace)";
        }

        // Arms are tried in order. Exit 1 on player data fails the guard of its arm and falls to
        // the last one, becoming a finding; exit 3 on a sound passes only if the errors name that
        // very clip.
        return run.ExitCode switch
        {
            0 => "played",
            1 when !playerData && run.Errors.Contains("velmora:", StringComparison.Ordinal) => "refused: " + FirstLine(run.Errors),
            3 when target.Kind == "sound" && run.Errors.Contains($"can't load asset name={Path.GetFileNameWithoutExtension(target.Name)}", StringComparison.Ordinal)
                => "played without the sound (its clip logged as an exception, stopping the strict run)",
            3 => "finding (exit 3, exception caught): " + FirstLine(run.Errors),
            _ => $"finding (exit {run.ExitCode}): " + FirstLine(run.Errors),
        };
    }

    /// <summary>
    /// Without a matching line the whole trimmed text is returned, which may span several lines or
    /// be empty.
    /// </summary>
    private static string FirstLine(string text) =>
        text.Split('\n').FirstOrDefault(l => l.Contains("velmora:", StringComparison.Ordinal) || l.Contains("Exception", StringComparison.Ordinal))?.Trim() ?? text.Trim();

    /// <summary>
    /// Case 12 of kind "save data" becomes 12-save-data.input and 12-save-data.txt. The case number
    /// keeps workers from writing the same names.
    /// </summary>
    private void Keep(int number, string kind, byte[] input, string report)
    {
        Interlocked.Increment(ref _findings);
        var folder = Path.Combine(output, "findings");
        Directory.CreateDirectory(folder);
        var stem = Path.Combine(folder, $"{number}-{kind.Replace(' ', '-')}");
        File.WriteAllBytes(stem + ".input", input);
        File.WriteAllText(stem + ".txt", report, Encoding.UTF8);
    }

    /// <summary>
    /// The update function may run again when workers collide on a key, which does no harm as it
    /// only computes n + 1.
    /// </summary>
    private void Count(string outcome) => _tally.AddOrUpdate(outcome, 1, (_, n) => n + 1);

    private void Print(string line)
    {
        lock (_print)
        {
            Console.WriteLine(line);
        }
    }

    private static void ClearFolder(string folder)
    {
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }

        Directory.CreateDirectory(folder);
    }

    /// <summary>
    /// Overwrites files of the same name but deletes nothing, so files found only in the target
    /// stay.
    /// </summary>
    private static void CopyFolder(string from, string to)
    {
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target, overwrite: true);
        }
    }
}
