/*
 * Finds the bake steps of this assembly once by reflection and runs them one after another, in
 * ordinal name order, into one folder.
 */
using System.Diagnostics;

namespace Velmora.Content.Baking;

/// <summary>Runs every bake step into one content folder.</summary>
public static class Baker
{
    public static IReadOnlyList<IBakeStep> Steps { get; } = typeof(Baker).Assembly.GetTypes()
        .Where(t => typeof(IBakeStep).IsAssignableFrom(t) && t is { IsAbstract: false, IsInterface: false })
        .Select(t => (IBakeStep)Activator.CreateInstance(t)!)
        .OrderBy(s => s.Name, StringComparer.Ordinal)
        .ToArray();

    public static void BakeAll(string contentRoot, TextWriter progress)
    {
        Directory.CreateDirectory(contentRoot);
        // An exception from a step ends the bake: later steps do not run, and files already
        // written stay.
        foreach (var step in Steps)
        {
            var watch = Stopwatch.StartNew();
            step.Bake(contentRoot, progress);
            progress.WriteLine($"[{step.Name}] done in {watch.Elapsed.TotalSeconds:0.00} s");
        }
    }
}
