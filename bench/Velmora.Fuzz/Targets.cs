/*
 * Builds the list of fuzz targets by pairing good bytes with a reader and the level that brings
 * the file into play. All walks the content folders, then adds the settings, save data and event
 * store from the seed folder, which a finished seed run must have filled beforehand. The readers
 * turn accepted outcomes into a short word and let other exceptions escape to their caller. Level
 * numbers come from the order of names in the level list.
 */
using System.Text;
using Game;
using MeshVoxelization;
using Velmora.Engine;

namespace Velmora.Fuzz;

/// <summary>Every kind of file the game reads, each from the copies the game ships or a seed run wrote.</summary>
public static class Targets
{
    public static List<Target> All(string seedData)
    {
        var root = ContentLocation.Root;
        var levels = LevelOrder(root);
        var targets = new List<Target>();

        // Sorted by ordinal name because the file system promises no order; the list then comes
        // out the same for the same files.
        foreach (var file in Directory.GetFiles(Path.Combine(root, "Fighters"), "*.json").Order(StringComparer.Ordinal))
        {
            var name = Path.GetFileNameWithoutExtension(file);
            targets.Add(Content("fighter", file, root, isText: true, LevelUsing(levels, name), path => Refused(path, () => FighterTemplateReader.Read(path))));
        }

        foreach (var file in Directory.GetFiles(Path.Combine(root, "Levels"), "*.json").Order(StringComparer.Ordinal))
        {
            var name = Path.GetFileNameWithoutExtension(file);
            // LevelOrder leaves the list file out, so -1 marks it, and Math.Max turns that into
            // level 1. Index 4 becomes level 5.
            var index = levels.FindIndex(level => level.Name == name);
            // The list is read through the content folder only; the game run covers it.
            targets.Add(Content(index < 0 ? "level list" : "level", file, root, isText: true, Math.Max(1, index + 1),
                index < 0 ? null : path => Refused(path, () => LevelTemplates.Read(path))));
        }

        foreach (var file in Directory.GetFiles(Path.Combine(root, "DestructibleVoxelMeshes"), "*" + VoxelBodyFile.Extension).Order(StringComparer.Ordinal))
        {
            var name = Path.GetFileNameWithoutExtension(file);
            // A level may name the fighter rather than its body, so the search goes body, fighter,
            // level. A body no fighter uses is looked up by its own name.
            var user = FighterWithBody(root, name) ?? name;
            targets.Add(Content("body", file, root, isText: false, LevelUsing(levels, user), ReadBody));
        }

        foreach (var file in Directory.GetFiles(Path.Combine(root, "Sounds")).Order(StringComparer.Ordinal))
        {
            targets.Add(Content("sound", file, root, isText: false, 1, path => Refused(path, () => AudioFileInfo.Read(path))));
        }

        targets.Add(new Target("settings", SettingsLocation.FileName, File.ReadAllBytes(Path.Combine(seedData, SettingsLocation.FileName)),
            IsText: false, InContent: false, SettingsLocation.FileName, 1, ReadSettings));
        // Same relative path as the settings target, but the good bytes are the record's text, not
        // the database file. That way the damage lands in the JSON and leaves the database around
        // it intact.
        targets.Add(new Target("save data", SaveData.SAVE_DATA_KEY, Encoding.UTF8.GetBytes(SeedRecord(seedData)),
            IsText: true, InContent: false, SettingsLocation.FileName, 1, ReadSaveData));
        targets.Add(new Target("events", EventStore.FileName, File.ReadAllBytes(Path.Combine(seedData, EventStore.FileName)),
            IsText: false, InContent: false, EventStore.FileName, 1, ReadEvents));
        return targets;
    }

    /// <summary>The save data lives as text in the settings: the damaged text is stored in a fresh settings file.</summary>
    public static void WriteSaveData(string settingsPath, byte[] record)
    {
        // Decoding swaps invalid UTF-8 for replacement characters, so a flipped byte may reach the
        // game as U+FFFD.
        using var store = new SqliteKeyValueStore(settingsPath);
        store.SetString(SaveData.SAVE_DATA_KEY, Encoding.UTF8.GetString(record));
        store.Save();
    }

    private static Target Content(string kind, string file, string root, bool isText, int level, Func<string, string>? read) =>
        new(kind, Path.GetFileName(file), File.ReadAllBytes(file), isText, InContent: true, Path.GetRelativePath(root, file), level, read);

