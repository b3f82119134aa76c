namespace Velmora.Engine;

/// <summary>
/// Where the game's data files live: $VELMORA_CONTENT, else the <c>content/</c> folder of the source
/// tree the program was built from, else <c>content/</c> beside the program.
/// </summary>
public static class ContentLocation
{
    public const string EnvironmentVariable = "VELMORA_CONTENT";

    private static readonly Lazy<string> Resolved = new(Resolve);

    public static string Root => Resolved.Value;

    public static string PathOf(string relativePath) => System.IO.Path.Combine(Root, relativePath);

    /// <summary>
    /// True for a name a data file may use to point at another (a body, a fighter, a sound): letters,
    /// digits, '_' and '-', so a name can never climb out of its folder.
    /// </summary>
    public static bool IsPlainName(string? name) =>
        name is { Length: > 0 and <= 64 } && name.All(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '-');

    private static string Resolve()
    {
        if (Environment.GetEnvironmentVariable(EnvironmentVariable) is { Length: > 0 } configured)
        {
            return System.IO.Path.GetFullPath(configured);
        }

        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(System.IO.Path.Combine(dir.FullName, "Velmora.sln")))
            {
                return System.IO.Path.Combine(dir.FullName, "content");
            }
        }

        return System.IO.Path.Combine(AppContext.BaseDirectory, "content");
    }
}
