using System.Text.Json.Nodes;
using Velmora.App.Playtest;

namespace Velmora.App.Tests.Playtest;

public sealed class PlaytestCommandTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("velmora-playtest-test-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void Two_playtests_with_the_same_seed_write_the_same_report_apart_from_the_timing()
    {
        string Report(string name, int jobs)
        {
            var outDir = Path.Combine(_dir, name);
            var run = AppProcess.Run("playtest", "--levels", "2", "--runs", "2", "--seed", "3", "--jobs", jobs.ToString(), "--out", outDir);
            Assert.True(run.ExitCode == 0, run.Error);
            // Output is not a terminal here: one plain line per run, then the summary.
            Assert.Contains("playtest: 2/2 runs done", run.Output);
            Assert.All(ReportPlots.Files, f => Assert.True(File.Exists(Path.Combine(outDir, f.File))));
            Assert.True(File.Exists(Path.Combine(outDir, ReportMarkdown.FileName)));
            var report = JsonNode.Parse(File.ReadAllText(Path.Combine(outDir, ReportJson.FileName)))!.AsObject();
            Assert.True(report["time"]!["wall_seconds"]!.GetValue<double>() > 0d);
            report.Remove("time");
            return report.ToJsonString();
        }

        var first = Report("a", jobs: 2);
        // One job instead of two: the runs play alike whatever ran beside them.
        var second = Report("b", jobs: 1);

        Assert.Equal(first, second);
        var report = JsonNode.Parse(first)!;
        Assert.Equal(2, report["runs"]!.GetValue<int>());
        Assert.Equal([1, 2], report["levels"]!.AsArray().Select(l => l!["level"]!.GetValue<int>()));
        Assert.All(report["run_results"]!.AsArray(), r => Assert.Equal(2, r!["levels"]!.AsArray().Count));
        Assert.NotEqual(report["run_results"]![0]!["seed"]!.GetValue<int>(), report["run_results"]![1]!["seed"]!.GetValue<int>());
        // The fighters fought: something was hit.
        Assert.True(report["total"]!["hits"]!.GetValue<int>() > 0);
    }

    [Theory]
    [InlineData(new[] { "--levels", "0" }, "--levels expects a positive integer, got '0'")]
    [InlineData(new[] { "--levels", "999" }, "--levels 999 is more than the")]
    [InlineData(new[] { "--runs", "none" }, "--runs expects an integer, got 'none'")]
    [InlineData(new[] { "--jobs", "-2" }, "--jobs expects a positive integer, got '-2'")]
    [InlineData(new[] { "--warp" }, "unknown option '--warp'")]
    public void Bad_arguments_exit_with_code_2_and_say_why(string[] args, string message)
    {
        var run = AppProcess.Run(["playtest", .. args, "--out", Path.Combine(_dir, "never")]);

        Assert.Equal(2, run.ExitCode);
        Assert.Contains(message, run.Error);
        Assert.Contains("usage: Velmora.App playtest", run.Error);
        Assert.False(Directory.Exists(Path.Combine(_dir, "never")));
    }
}
