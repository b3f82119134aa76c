using Velmora.Engine;

namespace Game;

/// <summary>
/// Finds fighter templates for <c>Resources.Load("Fighters/NAME")</c>: the designer's file
/// <c>Fighters/NAME.json</c> under the content folder, read once and kept as a template.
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

    public static Template? Load(string name)
    {
        AddProvider();
        return Resources.Load<Template>(DirName + "/" + name);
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

    /// <summary>The designer's settings of fighter <paramref name="name"/>; null (logged) when the file is missing or not a template.</summary>
    public static FighterTemplateData? LoadData(string name)
    {
        var file = PathOf(name);
        if (!File.Exists(file))
        {
            return null;
        }

        if (JsonRecords.FromJson<FighterTemplateData>(File.ReadAllText(file)) is not { } data)
        {
            Log.Error("[FighterTemplates] {0} is not a fighter template", file);
            return null;
        }

        return data;
    }
}
