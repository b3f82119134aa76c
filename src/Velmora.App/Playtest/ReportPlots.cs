/*
 * Draws three charts from the level summaries and saves each as a PNG. Write calls one builder per
 * chart; each starts from LevelPlot, which sets the titles and the level axis, then adds its data,
 * its goal and its own vertical range. Shares are stored as 0 to 1 and multiplied by 100 for
 * drawing. The levels must come sorted by number, as PlaytestReport.Build leaves them, because the
 * width of the axis is read from the last one.
 */
using ScottPlot;

namespace Velmora.App.Playtest;

/// <summary>The report's PNG plots: clear rate, level duration and upright share per level, with the goals drawn in.</summary>
public static class ReportPlots
{
    public const string ClearRateFile = "clear-rate.png";
    public const string DurationFile = "level-duration.png";
    public const string UprightFile = "upright-share.png";

    private const int Width = 900;
    private const int Height = 500;

    /// <summary>
    /// ReportMarkdown links the images from this list, so a plot added to Write needs an entry here
    /// to appear in report.md.
    /// </summary>
    public static IReadOnlyList<(string File, string Title)> Files { get; } =
    [
        (ClearRateFile, "Clear rate per level"),
        (DurationFile, "Level duration per level"),
        (UprightFile, "Upright share per level"),
    ];

    public static void Write(PlaytestReport report, string directory)
    {
        ClearRate(report.Levels).SavePng(Path.Combine(directory, ClearRateFile), Width, Height);
        Duration(report.Levels).SavePng(Path.Combine(directory, DurationFile), Width, Height);
        Upright(report.Levels).SavePng(Path.Combine(directory, UprightFile), Width, Height);
    }

    private static Plot ClearRate(IReadOnlyList<LevelSummary> levels)
    {
        var plot = LevelPlot(levels, "Clear rate per level", "runs that cleared the level (%)");
        ValueLabels(plot.Add.Bars(levels.Select(l => (double)l.Level).ToArray(), levels.Select(l => l.ClearRate * 100d).ToArray()));
        Goal(plot, 90d, "levels 1–3: 90 %");
        Goal(plot, 40d, "every level: 40 %");
        // Headroom above 100 % keeps the legend clear of the bars and their labels.
        plot.ShowLegend(Alignment.UpperRight);
        // Set after the bars and goal lines are added, so the range is fixed at 0 to 125 instead
        // of fitted to the data.
        plot.Axes.SetLimitsY(0d, 125d);
        return plot;
    }

    private static Plot Duration(IReadOnlyList<LevelSummary> levels)
    {
        var plot = LevelPlot(levels, "Level duration per level (box p10–p90, line median, whiskers min–max)", "level length (game seconds)");
        // Shades the range from 15 to 60 on the seconds axis, across all levels.
        var band = plot.Add.VerticalSpan(15d, 60d);
        band.FillStyle.Color = Colors.Green.WithAlpha(0.12);
        band.LegendText = "goal for the median: 15–60 s";
        // LevelSummary.Of fills all five figures from the same list, so a median that is present
        // means the others are too; the null-forgiving reads below rest on that.
        var boxes = levels
            .Where(l => l.Seconds.Median is not null)
            .Select(l => new Box
            {
                Position = l.Level,
                BoxMin = l.Seconds.P10!.Value,
                BoxMax = l.Seconds.P90!.Value,
                BoxMiddle = l.Seconds.Median!.Value,
                WhiskerMin = l.Seconds.Min!.Value,
                WhiskerMax = l.Seconds.Max!.Value,
            })
            .ToList();
        plot.Add.Boxes(boxes);
        // DefaultIfEmpty keeps Max from throwing when there are no levels. A longest play of 240 s
        // puts the top at 264, while one of 50 s leaves it at 70, so the goal band up to 60 stays
        // in view.
        var top = levels.Select(l => l.Seconds.Max ?? 0d).DefaultIfEmpty(0d).Max();
        plot.Axes.SetLimitsY(0d, Math.Max(70d, top * 1.1d));
        plot.ShowLegend(Alignment.UpperLeft);
        return plot;
    }

    private static Plot Upright(IReadOnlyList<LevelSummary> levels)
    {
        var plot = LevelPlot(levels, "Fighters upright per level (pelvis above 70 % of rest height)", "share of alive time upright (%)");
        // Levels without a share are left out, as a bar at 0 would read as fighters who never
        // stood.
        var shown = levels.Where(l => l.UprightShare is not null).ToList();
        var percents = shown.Select(l => l.UprightShare!.Value * 100d).ToArray();
        ValueLabels(plot.Add.Bars(shown.Select(l => (double)l.Level).ToArray(), percents));
        Goal(plot, 95d, "goal: 95 %");
        // Shares sit near the goal: start the axis a little below the lowest bar so differences show.
        var lowest = percents.DefaultIfEmpty(100d).Min();
        // Goes 10 points below the lowest bar, or below the goal if that is lower, then down to a
        // multiple of ten: 93.2 gives 80, 62 gives 50, and 8 would give -10, which is raised to 0.
        // Capping at 95 keeps the goal line in view.
        var bottom = Math.Max(0d, Math.Floor((Math.Min(lowest, 95d) - 10d) / 10d) * 10d);
        plot.Axes.SetLimitsY(bottom, 102d);
        // Replaces the label LevelPlot set, so the reader is told when the axis does not start at
        // 0.
        plot.Axes.Left.Label.Text = bottom > 0d ? "share of alive time upright (%, axis from " + bottom + ")" : "share of alive time upright (%)";
        return plot;
    }

    /// <summary>A plot with one labelled tick per level along the bottom.</summary>
    private static Plot LevelPlot(IReadOnlyList<LevelSummary> levels, string title, string yLabel)
    {
        var plot = new Plot();
        plot.Title(title);
        plot.XLabel("level");
        plot.YLabel(yLabel);
        var positions = levels.Select(l => (double)l.Level).ToArray();
        var labels = levels.Select(l => l.Level.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        plot.Axes.Bottom.TickGenerator = new ScottPlot.TickGenerators.NumericManual(positions, labels);
        // Half a bar step of room is left on either side: levels 1 to 5 give an axis from 0.4 to
        // 5.6. With no levels it runs from 0.4 to 1.6.
        var last = levels.Count > 0 ? levels[^1].Level : 1;
        plot.Axes.SetLimitsX(0.4d, last + 0.6d);
        return plot;
    }

    /// <summary>
    /// Also places the legend at the lower left, so a chart that wants it elsewhere must call
    /// ShowLegend after its last goal.
    /// </summary>
    private static void Goal(Plot plot, double percent, string label)
    {
        var line = plot.Add.HorizontalLine(percent);
        line.LinePattern = LinePattern.Dashed;
        line.Color = Colors.DarkRed;
        line.LineWidth = 1.5f;
        line.LegendText = label;
        plot.ShowLegend(Alignment.LowerLeft);
    }

    /// <summary>
    /// Works on bars already added to the plot and shows whole numbers, so a bar of 66.67 is
    /// labelled "67".
    /// </summary>
    private static void ValueLabels(ScottPlot.Plottables.BarPlot bars)
    {
        foreach (var bar in bars.Bars)
        {
            bar.Label = bar.Value.ToString("0", System.Globalization.CultureInfo.InvariantCulture);
        }

        bars.ValueLabelStyle.FontSize = 13f;
    }
}
