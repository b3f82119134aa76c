using Velmora.Engine;

namespace Game;

/// <summary>
/// Levels as data: <c>Levels/LevelList</c> is content/Levels/LevelList.json (the ordered names) and
/// <c>Levels/NAME</c> the template built from content/Levels/NAME.json. A missing file gives no
/// resource; a damaged one throws a <see cref="ContentException"/> with its path, place and reason.
/// </summary>
public static class LevelTemplates
{
    public const string ListName = "LevelList";

    private static readonly object Gate = new();
    private static bool _added;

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
        if (!ContentLocation.IsPlainName(name))
        {
            return null;
        }

        var file = PathOf(name);
        if (!File.Exists(file) && !Directory.Exists(file))
        {
            return null;
        }

        if (name == ListName)
        {
            var list = ReadList(file);
            Resources.Register(resourcePath, list);
            return list;
        }

        var data = Read(file);
        var template = new Template(name, root => LevelBuilder.Build(root, data));
        Resources.Register(resourcePath, template);
        return template;
    }

    /// <summary>Reads and checks a level file; every fault is a <see cref="ContentException"/> naming the file, the member and the reason.</summary>
    public static LevelData Read(string file)
    {
        var data = ContentJson.Read<LevelData>(file);
        try
        {
            LevelBuilder.Validate(data);
        }
        catch (FormatException exception)
        {
            throw new ContentException(file, "values", exception.Message, exception);
        }

        ContentOverrides.Check(file, nameof(data.Level), [typeof(Level)], data.Level);
        ContentOverrides.Check(file, "Camera.Settings", [typeof(CameraController)], data.Camera.Settings);
        ContentJson.Range(file, "Camera.FieldOfView", data.Camera.FieldOfView, 1f, 179f);
        ContentJson.Range(file, "Arena.RingOutDepth", data.Arena.RingOutDepth, 0f, 1000f);
        foreach (var (spawn, place) in new[] { (data.Player, "Player") }.Concat(data.Enemies.Select((e, i) => (e, $"Enemies[{i}]"))))
        {
            Name(file, place + ".Fighter", spawn.Fighter);
            if (!File.Exists(FighterTemplates.PathOf(spawn.Fighter)))
            {
                throw new ContentException(file, place + ".Fighter", $"no fighter template '{spawn.Fighter}' ({FighterTemplates.PathOf(spawn.Fighter)} is missing)");
            }
            if (spawn.Yaw is { } yaw)
            {
                ContentJson.Range(file, place + ".Yaw", yaw, -3600f, 3600f);
            }

            ContentOverrides.Check(file, place + ".Controller", [typeof(PlayerController), typeof(EnemyAIController)], spawn.Controller);
        }

        for (var i = 0; i < data.Props.Count; i++)
        {
            Name(file, $"Props[{i}].Body", data.Props[i].Body);
            ContentJson.Range(file, $"Props[{i}].Yaw", data.Props[i].Yaw, -3600f, 3600f);
        }

        return data;
    }

    private static LevelListScriptableObject ReadList(string file)
    {
        var list = ContentJson.Read<LevelListScriptableObject>(file);
        if (list.Levels is null || list.Levels.Count == 0)
        {
            throw new ContentException(file, "Levels", "lists no level");
        }

        for (var i = 0; i < list.Levels.Count; i++)
        {
            Name(file, $"Levels[{i}]", list.Levels[i]);
        }

        return list;
    }

    private static void Name(string file, string place, string? name)
    {
        if (!ContentLocation.IsPlainName(name))
        {
            throw new ContentException(file, place, $"'{name}' is not a name (letters, digits, '_' and '-')");
        }
    }
}
