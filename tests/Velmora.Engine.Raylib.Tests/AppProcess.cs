/*
 * Starts Velmora.App.dll under dotnet as a child process and lets a test follow its output while
 * it runs. A background task appends each output line to a shared list and pulses its lock, on
 * which WaitForLine sleeps between scans. A test either calls Run for a whole run in one go, or
 * Start, then WaitForLine for each step, then WaitForExit for the exit code and both streams.
 * Dispose kills an app that is still running.
 */
using System.Diagnostics;
using System.Text.Json;

namespace Velmora.Engine.Raylib.Tests;

/// <summary>Runs the built app in its own process under this process's display.</summary>
internal sealed class AppProcess : IDisposable
{
    private readonly Process _process;
    private readonly List<string> _lines = new();
    private readonly Task _output;
    private readonly Task<string> _error;
    private bool _outputEnded;
    /// <summary>
    /// Index of the first line WaitForLine has not examined yet. It only grows, so lines passed
    /// over by one wait are not seen by the next.
    /// </summary>
    private int _waitedUpTo;

    private AppProcess(IReadOnlyList<string> args, IReadOnlyDictionary<string, string?>? environment)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Velmora.App.dll"));
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        foreach (var (key, value) in environment ?? new Dictionary<string, string?>())
        {
            // The child inherits this process's environment, so a null value has to remove the
            // variable.
            if (value is null)
            {
                start.Environment.Remove(key);
            }
            else
            {
                start.Environment[key] = value;
            }
        }

        _process = Process.Start(start)!;
        // Both streams are drained from the start: a child blocks once a redirected pipe nobody
        // reads is full.
        _output = Task.Run(ReadOutput);
        _error = _process.StandardError.ReadToEndAsync();
    }

    public static AppProcess Start(IReadOnlyDictionary<string, string?>? environment, params string[] args) => new(args, environment);

    public static (int ExitCode, string Output, string Error) Run(IReadOnlyDictionary<string, string?>? environment, params string[] args)
    {
        using var app = Start(environment, args);
        return app.WaitForExit();
    }

    public (int ExitCode, string Output, string Error) WaitForExit()
    {
        if (!_process.WaitForExit(TimeSpan.FromMinutes(2)))
        {
            _process.Kill(entireProcessTree: true);
            throw new TimeoutException("Velmora.App did not finish");
        }

        // The process can exit before its last lines are read, so the reader must finish before
        // the list is joined.
        _output.Wait();
        lock (_lines)
        {
            return (_process.ExitCode, string.Join('\n', _lines), _error.Result);
        }
    }

    /// <summary>
    /// Waits until the app prints a line starting with <paramref name="start"/> after the line the
    /// previous wait found, and returns it: the app says what its frames have seen, so a test can
    /// drive it step by step however slowly the machine runs.
    /// </summary>
    public string WaitForLine(string start, TimeSpan timeout)
    {
        var deadline = DateTime.UtcNow + timeout;
        lock (_lines)
        {
            while (true)
            {
                for (; _waitedUpTo < _lines.Count; _waitedUpTo++)
                {
                    if (_lines[_waitedUpTo].StartsWith(start, StringComparison.Ordinal))
                    {
                        return _lines[_waitedUpTo++];
                    }
                }

                var left = deadline - DateTime.UtcNow;
                if (_outputEnded || left <= TimeSpan.Zero)
                {
                    throw new TimeoutException($"Velmora.App did not print '{start}' (printed: {string.Join(" | ", _lines)})");
                }

                // Wait gives up the lock while sleeping, which lets ReadOutput add lines. The loop
                // scans again after a pulse or a timeout.
                Monitor.Wait(_lines, left);
            }
        }
    }

    /// <summary>The JSON of the "result: " line.</summary>
    public static JsonElement Result(string output)
    {
        var line = output.Split('\n').Select(l => l.Trim()).Last(l => l.StartsWith("result: ", StringComparison.Ordinal));
        return JsonDocument.Parse(line["result: ".Length..]).RootElement;
    }

    private void ReadOutput()
    {
        while (_process.StandardOutput.ReadLine() is { } line)
        {
            lock (_lines)
            {
                _lines.Add(line);
                Monitor.PulseAll(_lines);
            }
        }

        lock (_lines)
        {
            // Wakes a waiting test when output ends, so an early exit fails at once instead of
            // using up the timeout.
            _outputEnded = true;
            Monitor.PulseAll(_lines);
        }
    }

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            _process.Kill(entireProcessTree: true);
        }

        _process.Dispose();
    }
}
