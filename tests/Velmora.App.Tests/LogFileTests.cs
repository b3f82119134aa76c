using System.Text.RegularExpressions;
using Velmora.App.Hosting;
using Velmora.Engine;

namespace Velmora.App.Tests;

/// <summary>The run's log file under a flood of messages: bounded, and still holding the warnings that come after.</summary>
public sealed class LogFileTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("velmora-log-").FullName;
    private readonly bool _wasQuiet = Log.Quiet;

    public LogFileTests() => Log.Quiet = true;

    public void Dispose()
    {
        Log.Quiet = _wasQuiet;
        Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void Past_the_limit_messages_are_dropped_but_warnings_and_errors_are_kept_up_to_a_hard_limit()
    {
        var path = Path.Combine(_folder, LogFile.FileName);
        var line = new string('m', 200);
        using (var log = LogFile.Open(_folder)!)
        {
            for (long written = 0; written < LogFile.MaxBytes + 10_000; written += line.Length)
            {
                Log.Message(line);
            }

            Log.Message("a message past the limit");
            Log.Warning("a warning past the limit");
            Log.Error("an error past the limit");

            // Flushed at once, as a crash right after it would need.
            var text = ReadShared(path);
            Assert.Contains("warning: a warning past the limit", text);
            Assert.Contains("error: an error past the limit", text);
            Assert.DoesNotContain("a message past the limit", text);

            var warning = new string('w', 4000);
            for (long written = 0; written < LogFile.HardMaxBytes; written += warning.Length)
            {
                Log.Warning(warning);
            }

            Log.Error("an error past the hard limit");
        }

        var final = File.ReadAllText(path);
        Assert.DoesNotContain("an error past the hard limit", final);
        Assert.EndsWith("(log full: later lines are not kept)", final.TrimEnd());
        // The line that crosses the limit is still written whole, with its stack trace.
        Assert.InRange(new FileInfo(path).Length, LogFile.HardMaxBytes, LogFile.HardMaxBytes + 16 * 1024);
    }

    [Fact]
    public void Each_line_starts_with_its_utc_time_to_the_millisecond_then_its_level()
    {
        var before = DateTime.UtcNow;
        using (LogFile.Open(_folder)!)
        {
            Log.Message("a message");
            Log.Warning("a warning");
        }

        var lines = File.ReadAllLines(Path.Combine(_folder, LogFile.FileName));
        var message = Regex.Match(lines[0], @"^(\d\d):(\d\d):(\d\d)\.(\d{3}) a message$");
        Assert.True(message.Success, lines[0]);
        Assert.Matches(@"^\d\d:\d\d:\d\d\.\d{3} warning: a warning$", lines[1]);
        var stamp = new TimeSpan(0, int.Parse(message.Groups[1].Value), int.Parse(message.Groups[2].Value), int.Parse(message.Groups[3].Value), int.Parse(message.Groups[4].Value));
        var sinceStart = stamp - before.TimeOfDay;
        // Within a minute of the start, allowing for a run across midnight.
        Assert.True(Math.Abs(sinceStart.TotalMinutes) < 1 || Math.Abs(sinceStart.TotalHours) > 23, $"{stamp} vs {before.TimeOfDay}");
    }

    private static string ReadShared(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        return new StreamReader(stream).ReadToEnd();
    }
}
