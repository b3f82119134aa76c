/*
 * Supplies level resources from JSON through a provider hooked into Resources. AddProvider must
 * have run before a level path is loaded, and LoadList sees to that itself. Provide then maps the
 * path to a file, parses and checks it, and registers the result under the same path.
 */
using Velmora.Engine;

namespace Game;

/// <summary>
/// Levels as data: <c>Levels/LevelList</c> is content/Levels/LevelList.json (the ordered names) and
/// <c>Levels/NAME</c> the template built from content/Levels/NAME.json. A file that cannot be read is
/// reported with its path and reason, and gives no resource.
/// </summary>
public static class LevelTemplates
{
    public const string ListName = "LevelList";

    private static readonly object Gate = new();
    private static bool _added;

    public static void AddProvider()
    {
        // The lock and flag keep the provider from being added twice, even when callers race.
        lock (Gate)
        {
            if (!_added)
            {
                _added = true;
                Resources.AddProvider(Provide);
            }
        }
    }

    public static LevelListScriptableObject? LoadList()
    {
        AddProvider();
        return Resources.Load<LevelListScriptableObject>(LevelManager.LevelsDir + "/" + ListName);
    }

    public static string PathOf(string name) => ContentLocation.PathOf(Path.Combine(LevelManager.LevelsDir, name + ".json"));

    private static object? Provide(string resourcePath)
    {
        var prefix = LevelManager.LevelsDir + "/";
        if (!resourcePath.StartsWith(prefix, StringComparison.Ordinal))
        {
            return null;
        }

        var name = resourcePath[prefix.Length..];
        var file = PathOf(name);
        if (!File.Exists(file))
        {
            return null;
        }

        var text = File.ReadAllText(file);
        // The list shares the folder with the levels, so its name is reserved and cannot be used
        // for a level.
        if (name == ListName)
        {
            if (JsonRecords.FromJson<LevelListScriptableObject>(text) is not { } list)
            {
                Log.Error("[LevelTemplates] {0} is not a level list", file);
                return null;
            }

            Resources.Register(resourcePath, list);
            return list;
        }

        if (JsonRecords.FromJson<LevelData>(text) is not { } data)
        {
            Log.Error("[LevelTemplates] {0} is not a level", file);
            return null;
        }

        // Checking here makes bad data fail at load, with the file's path in the log, and not
        // midway through building a level.
        try
        {
            LevelBuilder.Validate(data);
        }
        catch (FormatException exception)
        {
            Log.Error("[LevelTemplates] {0}: {1}", file, exception.Message);
            return null;
        }

        // The lambda keeps the parsed data, so each instantiation builds a new tree from the same
        // LevelData without reading the file again; building must not change that data.
        var template = new Template(name, root => LevelBuilder.Build(root, data));
        Resources.Register(resourcePath, template);
        return template;
    }
}
