namespace Tavrik.HyperCasual;

/// <summary>One A/B test: its position in the stored group list, its name and the groups to draw from.</summary>
public sealed class AbTestEntry
{
    public readonly int index;
    public readonly string prefix;
    public readonly string[] values;

    public AbTestEntry(int index, string prefix, string[] values)
    {
        this.index = index;
        this.prefix = prefix;
        this.values = values;
    }

    /// <summary>A test whose groups are "on" and "off".</summary>
    public static AbTestEntry CreateBool(int index, string prefix) => new(index, prefix, ["on", "off"]);
}
