using Spectre.Console;

namespace Velmora.App.Playtest;

/// <summary>Progress of a playtest: a bar on a terminal, one plain line per finished run otherwise.</summary>
public static class PlaytestProgress
{
    /// <summary>Runs <paramref name="work"/>, which calls the handed action once per finished run with a short description.</summary>
    public static T Track<T>(int total, TextWriter plainOutput, Func<Action<string>, T> work)
    {
        if (Console.IsOutputRedirected || !AnsiConsole.Profile.Capabilities.Interactive)
        {
            var done = 0;
            return work(line =>
            {
                done++;
                plainOutput.WriteLine($"playtest: {done}/{total} runs done; {line}");
            });
        }

        return AnsiConsole.Progress()
            .Columns(new TaskDescriptionColumn(), new ProgressBarColumn(), new PercentageColumn(), new ElapsedTimeColumn(), new RemainingTimeColumn())
            .Start(context =>
            {
                var task = context.AddTask($"playing {total} runs", maxValue: total);
                return work(line =>
                {
                    task.Description = Markup.Escape(line);
                    task.Increment(1);
                });
            });
    }
}
