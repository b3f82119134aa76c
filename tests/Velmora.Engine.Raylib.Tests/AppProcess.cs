using System.Diagnostics;
using System.Text.Json;

namespace Velmora.Engine.Raylib.Tests;

/// <summary>Runs the built app in its own process under this process's display.</summary>
internal sealed class AppProcess : IDisposable
{
    private readonly Process _process;
    private readonly Task<string> _output;
    private readonly Task<string> _error;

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

        // An exception caught anywhere in the loop fails the run.
        start.ArgumentList.Add("--strict");

        foreach (var (key, value) in environment ?? new Dictionary<string, string?>())
        {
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
        _output = _process.StandardOutput.ReadToEndAsync();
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

        return (_process.ExitCode, _output.Result, _error.Result);
    }

    /// <summary>The JSON of the "result: " line.</summary>
    public static JsonElement Result(string output)
    {
        var line = output.Split('\n').Select(l => l.Trim()).Last(l => l.StartsWith("result: ", StringComparison.Ordinal));
        return JsonDocument.Parse(line["result: ".Length..]).RootElement;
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
