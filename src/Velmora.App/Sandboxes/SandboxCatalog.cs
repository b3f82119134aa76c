/*
 * Finds the concrete sandbox types of this assembly by reflection on first use, and creates a new
 * instance for each request, or returns null for an unknown name.
 */
using System.Reflection;

namespace Velmora.App.Sandboxes;

/// <summary>Every sandbox in the app, by name.</summary>
public static class SandboxCatalog
{
    /// <summary>
    /// ToDictionary throws if two sandboxes share a Name, so names must be unique.
    /// </summary>
    private static readonly Lazy<IReadOnlyDictionary<string, Type>> ByName = new(() =>
        typeof(SandboxCatalog).Assembly.GetTypes()
            .Where(t => typeof(ISandbox).IsAssignableFrom(t) && t is { IsAbstract: false, IsInterface: false })
            .Select(t => (ISandbox)Activator.CreateInstance(t)!)
            .ToDictionary(s => s.Name, s => s.GetType(), StringComparer.Ordinal));

    public static IEnumerable<string> Names => ByName.Value.Keys.Order(StringComparer.Ordinal);

    public static ISandbox? Create(string name) =>
        ByName.Value.TryGetValue(name, out var type) ? (ISandbox)Activator.CreateInstance(type)! : null;
}
