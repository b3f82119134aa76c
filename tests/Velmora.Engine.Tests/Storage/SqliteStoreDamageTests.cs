/*
 * Feeds the store files it cannot use and checks that they are preserved while the caller still
 * gets a working store or defaults. Make writes one kind of damage to the path, then opening a
 * store there must move the file aside byte for byte and start afresh. Other tests cover repeated
 * damage, an empty file and a folder where nothing can be moved, the last through a child process
 * because file permissions do not restrict root.
 */
using Microsoft.Data.Sqlite;

namespace Velmora.Engine.Tests.Storage;

/// <summary>Files that are not a store, or that cannot be replaced.</summary>
public sealed class SqliteStoreDamageTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly string _path;

    public SqliteStoreDamageTests()
    {
        _path = _folder.File(SettingsLocation.FileName);
    }

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Each name must have a case in Make, which throws for a name it does not know.
    /// </summary>
    public static TheoryData<string> DamagedFiles => ["random bytes", "text", "foreign database", "our id, other columns", "damaged pages"];

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_file_that_is_not_a_store_is_moved_aside_and_a_fresh_store_works(string kind)
    {
        Make(kind);
        // Read before a store touches the file, as the reference for the copy moved aside.
        var original = File.ReadAllBytes(_path);

        using (var log = new LogCapture())
        using (var store = new SqliteKeyValueStore(_path))
        {
            // Checked before anything is saved, so the one warning comes from opening.
            var warning = Assert.Single(log.Of(LogLevel.Warning));
            Assert.Contains(_path, warning.Message);
            // The "damaged pages" case did save "k0", so its absence shows that the store started
            // empty and did not carry over part of the old file.
            Assert.False(store.HasKey("k0"));
            store.SetString("fresh", "works");
            store.Save();
        }

        var movedAside = Assert.Single(Directory.GetFiles(_folder.Path, SettingsLocation.FileName + ".corrupt-*"));
        Assert.Equal(original, File.ReadAllBytes(movedAside));
        // The second opening must be silent: the replacement is a valid store, and the damage is
        // reported once.
        using (var log = new LogCapture())
        using (var reopened = new SqliteKeyValueStore(_path))
        {
            Assert.Empty(log.Entries);
            Assert.Equal("works", reopened.GetString("fresh"));
        }
    }

    [Fact]
    public void Each_damaged_file_gets_its_own_name_aside()
    {
        using var log = new LogCapture();
        for (var i = 0; i < 3; i++)
        {
            // Overwrites whatever the previous round left at the path. The three rounds follow
            // each other quickly, so a repeated name would leave fewer than three files aside.
            File.WriteAllText(_path, "not a database " + i);
            new SqliteKeyValueStore(_path).Dispose();
        }

        Assert.Equal(3, Directory.GetFiles(_folder.Path, SettingsLocation.FileName + ".corrupt-*").Length);
    }

    [Fact]
    public void An_empty_file_is_a_fresh_store_without_a_warning()
    {
        // A file of zero bytes holds nothing worth keeping, so it is used in place and not moved
        // aside.
        File.WriteAllBytes(_path, []);
        using var log = new LogCapture();
        using var store = new SqliteKeyValueStore(_path);
        store.SetInt("k", 1);
        store.Save();
        Assert.Empty(log.Entries);
        Assert.Empty(Directory.GetFiles(_folder.Path, "*corrupt*"));
    }

    [Fact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void A_damaged_store_in_a_read_only_folder_opens_as_defaults_with_a_warning_and_is_left_as_it_was()
    {
        var folder = Path.Combine(_folder.Path, "read-only");
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, SettingsLocation.FileName);
        File.WriteAllText(path, "not a database");
        // Renaming or creating a file needs write permission on the folder, so removing it blocks
        // both moving the file and replacing it. Read and execute stay on for everyone so that the
        // unprivileged child can still reach the file.
        File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserExecute | UnixFileMode.GroupRead | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute);
        try
        {
            var (exitCode, output, errors) = StoreProbe.RunUnprivileged("open", path, "k");

            // Being unable to store is not fatal: the probe exits normally, reads the default and
            // reports the reason.
            Assert.True(exitCode == 0, errors);
            Assert.Contains("value <default>", output);
            Assert.Contains("not stored: ", output);
            Assert.Contains("cannot be moved aside", errors);
            Assert.Contains("playing with default settings", errors);
        }
        finally
        {
            // Write permission must return even when an assertion fails, or an ordinary user could
            // not delete the folder's contents during cleanup.
            File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }

        Assert.Equal("not a database", File.ReadAllText(path));
        Assert.Equal([path], Directory.GetFiles(folder));
    }

    /// <summary>
    /// Writes the named damage to the path and closes every handle before returning, so the caller
    /// reads a finished file.
    /// </summary>
    private void Make(string kind)
    {
        switch (kind)
        {
            case "random bytes":
                var bytes = new byte[8192];
                // The fixed seed gives the same bytes on every run, so a failure can be repeated.
                new Random(7).NextBytes(bytes);
                File.WriteAllBytes(_path, bytes);
                break;
            case "text":
                File.WriteAllText(_path, "{\"LevelIndex\":3}");
                break;
            case "foreign database":
                // A healthy SQLite database that belongs to something else: it opens without
                // error, so only its identity and tables can give it away.
                Sql("CREATE TABLE scores (id INTEGER PRIMARY KEY, points INTEGER); INSERT INTO scores VALUES (1, 10);");
                break;
            case "our id, other columns":
                // Here the id and version match a real store, which leaves the table's columns as
                // the only difference to detect.
                Sql("PRAGMA application_id = 1447841107; PRAGMA user_version = 1; CREATE TABLE settings (name TEXT, data BLOB);");
                break;
            case "damaged pages":
                using (var store = new SqliteKeyValueStore(_path))
                {
                    // 200 values of 1000 characters make about 200,000 bytes, far more than the
                    // 20,480 bytes reached by the noise below.
                    for (var i = 0; i < 200; i++)
                    {
                        store.SetString("k" + i, new string((char)('a' + i % 26), 1000));
                    }

                    store.Save();
                }

                // Keep the header (page 1) and scribble over the pages of the table.
                using (var file = new FileStream(_path, FileMode.Open))
                {
                    var noise = new byte[16384];
                    new Random(3).NextBytes(noise);
                    // Starting at 4096 leaves the first page intact, so the file still looks like
                    // a store at its start; the noise then covers bytes 4096 to 20479.
                    file.Position = 4096;
                    file.Write(noise);
                }

                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(kind), kind, null);
        }
    }

    private void Sql(string sql)
    {
        // Without pooling, Dispose closes the file, so no idle connection holds it when the store
        // opens it or moves it aside.
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = _path, Pooling = false }.ToString());
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
