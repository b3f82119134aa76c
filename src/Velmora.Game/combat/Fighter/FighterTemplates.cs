using Velmora.Engine;

namespace Game;

/// <summary>
/// Finds fighter templates for <c>Resources.Load("Fighters/NAME")</c>: the designer's file
/// <c>Fighters/NAME.json</c> under the content folder, read once and kept as a template. A file that
/// exists but is damaged throws a <see cref="ContentException"/> from the load.
/// </summary>
public static class FighterTemplates
{
    public const string DirName = "Fighters";

    private static readonly object Gate = new();
    private static bool _added;

    /// <summary>Registers the provider once per process; later calls do nothing.</summary>
    public static void AddProvider()
    {
        lock (Gate)
        {
            if (!_added)
            {
                _added = true;
                Resources.AddProvider(Provide);
            }
        }
    }

    /// <summary>The template of fighter <paramref name="name"/>.</summary>
    /// <exception cref="ContentException">Its file is missing or damaged.</exception>
    public static Template Load(string name)
    {
        AddProvider();
        return Resources.Load<Template>(DirName + "/" + name)
            ?? throw new ContentException(PathOf(name), "file", "is missing");
    }

    public static string PathOf(string name) => ContentLocation.PathOf(Path.Combine(DirName, name + ".json"));

    private static object? Provide(string resourcePath)
    {
        var prefix = DirName + "/";
        if (!resourcePath.StartsWith(prefix, StringComparison.Ordinal))
        {
            return null;
        }

        var name = resourcePath[prefix.Length..];
        return LoadData(name) is { } data ? FighterFactory.CreateTemplate(name, data) : null;
    }

    /// <summary>
    /// The designer's settings of fighter <paramref name="name"/>; null when there is no such file. A
    /// damaged file is not "not found": its reason travels up as a ContentException.
    /// </summary>
    public static FighterTemplateData? LoadData(string name)
    {
        if (!ContentLocation.IsPlainName(name))
        {
            return null;
        }

        var file = PathOf(name);
        if (!File.Exists(file) && !Directory.Exists(file))
        {
            return null;
        }

        return FighterTemplateReader.Read(file);
    }
}
