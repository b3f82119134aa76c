/*
 * Turns the command line into an immutable options record. Parse reads option and value in pairs
 * and replaces the record with a changed copy for each; the small checkers below throw
 * FormatException, which Parse turns into null and a message. Whether the level list is long
 * enough for --levels is checked later, by PlaytestCommand.Run.
 */
using System.Globalization;

namespace Velmora.App.Playtest;

/// <summary>The playtest command line, checked: anything unknown or out of range is an error, not a guess.</summary>
public sealed record PlaytestOptions
{
    public const string Command = "playtest";
    public const int DefaultRuns = 10;
    public const string DefaultOutDir = "playtest";

    /// <summary>Levels each run plays from the first; null plays every level of the list.</summary>
    public int? Levels { get; init; }

    public int Runs { get; init; } = DefaultRuns;
    public int Seed { get; init; }
    public string OutDir { get; init; } = DefaultOutDir;

    /// <summary>Runs played at the same time, each on its own thread.</summary>
    public int Jobs { get; init; } = Environment.ProcessorCount;

    public static string Usage =>
        """
        usage: Velmora.App playtest [--levels N] [--runs R] [--seed S] [--out DIR] [--jobs J]
          --levels N  levels each run plays, from the first (default: every level)
          --runs R    games played (default: 10), each with its own seed derived from S
          --seed S    seed of the whole playtest (default: 0)
          --out DIR   where report.json, report.md and the plots go (default: playtest/)
          --jobs J    games played at the same time (default: the number of cores)
        """;

    /// <summary>Parses the arguments after the command word; on failure returns null and says why.</summary>
    public static PlaytestOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        // Starts from the defaults, so an empty argument list is valid. An option given twice
        // keeps its last value.
        var options = new PlaytestOptions();
        error = null;
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            // Moves i onto the value it takes, so the loop's own step lands on the next option: in
            // "--runs 5 --seed 7" the options are read at 0 and 2. The next argument is taken
            // whatever it looks like, so "--runs --seed" fails with "--runs expects an integer,
            // got '--seed'".
            string Value() => i + 1 < args.Count ? args[++i] : throw new FormatException($"{arg} needs a value");

            // Value() and the checkers must run inside this try, because their exceptions are how
            // a bad argument reaches the caller as a message.
            try
            {
                options = arg switch
                {
                    "--levels" => options with { Levels = PositiveInt(arg, Value()) },
                    "--runs" => options with { Runs = PositiveInt(arg, Value()) },
                    "--jobs" => options with { Jobs = PositiveInt(arg, Value()) },
                    "--seed" => options with { Seed = Int(arg, Value()) },
                    "--out" => options with { OutDir = NonEmpty(arg, Value()) },
                    _ => throw new FormatException($"unknown option '{arg}'"),
                };
            }
            catch (FormatException exception)
            {
                error = exception.Message;
                return null;
            }
        }

        return options;
    }

    /// <summary>
    /// A leading minus is accepted, so seeds may be negative. A number too big for an int, such as
    /// 3000000000, fails like any other text that is not an integer.
    /// </summary>
    private static int Int(string option, string text) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value)
            ? value
            : throw new FormatException($"{option} expects an integer, got '{text}'");

    /// <summary>
    /// 0 parses as an integer but fails the pattern, so the smallest value let through is 1.
    /// </summary>
    private static int PositiveInt(string option, string text) =>
        Int(option, text) is var value and > 0 ? value : throw new FormatException($"{option} expects a positive integer, got '{text}'");

    private static string NonEmpty(string option, string text) =>
        string.IsNullOrWhiteSpace(text) ? throw new FormatException($"{option} expects a folder") : text;
}