    /// <summary>
    /// A refusal counts just when the exception names this very file and gives both a place and a
    /// reason. A ContentException lacking one of these fails the filter and escapes like any other
    /// exception.
    /// </summary>
    private static string Refused(string path, Action read)
    {
        try
        {
            read();
            return "read";
        }
        catch (ContentException error) when (error.FilePath == path && error.Place.Length > 0 && error.Reason.Length > 0)
        {
            return "refused";
        }
    }

    /// <summary>
    /// Repeats the filter of Refused because the parsed data is needed afterwards. Building the
    /// body and running it for 30 frames stay outside the try, so once the file has been accepted,
    /// even a ContentException from there escapes.
    /// </summary>
    private static string ReadBody(string path)
    {
        VoxelBodyData data;
        try
        {
            data = VoxelBodyFile.ReadFile(path);
        }
        catch (ContentException error) when (error.FilePath == path && error.Place.Length > 0 && error.Reason.Length > 0)
        {
            return "refused";
        }

        using var host = new HeadlessHost();
        VoxelBodyTemplate.Create(data).Instantiate();
        host.RunFrames(30);
        return "read";
    }

    /// <summary>
    /// Reads, writes and saves before asking IsStoring, so the answer covers the store's state
    /// after all three. There is no catch: a damaged database that makes the store throw is not an
    /// accepted outcome.
    /// </summary>
    private static string ReadSettings(string path)
    {
        using var store = new SqliteKeyValueStore(path);
        store.GetString(SaveData.SAVE_DATA_KEY);
        store.SetInt("fuzz", 1);
        store.Save();
        return store.IsStoring ? "read" : "defaults";
    }

    /// <summary>
    /// The argument is the path of a file holding the record's text. The text must be in the store
    /// before Load runs. The store is new, so a ".damaged-1" key can come from this load alone;
    /// here it is an accepted outcome, whereas KillCheck reports it as a problem.
    /// </summary>
    private static string ReadSaveData(string record)
    {
        using var host = new HeadlessHost(store: new MemoryKeyValueStore());
        host.Scene.Store!.SetString(SaveData.SAVE_DATA_KEY, File.ReadAllText(record));
        SaveData.Load();
        return host.Scene.Store.HasKey(SaveData.SAVE_DATA_KEY + ".damaged-1") ? "replaced" : "read";
    }

    /// <summary>
    /// An IOException, subclasses included, is the one accepted way to refuse; other exception
    /// types escape.
    /// </summary>
    private static string ReadEvents(string path)
    {
        try
        {
            EventStore.ReadAll(path);
            return "read";
        }
        catch (IOException)
        {
            return "refused";
        }
    }

    /// <summary>
    /// Falls back to a minimal record when the seed run stored none, so the target has JSON with a
    /// number to damage.
    /// </summary>
    private static string SeedRecord(string seedData)
    {
        using var store = new SqliteKeyValueStore(Path.Combine(seedData, SettingsLocation.FileName));
        return store.GetString(SaveData.SAVE_DATA_KEY, "{\"LevelIndex\":0}");
    }

    private static List<(string Name, string Text)> LevelOrder(string root)
    {
        var list = File.ReadAllText(Path.Combine(root, "Levels", LevelTemplates.ListName + ".json"));
        // Sorts by where each quoted name appears in the list's raw text: a name found at 12 comes
        // before one at 40. The quotes keep a name such as "A1" from matching inside "A10".
        return Directory.GetFiles(Path.Combine(root, "Levels"), "*.json")
            .Select(file => (Name: Path.GetFileNameWithoutExtension(file), Text: File.ReadAllText(file)))
            .Where(level => level.Name != LevelTemplates.ListName)
            .OrderBy(level => list.IndexOf($"\"{level.Name}\"", StringComparison.Ordinal))
            .ToList();
    }

    /// <summary>The first level (1-based) that names <paramref name="name"/>, or the first level.</summary>
    private static int LevelUsing(List<(string Name, string Text)> levels, string name) =>
        Math.Max(1, levels.FindIndex(level => level.Text.Contains($"\"{name}\"", StringComparison.Ordinal)) + 1);

    /// <summary>
    /// Matches the JSON as text, with exactly one space after the colon. Of several fighters
    /// sharing a body, the first by ordinal name wins; null means none matched.
    /// </summary>
    private static string? FighterWithBody(string root, string body) =>
        Directory.GetFiles(Path.Combine(root, "Fighters"), "*.json")
            .Where(file => File.ReadAllText(file).Contains($"\"Body\": \"{body}\"", StringComparison.Ordinal))
            .Select(Path.GetFileNameWithoutExtension)
            .Order(StringComparer.Ordinal)
            .FirstOrDefault();
}
