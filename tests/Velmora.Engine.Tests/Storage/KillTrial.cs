using System.Globalization;

namespace Velmora.Engine.Tests.Storage;

/// <summary>
/// Runs a store probe that reports each finished save as a line "saved N", kills it a given time after
/// its first report, and returns the last N it reported: the save a reopen must find at least.
/// </summary>
public static class KillTrial
{
    private const string Saved = "saved ";

    public static long KillWhileSaving(int afterMs, params string[] probe)
    {
        using var writer = StoreProbe.Start(probe);
        var lines = new List<string>();
        try
        {
            var first = writer.StandardOutput.ReadLine();
            if (first?.StartsWith(Saved, StringComparison.Ordinal) != true)
            {
                writer.Kill();
                Assert.Fail($"the writer never saved: {first}{writer.StandardError.ReadToEnd()}");
            }

            lines.Add(first);
            System.Threading.Thread.Sleep(afterMs);
        }
        finally
        {
            writer.Kill();
            writer.WaitForExit();
        }

        // A line cut off by the kill is no report.
        lines.AddRange(writer.StandardOutput.ReadToEnd().Split('\n').SkipLast(1));
        return long.Parse(lines.Last(l => l.StartsWith(Saved, StringComparison.Ordinal))[Saved.Length..], CultureInfo.InvariantCulture);
    }
}
